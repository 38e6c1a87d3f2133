using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace StripSort.Tests.Desktop.Support;

/// <summary>A fact that opens a window: skipped at run time, with the reason, when no X display can be reached
/// (DISPLAY unset, or naming a server that does not answer), instead of failing in the window library.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> reachable = new(() => Reachable(Environment.GetEnvironmentVariable("DISPLAY")));

    public DisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = "no display can be opened: DISPLAY is unset or its X server does not answer (run the tests under xvfb-run to include the window tests)";
        SkipType = typeof(DisplayFactAttribute);
        SkipUnless = nameof(HasDisplay);
    }

    /// <summary>True when the X server DISPLAY names accepts a connection.</summary>
    public static bool HasDisplay => reachable.Value;

    /// <summary>Whether an X server answers at <paramref name="display"/> ("[host]:n[.screen]").</summary>
    internal static bool Reachable(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon], number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return false;
        if (host.Length == 0 || host == "unix")
        {
            // The socket file, or Linux's abstract socket of the same name (Xvfb listens on both).
            var path = $"/tmp/.X11-unix/X{n}";
            return (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)))
                || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
        }
        if (host.StartsWith('/')) return File.Exists(display) && Connects(new UnixDomainSocketEndPoint(display));
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
