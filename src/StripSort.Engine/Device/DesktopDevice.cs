using System.Diagnostics;
using System.Net.NetworkInformation;
using StripSort.Engine.Logging;

namespace StripSort.Engine.Device;

/// <summary>The desktop as a device: platform <see cref="PlatformKind.Other"/>, reachability from the network
/// interfaces, links opened by the OS launcher.</summary>
/// <remarks>
/// Only absolute http, https and mailto links are opened (a web link needs a host); anything else, other link
/// schemes included, is refused and logged, since a scheme handler or a local path could start any program.
/// The launcher (xdg-open on Linux, open on macOS, explorer on Windows) gets the link as its single argument,
/// never through a shell. Reachability is "local area" when any interface is up and "not reachable" otherwise;
/// a desktop has no carrier link.
/// </remarks>
public sealed class DesktopDevice : IDevice
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    private readonly DebugLog? log;
    private readonly Action<ProcessStartInfo> launch;
    private readonly Func<bool> networkAvailable;

    public DesktopDevice(DebugLog? log = null) : this(log, StartProcess, NetworkInterface.GetIsNetworkAvailable) { }

    /// <param name="launch">Starts the launcher process (tests pass a recorder).</param>
    /// <param name="networkAvailable">Whether any network interface is up (tests pass a constant).</param>
    public DesktopDevice(DebugLog? log, Action<ProcessStartInfo> launch, Func<bool> networkAvailable)
    {
        this.log = log;
        this.launch = launch;
        this.networkAvailable = networkAvailable;
    }

    public PlatformKind platform => PlatformKind.Other;

    public NetworkReachability internetReachability
    {
        get
        {
            try { return networkAvailable() ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    public bool OpenURL(string url)
    {
        if (!TryParseLink(url, out var link))
        {
            log?.Line($"OpenURL refused: not an http, https or mailto link: {url}");
            return false;
        }
        var start = new ProcessStartInfo(Launcher()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(link.AbsoluteUri);
        try
        {
            launch(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Line($"OpenURL failed: {start.FileName} could not be started: {e.Message}");
            return false;
        }
    }

    public bool OpenFolder(string folder)
    {
        // Only a full path of a folder that exists: the launcher would open (or run) whatever else it was given.
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder) || folder.Any(char.IsControl))
        {
            log?.Line($"OpenFolder refused: not an existing folder: {folder}");
            return false;
        }
        var start = new ProcessStartInfo(Launcher()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            launch(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Line($"OpenFolder failed: {start.FileName} could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http/https link with a host, or a mailto link, without spaces or control characters.</summary>
    internal static bool TryParseLink(string? url, out Uri link)
    {
        link = null!;
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (Array.IndexOf(AllowedSchemes, uri.Scheme) < 0) return false;
        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) return false;
        link = uri;
        return true;
    }

    private static string Launcher() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static void StartProcess(ProcessStartInfo start)
    {
        // Not waited for: the launcher hands the link to the browser or mail program and exits.
        using var process = Process.Start(start);
    }
}
