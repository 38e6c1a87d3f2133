/*
 * Checks how a file is asked for on each desktop without showing a real dialog: which dialog Linux
 * gets, what each platform's dialog is handed, and how its answer is read. LinuxFilePicker
 * receives its program lookup and its portal as delegates, so the tests pass in fakes that record
 * what was asked. The other tests call the static helpers that build arguments or read answers.
 * Results meet in FilePick, which tells a chosen path, a cancel and an unavailable dialog apart;
 * an unavailable portal is what lets the picker go on to the dialog programs.
 */
using StripSort.Desktop.Picker;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;
using Tmds.DBus.Protocol;

namespace StripSort.Tests.Desktop;

/// <summary>The system file dialogs: which one a Linux desktop gets, what each is given and what is taken from it.</summary>
public class FilePickerTests
{
    [Theory]
    [InlineData("portal zenity kdialog", LinuxDialog.Portal)]
    [InlineData("portal", LinuxDialog.Portal)]
    [InlineData("zenity kdialog", LinuxDialog.Zenity)]
    [InlineData("zenity", LinuxDialog.Zenity)]
    [InlineData("kdialog", LinuxDialog.Kdialog)]
    [InlineData("", LinuxDialog.None)]
    public void A_linux_desktop_gets_the_first_dialog_it_has(string installed, LinuxDialog expected)
    {
        var there = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Choose takes a lookup by name instead of a list, so the array's Contains is passed as
        // the method itself. An empty string splits into an empty array, which stands for a
        // desktop with nothing installed.
        Assert.Equal(expected, LinuxFilePicker.Choose(there.Contains("portal"), there.Contains));
    }

    [Fact]
    public void A_linux_desktop_without_a_dialog_answers_none_and_starts_nothing()
    {
        var asked = new List<string>();
        // The lookup notes each name and denies it, and the last delegate returns null for a
        // desktop without a portal, so no program can be started.
        var picker = new LinuxFilePicker(null, name => { asked.Add(name); return false; }, () => null);
        Assert.Equal(FilePick.None, picker.Pick([FileFilter.Pictures]));
        // The list is compared in order: zenity is looked for before kdialog, and each one once.
        Assert.Equal(["zenity", "kdialog"], asked);
    }

    public static TheoryData<string, string, string?, bool> PortalAnswers => new()
    {
        // What the portal answered; which dialog programs were looked for after it; the pick.
        { "chosen", "", "/home/me/cat.png", false },
        { "cancelled", "", null, false },
        { "unavailable", "zenity kdialog", null, true },
    };

    [Theory]
    [MemberData(nameof(PortalAnswers))]
    public void The_portal_is_asked_first_and_only_a_portal_that_cannot_show_hands_over_to_the_programs(
        string answer, string lookedFor, string? chosen, bool unavailable)
    {
        var asked = new List<string>();
        // "unavailable" is handled by the default arm, so a misspelt answer in the table would
        // silently act as unavailable too.
        var portal = new FakePortal(answer switch
        {
            "chosen" => FilePick.Chosen("/home/me/cat.png"),
            "cancelled" => FilePick.Cancelled,
            _ => FilePick.None,
        });
        var picker = new LinuxFilePicker(null, name => { asked.Add(name); return false; }, () => portal);
        var pick = picker.Pick([FileFilter.Pictures, FileFilter.Puzzles]);
        Assert.Equal(chosen, pick.path);
        Assert.Equal(unavailable, pick.unavailable);
        // For a choice or a cancel the expected list is empty. A player who cancels the portal's
        // dialog must not be met by a second dialog from another program.
        Assert.Equal(lookedFor.Split(' ', StringSplitOptions.RemoveEmptyEntries), asked);
        Assert.Equal([FileFilter.Pictures, FileFilter.Puzzles], portal.offered);
        Assert.True(portal.disposed, "the portal's connection is closed after its one choice");
    }

    /// <summary>
    /// The picker gets the portal from a delegate and is expected to dispose it, which is why the
    /// fake implements IDisposable. Its offered field stays null until Pick is called, so comparing
    /// it also shows that the portal was asked.
    /// </summary>
    private sealed class FakePortal(FilePick answer) : IFilePicker, IDisposable
    {
        public IReadOnlyList<FileFilter>? offered;
        public bool disposed;

        public FilePick Pick(IReadOnlyList<FileFilter> filters)
        {
            offered = filters;
            return answer;
        }

        public void Dispose() => disposed = true;
    }

