using System.Security.Cryptography;
using System.Text;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;
using Tmds.DBus.Protocol;

namespace StripSort.Desktop.Picker;

/// <summary>The desktop portal's file chooser: the desktop's own dialog, asked for over the session bus, also from
/// inside a sandbox.</summary>
/// <remarks>
/// The portal answers the call at once with a request and shows the dialog; the choice comes later as the request's
/// Response signal. The portal drops a request whose caller has left the bus, so the connection is held until that
/// answer. One connection serves one choice and is closed after it.
/// </remarks>
internal sealed class PortalFileChooser : IFilePicker, IDisposable
{
    public const string Service = "org.freedesktop.portal.Desktop";
    private const string DesktopPath = "/org/freedesktop/portal/desktop";
    private const string ChooserInterface = "org.freedesktop.portal.FileChooser";
    private const string RequestInterface = "org.freedesktop.portal.Request";
    private const string RequestFolder = DesktopPath + "/request";

    /// <summary>How long the bus may take to answer before the chooser is given up for the next. The portal is
    /// started by the bus on its first call, which the bus itself allows 25 seconds.</summary>
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(30);

    private readonly DBusConnection bus;
    private readonly DebugLog? log;
    private readonly CancellationToken ending;

    private PortalFileChooser(DBusConnection bus, DebugLog? log, CancellationToken ending)
    {
        this.bus = bus;
        this.log = log;
        this.ending = ending;
    }

    /// <summary>A chooser on the bus at <paramref name="address"/> (the session's), or null when there is no bus or
    /// no portal on it.</summary>
    public static PortalFileChooser? Open(string? address, DebugLog? log, CancellationToken ending)
    {
        if (string.IsNullOrEmpty(address))
        {
            log?.Line("file dialog: no session bus, so no desktop portal");
            return null;
        }
        var bus = new DBusConnection(address);
        try
        {
            Bounded(bus.ConnectAsync().AsTask(), ending);
            if (!Bounded(HasPortal(bus), ending))
            {
                log?.Line("file dialog: the session bus has no desktop portal");
                bus.Dispose();
                return null;
            }
            return new PortalFileChooser(bus, log, ending);
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            log?.Line($"file dialog: the session bus cannot be reached: {e.Message}");
            bus.Dispose();
            return null;
        }
    }

    private static async Task<bool> HasPortal(DBusConnection bus) =>
        (await bus.ListServicesAsync()).Contains(Service) || (await bus.ListActivatableServicesAsync()).Contains(Service);

    public FilePick Pick(IReadOnlyList<FileFilter> filters)
    {
        // Each wait inside is bounded, or ended by the game's end, on its own.
        try { return Ask(filters).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) when (ending.IsCancellationRequested) { return FilePick.None; }
        catch (Exception e) when (IsBusFailure(e))
        {
            log?.Line($"file dialog: the desktop portal failed: {e.Message}");
            return FilePick.None;
        }
    }

    private async Task<FilePick> Ask(IReadOnlyList<FileFilter> filters)
    {
        var token = NewToken();
        var expected = RequestPath(bus.UniqueName ?? "", token);
        var answers = new TaskCompletionSource<Answer>(TaskCreationOptions.RunContinuationsAsynchronously);
        string? handle = null, portal = null;
        // Signals that come before the call's reply are kept until it says which request and sender are ours.
        var early = new List<Answer>();
        var gate = new object();
        void Heard(Answer a)
        {
            lock (gate)
            {
                if (handle == null) early.Add(a);
                else if (Ours(a, expected, handle, portal)) answers.TrySetResult(a);
            }
        }

        // Listened for before the call, so that an answer given at once is not missed.
        var rule = new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = "Response", PathNamespace = RequestFolder };
        using var listening = await bus.AddMatchAsync(rule, ReadAnswer, heard =>
        {
            if (heard.HasValue) Heard(heard.Value);
            else if (heard.IsCompletion) answers.TrySetException(heard.CompletionReason);
        }, emitOnCapturedContext: false, ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed).AsTask().WaitAsync(AnswerTime, ending);

        var reply = await bus.CallMethodAsync(OpenFileCall(bus, token, filters), (m, _) => (m.GetBodyReader().ReadObjectPathAsString(), m.SenderAsString ?? ""), null)
                .WaitAsync(AnswerTime, ending);
        lock (gate)
        {
            (handle, portal) = reply;
            if (handle != expected) log?.Line("file dialog: the desktop portal answers on a request path of its own");
            foreach (var a in early)
                if (Ours(a, expected, handle, portal)) answers.TrySetResult(a);
        }
        log?.Line("file dialog: the desktop portal's chooser is open");

