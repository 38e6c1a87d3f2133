/*
 * Checks that gallery tiles, notes, thumbnails and background stay right while the pictures folder
 * changes. GalleryOf builds a game with known files, write times and stars and opens the gallery;
 * the tile tests then change the folder by a drop, a removal or an overwrite.
 * EveryTileActsOnItsOwnPicture is the shared check: it compares each visible tile with the files
 * on disk and leaves the folder as it found it, so it can run before and after a change. The theme
 * tests work on the draw list instead, asking which drawn shape lies on top at chosen points.
 */
using SkiaSharp;
using StripSort.Engine.Device;
using StripSort.Pictures;
using StripSort.Progress;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Pictures;

/// <summary>What each gallery tile says and does, after the folder changes under it; the header's count and notes.</summary>
public class PictureGalleryTileTests
{
    /// <summary>
    /// The order matters: GalleryOf dates the files so that the gallery lists them in this order,
    /// with shapes.png first. All five are written as real pictures, truncated.jpg included, so the
    /// count expects five.
    /// </summary>
    private static readonly string[] Names = ["shapes.png", "truncated.jpg", "holiday.png", "cat.webp", "garden.png"];

    /// <summary>
    /// Opens the gallery on the given pictures. The more callback receives the pictures folder
    /// after they are written, for extra files that are not pictures; device, when given, is
    /// registered only if the scene has none yet.
    /// </summary>
    private static GameHarness GalleryOf(string[] names, Action<string>? more = null, FakeDevice? device = null)
    {
        var game = GameHarness.Custom(scene =>
        {
            if (device != null && scene.runtime.GetService<IDevice>() == null) scene.runtime.AddService<IDevice>(device);
        }, prefs: GameHarness.TutorialDonePrefs, files: data =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, "pictures")).FullName;
            // An hour back, so that a file dropped or rewritten during a test is newer than all of
            // these and moves to the front.
            var when = DateTime.UtcNow.AddHours(-1);
            // Oldest last, each a minute apart: the gallery lists the newest first, in this order.
            for (int i = 0; i < names.Length; i++)
            {
                // Widths grow by 40, giving 200, 240, 280, 320 and 360 for the five names, so no
                // two pictures have the same shape.
                var path = PictureFiles.Write(Path.Combine(folder, names[i]), 200 + 40 * i, 260);
                File.SetLastWriteTimeUtc(path, when.AddMinutes(-i));
            }
            more?.Invoke(folder);
            // Only two of the pictures have a record, with different stars, so stars shown on the
            // wrong tile after a shift are noticed.
            File.WriteAllText(Path.Combine(data, "pictures.json"),
                """{"_Pictures":[{"file":"truncated.jpg","stars":1,"cut":0,"strips":5,"direction":0,"seed":1},{"file":"holiday.png","stars":3,"cut":0,"strips":5,"direction":0,"seed":1}]}""");
        });
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        return game;
    }

    /// <summary>For every tile in view: its name opens the picture of that name, with that picture's stars and
    /// thumbnail, and its × asks about that picture.</summary>
    private static void EveryTileActsOnItsOwnPicture(GameHarness game, int expected)
    {
        var gallery = game.Gallery();
        var folder = Path.Combine(game.dataFolder, "pictures");
        // Pooled tiles that are not in use are inactive and left out. The count below needs every
        // picture to fit in view without scrolling.
        var shown = gallery._Tiles.Where(t => t.node.activeInHierarchy).ToList();
        Assert.Equal(expected, shown.Count);
        // A separate reader over the same data folder, so the expected stars come from what was
        // saved and not from the running gallery.
        var stars = new PictureStarsFile(game.dataFolder, log: null);
        foreach (var tile in shown)
        {
            var label = tile.name.text;
            // Goes from the visible label back to the file on disk. Single requires names that
            // stay distinct once turned into labels; two files with one label would throw here.
            var own = Directory.GetFiles(folder).Select(Path.GetFileName).Single(n => PictureLevelMaker.DisplayName(n!) == label)!;
            // Without a record the answer can be below zero, which is lifted to 0, the number of
            // stars such a tile shows.
            Assert.Equal(Math.Max(0, stars.StarsOf(own)), game.StarsShown(tile));

            game.Click(tile.node.Find("Thumb")!);
            game.RunFor(0.4f);
            var options = game.Find<PictureOptions>();
            Assert.True(options._Panel!.isOpen, $"the tile '{label}' opens its choices");
            Assert.Equal(own, options.pictureName);
            // Its thumbnail until the picture itself is decoded for framing.
            Assert.Equal(tile.file!.key, options._CropFrame!.pictureKey);
            Assert.True(options._CropFrame.canFrame || options._Preview!.sprite!.texture == tile.thumb.sprite!.texture, $"the tile '{label}' shows its own thumbnail");
            // The card has to be closed before the × can be clicked, and cancelling starts no
            // level.
            game.Click("Canvas/PictureOptions/Card/CancelButton");
            game.RunFor(0.4f);

            game.Click(tile.remove);
            game.RunFor(0.4f);
            // The question names the file with its extension, unlike the tile, whose label is the
            // display name.
            Assert.Equal(own, gallery._ConfirmName!.text);
            // Keep leaves the folder unchanged, so the remaining tiles of the snapshot still stand
            // for the same pictures.
            game.Click("Canvas/PictureRemoveConfirm/Card/KeepButton");
            game.RunFor(0.4f);
        }
        // The thumbnails shown are those of the pictures named.
        foreach (var tile in shown)
        {
            var file = gallery.pictures.Single(f => f.title == tile.name.text);
            Assert.Same(gallery.Thumbnails.SpriteOf(file), tile.thumb.sprite);
        }
    }

    [Fact]
    public void After_a_removal_every_tile_opens_and_removes_the_picture_its_name_shows()
    {
        using var game = GalleryOf(Names);
        EveryTileActsOnItsOwnPicture(game, Names.Length);

        // Removing the first picture is the hardest case, as every other one moves up a place:
        // truncated.jpg goes from position 1 to 0, and so on. A tile still acting on its old
        // position would then open its neighbour.
        game.Click(game.TileOf("shapes.png").remove);
        game.RunFor(0.4f);
        game.Click("Canvas/PictureRemoveConfirm/Card/RemoveButton");
        game.RunFor(0.4f);
        game.WaitForThumbnails();

        // Only active tiles are asked, because an unused tile of the pool may still carry an old
        // name.
        Assert.DoesNotContain(game.Gallery()._Tiles, t => t.node.activeInHierarchy && t.name.text == "shapes");
        EveryTileActsOnItsOwnPicture(game, Names.Length - 1);
    }

    [Fact]
    public void After_a_drop_on_the_open_gallery_every_tile_opens_and_removes_the_picture_its_name_shows()
    {
        using var tmp = new TempFolder();
        using var game = GalleryOf(Names);

        game.headless.DropFiles(PictureFiles.Write(tmp.File("new arrival.png"), 300, 300));
        game.WaitForThumbnails();

        // The newest picture takes position 0 and pushes the other five along by one, the opposite
        // shift to a removal.
        Assert.Equal("new arrival", game.Gallery()._Tiles[0].name.text);
        EveryTileActsOnItsOwnPicture(game, Names.Length + 1);
    }

    [Fact]
    public void The_count_names_only_the_pictures()
    {
        using var game = GalleryOf(Names, folder =>
        {
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "shopping: milk, eggs");
            // Has a picture's extension but not its content, so the count of five out of seven
            // files cannot be based on names.
            File.WriteAllText(Path.Combine(folder, "fake.png"), "not a png");
        });

        Assert.Contains("not a picture", game.TileOf("notes.txt").note.text);
        Assert.Equal($"{Names.Length} pictures", game.Gallery()._CountText!.text);

        game.Click(game.TileOf("notes.txt").remove);
        game.RunFor(0.4f);
        game.Click("Canvas/PictureRemoveConfirm/Card/RemoveButton");
        game.WaitForThumbnails();
        // Removing a file that was never counted must not lower the number to four.
        Assert.Equal($"{Names.Length} pictures", game.Gallery()._CountText!.text);
    }

    [Fact]
    public void The_note_of_a_folder_that_did_not_open_goes_when_it_opens()
    {
        // The device refuses at first and is switched over later, so one open gallery goes through
        // both outcomes.
        var device = new FakeDevice(PlatformKind.Other) { opensFolders = false };
        using var game = GalleryOf(Names, device: device);
        var note = game.Gallery()._NoteText!;
        const string button = "Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/OpenFolderButton";

        game.Click(button);
        Assert.Contains("could not be opened", note.text);

        device.opensFolders = true;
        game.Click(button);
        // The failed attempt is recorded as well, hence two entries: the second click really asked
        // the device again.
        Assert.Equal(2, device.openedFolders.Count);
        Assert.Equal("", note.text);
    }

    [Fact]
    public void A_note_about_a_refused_drop_stays_when_the_folder_opens()
    {
        using var tmp = new TempFolder();
        var device = new FakeDevice(PlatformKind.Other);
        using var game = GalleryOf(Names, device: device);
        var text = tmp.File("readme.txt");
        File.WriteAllText(text, "hello");
        // The refused drop puts its own message in the same note field that the folder button
        // uses. Opening the folder may clear a message about opening, but not this one.
        game.headless.DropFiles(text);
        game.RunFor(0.3f);

        game.Click("Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/OpenFolderButton");

        Assert.Contains("readme.txt: This is not a picture", game.Gallery()._NoteText!.text);
    }

    /// <summary>The colour in the middle of a tile's thumbnail, as it would be uploaded.</summary>
    private static SKColor Middle(PictureTile tile)
    {
        var t = tile.thumb.sprite!.texture;
        return t.UsePixels(p =>
        {
            // Each pixel takes four bytes, and rows follow one another without gaps. For a 4 by 4
            // texture this gives (2 * 4 + 2) * 4 = 40, the first byte of the pixel in row 2,
            // column 2; red, green and blue are read from there and the fourth byte is ignored.
            int at = (t.height / 2 * t.width + t.width / 2) * 4;
            return new SKColor(p[at], p[at + 1], p[at + 2]);
        });
    }

    /// <summary>
    /// Overwrites whatever is at the path. PNG is lossless, so the colour in the file is exactly
    /// the one given.
    /// </summary>
    private static void WriteSolid(string path, SKColor colour, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_replaced_under_the_same_name_gets_a_fresh_thumbnail(bool reopened)
    {
        using var game = GalleryOf(Names);
        var path = Path.Combine(game.dataFolder, "pictures", "holiday.png");
        // Kept as an object, because the check below is on identity: the tile has to hold a new
        // sprite, not the old one again.
        var before = game.TileOf("holiday.png").thumb.sprite;
        WriteSolid(path, new SKColor(20, 40, 230), 300, 300);

        if (reopened)
        {
            game.Click("Canvas/PictureGallery/Body/Header/BackButton");
            game.RunFor(0.5f);
            game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        }
        else
        {
            // The player went to the file manager and comes back to the open gallery.
            game.headless.SetFocus(false);
            // Frames run while the focus is away, so that the loss and the return are seen as two
            // events.
            game.RunFrames(3);
            game.headless.SetFocus(true);
        }
        game.WaitForThumbnails();

        var tile = game.TileOf("holiday.png");
        Assert.NotSame(before, tile.thumb.sprite);
        var middle = Middle(tile);
        // The new picture is solid (20, 40, 230). The limits of 200 and 60 leave room for small
        // changes from scaling while still telling it from another colour.
        Assert.True(middle.Blue > 200 && middle.Red < 60, $"the thumbnail shows {middle}, not the new picture");
        // The old thumbnail is not kept beside the new one.
        Assert.Equal(Names.Length, Directory.GetFiles(Path.Combine(game.dataFolder, "cache", "thumbnails"), "*.png").Length);
    }
}

