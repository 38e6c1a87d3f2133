using StripSort.Desktop.Picker;
using StripSort.Engine.Device;

namespace StripSort.Tests.Desktop;

/// <summary>The system file dialogs: which one a Linux desktop gets, what each is given and what is taken from it.</summary>
public class FilePickerTests
{
    [Theory]
    [InlineData("zenity kdialog", LinuxDialog.Zenity)]
    [InlineData("zenity", LinuxDialog.Zenity)]
    [InlineData("kdialog", LinuxDialog.Kdialog)]
    [InlineData("", LinuxDialog.None)]
    public void A_linux_desktop_gets_the_first_dialog_it_has(string installed, LinuxDialog expected)
    {
        var programs = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, LinuxFilePicker.Choose(programs.Contains));
    }

    [Fact]
    public void A_linux_desktop_without_a_dialog_answers_none_and_starts_nothing()
    {
        var asked = new List<string>();
        var picker = new LinuxFilePicker(null, name => { asked.Add(name); return false; });
        Assert.Equal(FilePick.None, picker.Pick([FileFilter.Pictures]));
        Assert.Equal(["zenity", "kdialog"], asked);
    }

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
        Assert.False(pick.unavailable);
    }

    [Fact]
    public void Every_dialog_offers_the_pictures_and_the_shared_puzzles_by_their_extensions()
    {
        IReadOnlyList<FileFilter> filters = [FileFilter.Pictures, FileFilter.Puzzles];
        var zenity = LinuxFilePicker.ZenityArguments(filters).ToList();
        Assert.Equal("--file-selection", zenity[0]);
        Assert.Contains("--file-filter=Pictures | *.png *.jpg *.jpeg *.webp *.bmp *.svg", zenity);
        Assert.Contains("--file-filter=StripSort puzzles | *.stripsort", zenity);

        var kdialog = LinuxFilePicker.KdialogArguments(filters).ToList();
        Assert.Equal("Pictures (*.png *.jpg *.jpeg *.webp *.bmp *.svg)\nStripSort puzzles (*.stripsort)", kdialog[^1]);

        Assert.Equal("Pictures (*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.svg)\0*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.svg\0" +
            "StripSort puzzles (*.stripsort)\0*.stripsort\0\0", WindowsFilePicker.FilterText(filters));

        var script = MacFilePicker.Arguments(filters).ToList();
        Assert.Equal("-e", script[0]);
        Assert.Contains("choose file of type {\"png\", \"jpg\", \"jpeg\", \"webp\", \"bmp\", \"svg\", \"stripsort\"}", script[1]);
    }

    [Fact]
    public void A_dialog_program_that_cannot_start_is_no_dialog()
    {
        Assert.Equal(FilePick.None, DialogProgram.Run("stripsort-no-such-dialog", [], null));
    }
}
