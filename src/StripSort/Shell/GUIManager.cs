/*
 * Carries out what the pause and settings screens ask for. Pausing and resuming only write the
 * shared Time.timeScale, resetting wipes the preferences and reloads the scene, and the links open
 * through the device service, or not at all when there is none.
 */
using StripSort.Board;
using StripSort.Engine.Device;
using StripSort.Engine.Scene;
using StripSort.Services;

namespace StripSort.Shell;

/// <summary>The pause and settings screens' operations: pause, resume, reset everything and the external links.</summary>
public sealed class GUIManager : Component
{
    public string _PlayStoreURL = "";
    public string _AppStoreURL = "";
    public string _PrivacyPolicyURL = "";
    public string _InstagramPageURL = "";

    private IDevice? Device => runtime.GetService<IDevice>();

    public void PauseGame() => Time.timeScale = 0;

    public void ResumeGame() => Time.timeScale = 1;

    public void AnimateConfirmPanel() { }

    /// <summary>Clears every preference (not the save file) and starts the scene afresh.</summary>
    public void ResetEverything()
    {
        // Reported before the wipe and the reload, while the level reached can still be read;
        // without a LevelManager it is given as 1.
        PublishingSDKManager.Instance?.GameResetEvent(LevelManager.Instance?._ExternalLevel ?? 1);
        runtime.prefs.DeleteAll();
        // The reset can be asked for while the game is paused, and a scale left at 0 would hold up
        // scaled time after the reload.
        Time.timeScale = 1;
        runtime.RequestReload();
    }

    public void OpenPrivacyPolicy() => Open(_PrivacyPolicyURL);

    public void RateUs()
    {
        var device = Device;
        if (device == null) return;
        // Each store has its own address; on any other platform nothing opens.
        switch (device.platform)
        {
            case PlatformKind.IPhonePlayer: Open(_AppStoreURL); break;
            case PlatformKind.Android: Open(_PlayStoreURL); break;
        }
    }

    public void OpenInstagramPage() => Open(_InstagramPageURL);

    private void Open(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        Device?.OpenURL(url);
    }
}