/// <summary>The gallery stands on the player's background theme, as every screen does.</summary>
public class PictureGalleryThemeTests
{
    /// <summary>Draw-space points of the open gallery that no tile, card or header covers with two pictures in it:
    /// between the tiles, beside them and under them.</summary>
    private static readonly System.Numerics.Vector2[] Open =
    [
        new(540, 1700), new(200, 1400), new(900, 1000), new(PictureGallery.TileWidth / 2 + 540 + 15, 900),
    ];

    /// <summary>
    /// With null the shop is not visited and the background the game starts with is the one
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("BG_Mint")]
    [InlineData("BG_Clouds")]
    public void The_open_gallery_shows_the_chosen_theme_and_the_list_comes_back_whole(string? theme)
    {
        using var game = GameHarness.TutorialDone();
        var folder = Directory.CreateDirectory(Path.Combine(game.dataFolder, "pictures")).FullName;
        PictureFiles.Write(Path.Combine(folder, "one.png"), 300, 300);
        PictureFiles.Write(Path.Combine(folder, "two.png"), 300, 300);
        game.RunFrames(3);
        if (theme != null)
        {
            // Chosen in the shop as a player does: these two are granted for a video, at once.
            game.Click("Canvas/LevelSelection/Header/ShopButton");
            game.RunFor(0.5f);
            game.Click(game.Find<StripSort.Shop.ShopUIManager>()._BGThemeItems.Single(t => t._Item!._ContentID == theme).node);
            game.RunFor(0.5f);
            game.headless.PressKey(StripSort.Engine.Input.Key.Escape);
            game.RunFor(0.5f);
            Assert.Equal(theme, game.saved._SelectedBGId);
        }
        // Taken on the menu before the gallery opens, so the comparison below shows that opening
        // it does not change the background.
        var background = game.runtime.background;

        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        // Waits until the panel is fully open, then runs one more frame, so the draw list examined
        // is that of the settled gallery and not of a moment in its animation.
        game.RunUntil(() => game.Gallery()._Panel!.openness >= 1f, 2, "the gallery open");
        game.Frame();

        Assert.Equal(background, game.runtime.drawList.background);
        foreach (var point in Open)
        {
            var cover = Covering(game.runtime.drawList, point);
            Assert.True(cover == null, $"at {point} the theme is covered by a {cover?.kind} of {cover?.color} ({cover?.size})");
        }
        // Only the gallery's own white header, as the level list has.
        Assert.NotNull(Covering(game.runtime.drawList, new System.Numerics.Vector2(540, 60)));

        game.Click("Canvas/PictureGallery/Body/Header/BackButton");
        game.RunFor(0.5f);
        Assert.False(game.Gallery().isOpen);
        var header = game.Find("Canvas/LevelSelection/Header/Bar").GetComponent<StripSort.Engine.Widgets.Image>()!;
        // The same point near the top is tested again after closing: a white shape on top there
        // means that the level list's header is drawn again at full colour.
        Assert.Equal(StripSort.Engine.Mathematics.Color.white, Covering(game.runtime.drawList, new System.Numerics.Vector2(540, 60))!.Value.color);
        Assert.True(header.node.activeInHierarchy);
    }

    /// <summary>The last drawn rectangle or picture over a draw-space point that is not fully clear, or null.</summary>
    private static StripSort.Engine.Rendering.DrawCommand? Covering(StripSort.Engine.Rendering.DrawList list, System.Numerics.Vector2 p)
    {
        StripSort.Engine.Rendering.DrawCommand? found = null;
        // Later commands are drawn over earlier ones, so the loop runs to the end and the last
        // match wins.
        foreach (var c in list.commands)
        {
            if (c.kind is not (StripSort.Engine.Rendering.DrawKind.Rect or StripSort.Engine.Rendering.DrawKind.Sprite)) continue;
            // Skipped only if both colours are almost clear; a gradient with one visible end still
            // counts as cover.
            if (c.color.a <= 0.01f && c.color2.a <= 0.01f) continue;
            var half = c.size / 2;
            // The box reaches half its size to either side of its centre: centre (540, 60) with
            // size 1080 by 120 covers x from 0 to 1080 and y from 0 to 120, edges included. Taking
            // the absolute half lets a negative size work as well.
            if (MathF.Abs(p.X - c.center.X) <= MathF.Abs(half.X) && MathF.Abs(p.Y - c.center.Y) <= MathF.Abs(half.Y)) found = c;
        }
        return found;
    }
}
