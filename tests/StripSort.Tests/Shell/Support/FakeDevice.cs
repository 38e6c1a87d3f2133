using StripSort.Engine.Device;

namespace StripSort.Tests.Shell.Support;

/// <summary>A device of a chosen platform that remembers the links it was asked to open.</summary>
public sealed class FakeDevice : IDevice
{
    public FakeDevice(PlatformKind platform) => this.platform = platform;

    public PlatformKind platform { get; }

    public NetworkReachability internetReachability => NetworkReachability.ReachableViaLocalArea;

    public List<string> opened { get; } = new();

    public bool OpenURL(string url)
    {
        opened.Add(url);
        return true;
    }

    public List<string> openedFolders { get; } = new();

    /// <summary>Whether the system's file manager comes up (false: as on a desktop without one).</summary>
    public bool opensFolders { get; set; } = true;

    public bool OpenFolder(string folder)
    {
        openedFolders.Add(folder);
        return opensFolders;
    }
}