    [Fact]
    public void A_bus_that_is_not_there_is_no_portal_and_the_reason_is_logged()
    {
        using var log = new DebugLog(null, toStderr: false);
        // The random part keeps the socket path from existing on any machine, so connecting to it
        // has to fail.
        var missing = "unix:path=" + Path.Combine(Path.GetTempPath(), $"stripsort-no-bus-{Guid.NewGuid():N}");
        Assert.Null(PortalFileChooser.Open(missing, log, TestContext.Current.CancellationToken));
        Assert.Contains(log.recentLines, l => l.StartsWith("file dialog: the session bus cannot be reached", StringComparison.Ordinal));
        // No address at all is a separate case from an address that fails, with its own log line,
        // but both give null instead of an exception.
        Assert.Null(PortalFileChooser.Open(null, log, TestContext.Current.CancellationToken));
        Assert.Contains("file dialog: no session bus, so no desktop portal", log.recentLines);
    }

    [Fact]
    public void The_portal_is_offered_each_kind_of_file_as_a_name_and_its_glob_patterns()
    {
        var value = PortalFileChooser.Filters([FileFilter.Pictures, FileFilter.Puzzles]);
        // a(sa(us)): an array of (name, array of (kind, pattern)) with kind 0 for a glob.
        Assert.Equal(VariantValueType.Array, value.Type);
        Assert.Equal(VariantValueType.Struct, value.ItemType);
        // Each filter is turned back into a line of text so that one comparison covers names,
        // kinds, patterns and their order. ToList runs the lazy query, and with it the asserts
        // inside.
        var read = Enumerable.Range(0, value.Count).Select(i =>
        {
            var filter = value.GetItem(i);
            Assert.Equal(2, filter.Count);
            var patterns = filter.GetItem(1);
            Assert.Equal(VariantValueType.Array, patterns.Type);
            Assert.Equal(VariantValueType.Struct, patterns.ItemType);
            var globs = Enumerable.Range(0, patterns.Count).Select(j =>
            {
                var p = patterns.GetItem(j);
                // D-Bus values are typed: a signed 0 would read the same but change the signature
                // from (us) to (is), so the type is checked apart from the value.
                Assert.Equal(VariantValueType.UInt32, p.GetItem(0).Type);
                return $"{p.GetItem(0).GetUInt32()}:{p.GetItem(1).GetString()}";
            });
            return $"{filter.GetItem(0).GetString()} = {string.Join(' ', globs)}";
        }).ToList();
        Assert.Equal(["Pictures = 0:*.png 0:*.jpg 0:*.jpeg 0:*.webp 0:*.bmp 0:*.svg", "StripSort puzzles = 0:*.stripsort"], read);
    }

    [Fact]
    public void The_portal_call_names_its_request_asks_for_a_modal_dialog_and_opens_in_the_folder()
    {
        var options = PortalFileChooser.Options("stripsort0123", [FileFilter.Pictures], "/home/me/Pictures");
        Assert.Equal("stripsort0123", options["handle_token"].GetString());
        Assert.True(options["modal"].GetBool());
        Assert.Equal(1, options["filters"].Count);
        // A folder is a byte string ended by a nul, as the portal reads a file name.
        Assert.Equal("/home/me/Pictures\0"u8.ToArray(), options["current_folder"].GetArray<byte>());

        // Without a folder the key is left out altogether, not sent with an empty value.
        Assert.False(PortalFileChooser.Options("t", [FileFilter.Pictures], null).ContainsKey("current_folder"));
    }

    [Theory]
    [InlineData(":1.42", "stripsort0a1b", "/org/freedesktop/portal/desktop/request/1_42/stripsort0a1b")]
    [InlineData(":1.2045", "t", "/org/freedesktop/portal/desktop/request/1_2045/t")]
    public void The_answer_is_listened_for_on_the_path_the_portal_makes_of_the_callers_name_and_token(
        string uniqueName, string token, string path)
    {
        // The leading colon is dropped and the dot becomes an underscore, so :1.42 gives 1_42,
        // followed by the token. As the path can be worked out beforehand, listening can begin
        // before the request is made.
        Assert.Equal(path, PortalFileChooser.RequestPath(uniqueName, token));
    }

    [Fact]
    public void Each_request_has_a_token_of_its_own_that_can_stand_in_a_path()
    {
        var a = PortalFileChooser.NewToken();
        Assert.NotEqual(a, PortalFileChooser.NewToken());
        // An element of a D-Bus object path may hold just letters, digits and underscores, so a
        // token with hyphens, such as a GUID in its default form, would not do.
        Assert.Matches("^[A-Za-z0-9_]+$", a);
    }

