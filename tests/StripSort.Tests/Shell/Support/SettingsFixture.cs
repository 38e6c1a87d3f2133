/*
 * Builds a small scene in a TestHost and offers lookups, clicks and time steps on it. The callback
 * given to the host fills the scene and may run again when a reset replaces it: services are added
 * only if absent, while the nodes and the router are made anew.
 */
using StripSort.Engine.Audio;
using StripSort.Engine.Device;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens;
using StripSort.Shell;
using StripSort.Testing;

namespace StripSort.Tests.Shell.Support;

/// <summary>A test scene holding only what the shell screens need: a canvas, the sound manager with its music
/// source, and the GUI manager, with a device of a chosen platform; the screens are built on it by <see cref="SettingsBuilder"/>.</summary>
internal sealed class SettingsFixture : IDisposable
{
    private readonly TestHost host;

    public SettingsFixture(PlatformKind platform, string privacy = "https://example.org/privacy",
        string social = "instagram://user?username=maker")
    {
        // Set before the host is created, because the build callback reads it.
        device = new FakeDevice(platform);
        host = new TestHost(scene =>
        {
            // On a later build the runtime may already hold the services; the check keeps the
            // first ones, so opened links and the window state carry on.
            if (scene.runtime.GetService<IDevice>() == null) scene.runtime.AddService<IDevice>(device);
            if (scene.runtime.GetService<IWindowMode>() == null) scene.runtime.AddService<IWindowMode>(window);
            var soundNode = scene.CreateNode("Sound");
            var music = soundNode.AddComponent<AudioSource>(a => { a.clip = new AudioClip("music", new float[4410]); a.loop = true; });
            var sound = soundNode.AddComponent<SoundManager>(s => s._AudioSource = music);
            var gui = scene.CreateNode("Game").AddComponent<GUIManager>(g =>
            {
                g._PlayStoreURL = "market://details?id=game";
                g._AppStoreURL = "itms-apps://itunes.apple.com/app/id1";
                g._PrivacyPolicyURL = privacy;
                g._InstagramPageURL = social;
            });
            var canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            router = SettingsBuilder.Build(canvas, Icon, sound, gui, gameView: null);
        });
        host.Frame();
    }

    /// <summary>
    /// Records each request, repeats included, and returns a plain sprite, so tests can check which
    /// icons the builder wanted.
    /// </summary>
    private Sprite Icon(string name, int px)
    {
        icons.Add(name);
        return Sprite.Whole(Texture.Solid(name), 100);
    }

    public FakeDevice device { get; }

    public RememberedWindowMode window { get; } = new();

    public List<string> icons { get; } = new();

    /// <summary>
    /// Assigned by the build callback, so after a reset it is the new scene's router.
    /// </summary>
    public EscapeKeyRouter router { get; private set; } = null!;

    public TestHost test => host;

    /// <summary>
    /// Throws with the path when nothing is there, so a wrong path fails with a clear message; Has
    /// is the lookup for nodes that may be missing.
    /// </summary>
    public Node Find(string path) => host.scene.Find(path) ?? throw new InvalidOperationException($"no node at {path}");

    public bool Has(string path) => host.scene.Find(path) != null;

    public void Click(string path) => host.Click(path);

    public void RunFor(float seconds) => host.RunFor(seconds);

    public void Dispose() => host.Dispose();
}
