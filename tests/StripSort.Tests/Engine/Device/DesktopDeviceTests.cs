/*
 * Checks which links and folders the desktop device hands to the operating system and which it
 * refuses. The device is built with a launch delegate that records each start request in a list,
 * so no process is started and the test can inspect the exact request. Refusals and failures are
 * read from the returned bool and from the shared in-memory log. The list and log belong to the
 * test instance, and xUnit creates a new instance per case, so an empty list means that this case
 * launched nothing.
 */
using System.ComponentModel;
using System.Diagnostics;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Tests.Engine.Device;

public sealed class DesktopDeviceTests : IDisposable
{
    private readonly DebugLog log = new(folder: null, toStderr: false);
    private readonly List<ProcessStartInfo> launched = [];

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Both outside effects are injected: launches go into the list, and the network state is a
    /// fixed answer.
    /// </summary>
    private DesktopDevice Device(bool network = true) => new(log, launched.Add, () => network);

    /// <summary>
    /// The expected text is the normalised address, not the input: scheme and host become lower
    /// case, the path keeps its case, a bare host gains a slash, and a backtick or pipe is
    /// percent-encoded.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=en&x=1", "https://example.com/privacy?lang=en&x=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/$(reboot);`id`|x", "https://example.com/$(reboot);%60id%60%7Cx")]
    [InlineData("mailto:support@example.com?subject=Hi", "mailto:support@example.com?subject=Hi")]
    public void A_web_or_mail_link_goes_to_the_os_launcher_as_its_one_argument(string url, string expected)
    {
        Assert.True(Device().OpenURL(url));

        var start = Assert.Single(launched);
        var launcher = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(launcher, start.FileName);
        // ArgumentList passes the text as one argument without a shell parsing it, so characters
        // such as $( and ; stay plain text.
        Assert.Equal([expected], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    /// <summary>
    /// Covers text without a scheme, schemes other than web and mail, white space inside an
    /// otherwise valid address, and an address with no host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-e xterm")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("itms-apps://itunes.apple.com/app/id123")]
    [InlineData("instagram://user?username=maker")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("https://example.com/\tx")]
    [InlineData("https://example.com/a b")]
    [InlineData("http:///no-host")]
    public void Anything_else_is_refused_logged_and_never_launched(string url)
    {
        Assert.False(Device().OpenURL(url));

        Assert.Empty(launched);
        Assert.True(log.Contains("OpenURL refused"));
    }

    [Fact]
    public void A_missing_launcher_is_logged_not_thrown()
    {
        // Process.Start throws Win32Exception when the program cannot be started; the device must
        // turn that into false and a log line.
        var device = new DesktopDevice(log, _ => throw new Win32Exception(2, "No such file or directory"), () => true);

        Assert.False(device.OpenURL("https://example.com"));
        Assert.True(log.Contains("OpenURL failed"));
    }

    [Theory]
    [InlineData(true, NetworkReachability.ReachableViaLocalArea)]
    [InlineData(false, NetworkReachability.NotReachable)]
    public void Reachability_follows_the_network_interfaces(bool up, NetworkReachability expected)
    {
        Assert.Equal(expected, Device(up).internetReachability);
    }

    [Fact]
    public void The_desktop_is_the_other_platform()
    {
        Assert.Equal(PlatformKind.Other, new DesktopDevice().platform);
    }

    [Fact]
    public void A_folder_goes_to_the_os_launcher_as_its_one_argument_whatever_its_name()
    {
        // The name holds spaces, quotes and shell syntax, so any splitting or quoting of it would
        // change the single argument.
        var folder = Directory.CreateTempSubdirectory("pictures $(reboot); `id` 'x' -e ").FullName;
        try
        {
            Assert.True(Device().OpenFolder(folder));

            var start = Assert.Single(launched);
            Assert.Equal([folder], start.ArgumentList);
            Assert.Equal("", start.Arguments);
            Assert.False(start.UseShellExecute);
        }
        finally { Directory.Delete(folder); }
    }

    /// <summary>
    /// The cases are empty, relative, missing, a file rather than a folder, and a web address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("pictures")]
    [InlineData("/no/such/folder")]
    [InlineData("/etc/passwd")]
    [InlineData("https://example.com")]
    public void Anything_but_an_existing_folder_by_its_full_path_is_refused(string folder)
    {
        Assert.False(Device().OpenFolder(folder));
        Assert.Empty(launched);
    }
}