    /// <summary>
    /// Escapes are decoded as UTF-8, so %C3%A9 becomes one letter, and %25 becomes a plain percent
    /// sign. An empty host and localhost both mean this computer, and another host is refused even
    /// with the file scheme. An escaped nul is refused because no file name can contain one, and
    /// file:cat.png because it names no full path.
    /// </summary>
    [Theory]
    [InlineData("file:///home/me/Pictures/cat.png", "/home/me/Pictures/cat.png")]
    [InlineData("file:///home/me/my%20photo%20%231.png", "/home/me/my photo #1.png")]
    [InlineData("file:///home/me/caf%C3%A9/100%25.jpg", "/home/me/caf\u00e9/100%.jpg")]
    [InlineData("file://localhost/tmp/x.png", "/tmp/x.png")]
    [InlineData("https://example.com/cat.png", null)]
    [InlineData("sftp://me@host/home/me/cat.png", null)]
    [InlineData("file://otherhost/home/me/cat.png", null)]
    [InlineData("file:///tmp/a%00b.png", null)]
    [InlineData("file:cat.png", null)]
    [InlineData("", null)]
    public void Only_a_file_uri_of_this_computer_is_a_path(string uri, string? path)
    {
        Assert.Equal(path, PortalFileChooser.PathOfUri(uri));
    }

    /// <summary>
    /// Response 0 is a choice, 1 a cancel and 2 a portal that could show nothing. A choice without
    /// a usable path, as in the second and third rows, counts as a cancel, so it does not lead to
    /// another dialog.
    /// </summary>
    [Theory]
    [InlineData(0u, "file:///home/me/cat.png", "/home/me/cat.png", false)]
    [InlineData(0u, "https://example.com/cat.png", null, false)]
    [InlineData(0u, null, null, false)]
    [InlineData(1u, null, null, false)]
    [InlineData(2u, null, null, true)]
    public void The_portals_answer_is_a_choice_a_cancel_or_no_dialog(uint response, string? uri, string? chosen, bool unavailable)
    {
        var answer = new PortalFileChooser.Answer("/r", ":1.7", response, uri == null ? [] : [uri]);
        var pick = PortalFileChooser.Taken(answer, null);
        Assert.Equal(chosen, pick.path);
        Assert.Equal(unavailable, pick.unavailable);
    }

    /// <summary>
    /// The line break that ends the output is removed in both its forms, while spaces inside the
    /// path stay. Empty output or a relative name gives no path.
    /// </summary>
    [Theory]
    [InlineData("/home/me/Pictures/cat.png\n", "/home/me/Pictures/cat.png")]
    [InlineData("/home/me/a b/c\u00e9.jpg\r\n", "/home/me/a b/c\u00e9.jpg")]
    [InlineData("", null)]
    [InlineData("\n", null)]
    [InlineData("cat.png\n", null)]
    public void Only_a_full_path_printed_by_a_dialog_is_a_choice(string printed, string? chosen)
    {
        var pick = DialogProgram.PathOf(printed);
        Assert.Equal(chosen, pick.path);
        // Even without a path the pick is not marked unavailable: the program ran, so its silence
        // is read as a cancel.
        Assert.False(pick.unavailable);
    }

    [Fact]
    public void Every_dialog_offers_the_pictures_and_the_shared_puzzles_by_their_extensions()
    {
        IReadOnlyList<FileFilter> filters = [FileFilter.Pictures, FileFilter.Puzzles];
        var zenity = LinuxFilePicker.ZenityArguments(filters).ToList();
        Assert.Equal("--file-selection", zenity[0]);
        // Zenity gets one argument for each filter, with the name and the patterns parted by a
        // bar.
        Assert.Contains("--file-filter=Pictures | *.png *.jpg *.jpeg *.webp *.bmp *.svg", zenity);
        Assert.Contains("--file-filter=StripSort puzzles | *.stripsort", zenity);

        var kdialog = LinuxFilePicker.KdialogArguments(filters).ToList();
        // Kdialog takes all filters in its last argument, one on each line, with the patterns in
        // brackets.
        Assert.Equal("Pictures (*.png *.jpg *.jpeg *.webp *.bmp *.svg)\nStripSort puzzles (*.stripsort)", kdialog[^1]);

        // The Windows dialog reads pairs of shown text and patterns, each ended by a nul, and one
        // more nul ends the list. Without that last nul it would read on past the text.
        Assert.Equal("Pictures (*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.svg)\0*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.svg\0" +
            "StripSort puzzles (*.stripsort)\0*.stripsort\0\0", WindowsFilePicker.FilterText(filters));

        var script = MacFilePicker.Arguments(filters).ToList();
        Assert.Equal("-e", script[0]);
        // AppleScript takes the extensions without star or dot, and both filters are merged into a
        // single list without names.
        Assert.Contains("choose file of type {\"png\", \"jpg\", \"jpeg\", \"webp\", \"bmp\", \"svg\", \"stripsort\"}", script[1]);
    }

    [Fact]
    public void A_dialog_program_that_cannot_start_is_no_dialog()
    {
        // A failed start is reported as None, the same answer as a missing dialog, so a caller
        // needs no exception handling for it.
        Assert.Equal(FilePick.None, DialogProgram.Run("stripsort-no-such-dialog", [], null));
    }
}
