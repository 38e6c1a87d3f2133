/*
 * Checks the gallery's choose button with a FakeFilePicker in place of the system dialog, so a
 * test decides when the dialog is answered and with what. Each test opens the gallery through the
 * Gallery helper, clicks the button and, where a picker exists, waits until it has been shown
 * before calling Answer. PicturePlay's isPicking stays true from the click until the game has
 * taken the answer, so the tests step frames until it falls and only then look at the gallery. A
 * chosen file, a cancelled dialog and no dialog at all must end differently.
 */
using StripSort.Engine.Device;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Pictures;

/// <summary>"Choose a picture…" in the gallery: the system's own dialog, its file taken as a dropped one.</summary>
public class PicturePickerTests
{
    private const string ChooseButton = "Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/ChooseButton";

    /// <summary>
    /// A null note means the file is expected to be taken in; any other is the start of the refusal
    /// shown in the gallery.
    /// </summary>
    [Theory]
    [InlineData("cat.png", null)]
    [InlineData("letter.txt", "letter.txt: This is not a picture")]
    public void A_chosen_file_is_taken_as_a_dropped_one(string name, string? note)
    {
        using var tmp = new TempFolder();
        var picker = new FakeFilePicker();
        using var game = Gallery(picker, new FakeDevice(PlatformKind.Other));
        var path = tmp.File(name);
        if (name.EndsWith(".png", StringComparison.Ordinal)) PictureFiles.Write(path, 320, 240);
        else File.WriteAllText(path, "hello");

        game.Click(ChooseButton);
        // The picker's filters are read and its answer given only once it has been shown, as the
        // click alone does not promise that the dialog is up.
        picker.WaitShown();
        Assert.Contains(FileFilter.Pictures, picker.filters!);
        picker.Answer(FilePick.Chosen(path));
        // The answer is taken while the game steps, so frames have to run until isPicking falls.
        game.RunUntil(() => !game.Find<PicturePlay>().isPicking, 10, "the dialog's answer taken");
        game.RunFrames(2);

        var gallery = game.Gallery();
        Assert.True(gallery.isOpen);
        if (note == null)
        {
            // The new picture must come first, ahead of the beach.png that the helper puts into
            // the folder.
            Assert.Equal(name, gallery.pictures[0].name);
            Assert.True(File.Exists(Path.Combine(game.dataFolder, "pictures", name)));
            Assert.Equal("", gallery._NoteText!.text);
        }
        else
        {
            Assert.StartsWith(note, gallery._NoteText!.text);
            // A refused file must leave no copy behind in the pictures folder.
            Assert.False(File.Exists(Path.Combine(game.dataFolder, "pictures", name)));
        }
    }

    [Fact]
    public void A_cancelled_dialog_changes_nothing()
    {
        var picker = new FakeFilePicker();
        var device = new FakeDevice(PlatformKind.Other);
        using var game = Gallery(picker, device);
        // ToList copies the names now, so the later comparison is with the gallery as it was
        // before the dialog.
        var before = game.Gallery().pictures.Select(p => p.name).ToList();

        game.Click(ChooseButton);
        picker.WaitShown();
        picker.Answer(FilePick.Cancelled);
        game.RunUntil(() => !game.Find<PicturePlay>().isPicking, 10, "the dialog's answer taken");
        game.RunFrames(2);

        Assert.True(game.Gallery().isOpen);
        Assert.Equal(before, game.Gallery().pictures.Select(p => p.name));
        Assert.Equal("", game.Gallery()._NoteText!.text);
        // Sets a cancel apart from FilePick.None: only the latter may open the folder.
        Assert.Empty(device.openedFolders);
    }