        Answer answer;
        try { answer = await answers.Task.WaitAsync(ending); }
        catch (OperationCanceledException)
        {
            // The game is ending: the dialog goes with it rather than waiting for no one.
            CloseRequest(bus, handle);
            throw;
        }
        return Taken(answer, log);
    }

    private static bool Ours(Answer a, string expected, string handle, string? portal) =>
        (a.path == expected || a.path == handle) && (string.IsNullOrEmpty(portal) || a.sender == portal);

    /// <summary>What the portal's answer means to the game.</summary>
    internal static FilePick Taken(Answer answer, DebugLog? log)
    {
        switch (answer.response)
        {
            case 0:
                if (answer.uris.Length == 0) break;
                if (PathOfUri(answer.uris[0]) is { } path) return FilePick.Chosen(path);
                log?.Line($"file dialog: the desktop portal gave a file that is not on this computer ({SchemeOf(answer.uris[0])})");
                return FilePick.Cancelled;
            case 1:
                break;
            default:
                log?.Line($"file dialog: the desktop portal's chooser ended without an answer ({answer.response})");
                return FilePick.None;
        }
        return FilePick.Cancelled;
    }

    /// <summary>One answer heard on the bus: the request it ends, who sent it, and what it says.</summary>
    internal readonly record struct Answer(string path, string sender, uint response, string[] uris);

    private static Answer ReadAnswer(Message message, object? _)
    {
        // Anything else on a request's path is no answer of the portal's and is passed over.
        if (message.SignatureAsString != "ua{sv}") return new Answer("", "", uint.MaxValue, []);
        var reader = message.GetBodyReader();
        uint response = reader.ReadUInt32();
        string[] uris = [];
        foreach (var (key, value) in reader.ReadDictionaryOfStringToVariantValue())
            if (key == "uris" && value.Type == VariantValueType.Array && value.ItemType == VariantValueType.String) uris = value.GetArray<string>();
        return new Answer(message.PathAsString ?? "", message.SenderAsString ?? "", response, uris);
    }

    private static MessageBuffer OpenFileCall(DBusConnection bus, string token, IReadOnlyList<FileFilter> filters)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, DesktopPath, ChooserInterface, "OpenFile", "ssa{sv}", MessageFlags.None);
        // No parent window: the game's window is the portal's business only on desktops that can place a dialog
        // over another program's window, and an empty one is what every portal takes.
        writer.WriteString("");
        writer.WriteString(SystemFilePicker.Title);
        writer.WriteDictionary(Options(token, filters, SystemFilePicker.StartFolder()));
        return writer.CreateMessage();
    }

    /// <summary>The call's options: its request token, a modal dialog, the game's kinds of file, and where it opens.</summary>
    internal static Dictionary<string, VariantValue> Options(string token, IReadOnlyList<FileFilter> filters, string? folder)
    {
        var options = new Dictionary<string, VariantValue>
        {
            ["handle_token"] = token,
            ["modal"] = true,
            ["filters"] = Filters(filters),
        };
        if (folder != null && !folder.Contains('\0'))
            options["current_folder"] = VariantValue.Array(Encoding.UTF8.GetBytes(folder + "\0"));
        return options;
    }

    /// <summary>The filters as the portal takes them, a(sa(us)): each a name and its patterns, 0 marking a glob.</summary>
    internal static VariantValue Filters(IReadOnlyList<FileFilter> filters) =>
        new Array<Struct<string, Array<Struct<uint, string>>>>(filters.Select(f =>
            Struct.Create(f.name, new Array<Struct<uint, string>>(f.Globs.Select(g => Struct.Create(GlobPattern, g))))));

    private const uint GlobPattern = 0;

    /// <summary>Where the portal sends the answer to a request: under the caller's unique name, its ':' dropped
    /// and its dots made underscores, then the token.</summary>
    internal static string RequestPath(string uniqueName, string token) =>
        $"{RequestFolder}/{uniqueName.TrimStart(':').Replace('.', '_')}/{token}";

    /// <summary>A token no other request of this connection has: letters and digits, as a path element must be.</summary>
    internal static string NewToken() => "stripsort" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>The local path a file URI names, percent escapes decoded; null for any other kind of URI.</summary>
    internal static string? PathOfUri(string uri)
    {
        const string scheme = "file://";
        if (!uri.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = uri[scheme.Length..];
        // The host is empty or this machine's own name for itself; any other is a file elsewhere.
        int slash = rest.IndexOf('/');
        if (slash < 0) return null;
        var host = rest[..slash];
        if (host.Length > 0 && !host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
        var path = Uri.UnescapeDataString(rest[slash..]);
        return path.Contains('\0') || !Path.IsPathFullyQualified(path) ? null : path;
    }

    private static string SchemeOf(string uri)
    {
        int colon = uri.IndexOf(':');
        return colon > 0 && uri[..colon].All(char.IsAsciiLetterOrDigit) ? uri[..colon] : "no scheme";
    }

    private static void CloseRequest(DBusConnection bus, string handle)
    {
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, handle, RequestInterface, "Close", null, MessageFlags.NoReplyExpected);
            bus.TrySendMessage(writer.CreateMessage());
        }
        catch (Exception e) when (IsBusFailure(e)) { }
    }

    private static T Bounded<T>(Task<T> task, CancellationToken ending) => task.WaitAsync(AnswerTime, ending).GetAwaiter().GetResult();

    private static void Bounded(Task task, CancellationToken ending) => task.WaitAsync(AnswerTime, ending).GetAwaiter().GetResult();

    /// <summary>What a bus that is not there, not answering, refusing, or closing under the call throws; the game's
    /// ending too, which the caller takes as no dialog.</summary>
    private static bool IsBusFailure(Exception e) =>
        e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or TimeoutException or OperationCanceledException
            or ObjectDisposedException or InvalidOperationException or NotSupportedException;

    public void Dispose() => bus.Dispose();
}
