using StripSort.Engine.Device;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>Controls that would do nothing on the platform are not offered there.</summary>
public class DesktopControlsTests
{
    private static List<string> DrawnTexts(GameHarness game)
    {
        var texts = new List<string>();
        foreach (var c in game.runtime.drawList.commands)
            if (c.text != null) texts.Add(c.text);
        return texts;
    }

    /// <param name="platform">Null: the game's own desktop device.</param>
    private static GameHarness Start(PlatformKind? platform) =>
        ShellGame.Start(ShellGame.TutorialDone, runtime =>
        {
            if (platform is { } p && runtime.GetService<IDevice>() == null) runtime.AddService<IDevice>(new FakeDevice(p));
        });

    // Where no video can play, the shop offers no "+100" for one; where nothing vibrates, settings offer no switch for it.
    [Theory]
    [InlineData("ShopButton", "Shop", "+100", null, false)]
    [InlineData("ShopButton", "Shop", "+100", PlatformKind.Android, true)]
    [InlineData("SettingsButton", "Effects", "Vibration", null, false)]
    [InlineData("SettingsButton", "Effects", "Vibration", PlatformKind.Android, true)]
    public void A_control_for_what_the_platform_cannot_do_is_not_offered(string button, string screen, string control, PlatformKind? platform, bool offered)
    {
        using var game = Start(platform);
        game.RunFor(0.3f);
        game.Click("Canvas/LevelSelection/Header/" + button);
        game.RunFor(1);
        var drawn = DrawnTexts(game);
        Assert.Contains(screen, drawn);
        Assert.Equal(offered, drawn.Contains(control));
    }
}