    /// <summary>
    /// The dialog can be missing in two ways: no IFilePicker service at all, here a null picker, or
    /// a picker that answers FilePick.None. Both must end with the folder opened and the same note.
    /// </summary>
    [Theory]
    [InlineData("no dialog service")]
    [InlineData("no dialog on the desktop")]
    public void Without_a_dialog_the_folder_opens_with_a_word_on_what_to_do(string how)
    {
        var picker = how == "no dialog service" ? null : new FakeFilePicker();
        var device = new FakeDevice(PlatformKind.Other);
        using var game = Gallery(picker, device);

        game.Click(ChooseButton);
        if (picker != null)
        {
            picker.WaitShown();
            picker.Answer(FilePick.None);
        }
        game.RunUntil(() => device.openedFolders.Count > 0, 10, "the folder opened");
        game.RunFrames(2);

        // Single also fails if the folder was opened twice.
        Assert.Equal(Path.Combine(game.dataFolder, "pictures"), device.openedFolders.Single());
        Assert.Equal(PictureGallery.PutThemThereNote, game.Gallery()._NoteText!.text);
    }

    [Fact]
    public void The_game_runs_on_while_the_dialog_is_up_and_a_second_press_opens_no_second() =>
        // A dialog waited for on the frame loop would hold the first click past the limit.
        Bounded.Run(TimeSpan.FromSeconds(60), () =>
        {
            using var tmp = new TempFolder();
            var picker = new FakeFilePicker();
            using var game = Gallery(picker, new FakeDevice(PlatformKind.Other));

            game.Click(ChooseButton);
            picker.WaitShown();
            // Pressed while the first dialog is unanswered. The half second after it gives a
            // wrongly opened second dialog time to be counted.
            game.Click(ChooseButton);
            game.RunFor(0.5f);
            Assert.Equal(1, picker.shown);
            Assert.True(game.Find<PicturePlay>().isPicking);

            picker.Answer(FilePick.Chosen(PictureFiles.Write(tmp.File("dog.png"), 300, 300)));
            game.RunUntil(() => !game.Find<PicturePlay>().isPicking, 10, "the dialog's answer taken");
            game.RunFrames(2);
            Assert.Equal(1, picker.shown);
            Assert.Equal("dog.png", game.Gallery().pictures[0].name);

            // Once answered, the button shows the dialog again.
            game.Click(ChooseButton);
            picker.WaitShown();
            Assert.Equal(2, picker.shown);
            // The second dialog is answered too, so the game is not torn down with a pick still
            // open.
            picker.Answer(FilePick.Cancelled);
            game.RunUntil(() => !game.Find<PicturePlay>().isPicking, 10, "the second answer taken");
        });

    [Fact]
    public void A_dialog_up_while_the_scene_reloads_still_gives_its_file_and_opens_no_second()
    {
        using var tmp = new TempFolder();
        var picker = new FakeFilePicker();
        using var game = Gallery(picker, new FakeDevice(PlatformKind.Other));
        game.Click(ChooseButton);
        picker.WaitShown();

        // The reload leaves the first dialog unanswered, and the gallery has to be opened again
        // from the level selection. The click after it must find the pick still running, so the
        // count stays at 1.
        game.runtime.RequestReload();
        game.RunFor(0.5f);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        game.Click(ChooseButton);
        game.RunFor(0.2f);
        Assert.Equal(1, picker.shown);

        picker.Answer(FilePick.Chosen(PictureFiles.Write(tmp.File("dog.png"), 300, 300)));
        game.RunUntil(() => !game.Find<PicturePlay>().isPicking, 10, "the dialog's answer taken");
        game.RunFrames(2);
        // The answer to a dialog opened before the reload still reaches the gallery opened after
        // it.
        Assert.Equal("dog.png", game.Gallery().pictures[0].name);
    }

    /// <summary>
    /// Starts a game past the tutorial with one picture in its folder and the gallery open. A null
    /// picker leaves the game without a dialog service.
    /// </summary>
    private static GameHarness Gallery(FakeFilePicker? picker, FakeDevice device)
    {
        var game = GameHarness.Custom(scene =>
        {
            // Each service is added only if the runtime has none, so running this again for
            // another scene on the same runtime adds no second one.
            if (scene.runtime.GetService<IDevice>() == null) scene.runtime.AddService<IDevice>(device);
            if (picker != null && scene.runtime.GetService<IFilePicker>() == null) scene.runtime.AddService<IFilePicker>(picker);
        }, prefs: GameHarness.TutorialDonePrefs, files: data =>
            PictureFiles.Write(Path.Combine(Directory.CreateDirectory(Path.Combine(data, "pictures")).FullName, "beach.png"), 400, 300));
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        return game;
    }
}
