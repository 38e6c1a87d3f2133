using System.Diagnostics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Text;
using StripSort.Pictures;
using StripSort.Progress;
using StripSort.Testing;
using StripSort.Tests.Engine.Storage;
using StripSort.Tests.Pictures.Support;
using StripSort.Tests.Proof.Support;

namespace StripSort.Tests.Proof;

/// <summary>Every file the game opens, in the data folder (save, last good copy, preferences, stars, logs), the
/// pictures folder, the thumbnail cache and the content folder, replaced by each thing that is not a plain file of
/// its own: a link to a file outside, a dangling link, a link to <c>/dev/zero</c>, a pipe, a folder, a sparse file
/// of 2 GB. Each start takes it as a message or keeps it aside: no hang, no exception, and nothing outside is read
/// (its text never reaches the log) or written.</summary>
[Trait("Proof", "Links")]
public sealed class SpecialFileTests(ITestOutputHelper output)
{
    private const string Secret = "root:$6$secret-hash:19000:0:99999:7:::";
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(120);

    public static readonly string[] DataFiles =
    [
        "PlayerData.save", "PlayerData.save.bak", "prefs.json", "pictures.json", "game.log", "analytics.jsonl",
        "pictures/planted.png", "cache/thumbnails",
    ];

    public static readonly string[] ContentFiles =
    [
        "tables.json", "catalogue.json", "build-settings.json", "saved-data.json", "levels/01-perfume.json", "art/ui/app-icon.svg",
    ];

    [Fact]
    public void Every_file_of_the_data_folder_pictures_and_cache_as_each_special_thing()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links, pipes and devices are Unix things here");
        var watch = Stopwatch.StartNew();
        int cases = 0;
        // Each start is a second or so: the short form tries two things in each file's place, the full form all.
        var kinds = Enum.GetValues<GuardedDoorTests.Kind>();
        var random = new Random(ProofScale.Seed(23));
        foreach (var name in DataFiles)
            foreach (var kind in ProofScale.full ? kinds : random.GetItems(kinds, 2).Distinct())
            {
                cases++;
                try { Bounded.Run(CaseLimit, () => DataCase(name, kind)); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"{name} as {kind}: {e}"); }
            }
        output.WriteLine($"{cases} data-folder cases in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    private static void DataCase(string name, GuardedDoorTests.Kind kind)
    {
        using var outside = new TempFolder();
        var secretFile = outside.File("shadow");
        File.WriteAllText(secretFile, Secret + "\n");
        using var game = GameHarness.TutorialDone();
        Directory.CreateDirectory(Path.Combine(game.dataFolder, PictureFolder.FolderName));
        PictureFiles.Write(Path.Combine(game.dataFolder, PictureFolder.FolderName, "good.png"), 400, 300);
        PictureFiles.Write(Path.Combine(game.dataFolder, PictureFolder.FolderName, "planted.png"), 400, 300);
        game.Restart();
        game.RunFrames(3);
        OpenGalleryAndLookAtEveryThumbnail(game);
        Assert.True(GameSaveHelper.Instance!.SaveData());
        Assert.True(GameSaveHelper.Instance!.SaveData());

        game.Restart(data =>
        {
            var path = Path.Combine(data, name);
            // The thumbnails: each cached file, as that thing.
            var targets = name == "cache/thumbnails" ? Directory.GetFiles(path, "*.png") : [path];
            Assert.NotEmpty(targets);
            foreach (var t in targets)
            {
                if (File.Exists(t)) File.Delete(t);
                GuardedDoorTests.Plant(kind, t, secretFile);
            }
        });
        game.RunFrames(3);
        OpenGalleryAndLookAtEveryThumbnail(game);
        GameSaveHelper.Instance!.SaveData();
        game.RunFor(0.5f);
        var lines = game.runtime.log.recentLines.ToList();
        game.Restart();
        game.RunFrames(3);

        Assert.DoesNotContain(lines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("secret-hash", StringComparison.Ordinal));
        Assert.Equal(Secret + "\n", File.ReadAllText(secretFile));
        Assert.Equal(["shadow"], outside.Files());
        foreach (var log in Directory.GetFiles(game.dataFolder, "*.log*"))
        {
            string text;
            try { text = StripSort.Engine.Storage.RegularFile.ReadAllText(log, 16L << 20); }
            catch (IOException) { continue; }
            Assert.DoesNotContain("secret-hash", text);
        }
    }

    private static void OpenGalleryAndLookAtEveryThumbnail(GameHarness game)
    {
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        var gallery = game.Gallery();
        // What the window does on a tile's first draw.
        foreach (var p in gallery.pictures) _ = gallery.Thumbnails.SpriteOf(p)?.texture.pixels;
        game.RunFor(0.3f);
    }

    [Fact]
    public void Every_file_of_the_content_folder_as_each_special_thing()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links, pipes and devices are Unix things here");
        var watch = Stopwatch.StartNew();
        int cases = 0, refused = 0;
        foreach (var name in ContentFiles)
            foreach (var kind in Enum.GetValues<GuardedDoorTests.Kind>())
            {
                cases++;
                string? message = null;
                try { Bounded.Run(CaseLimit, () => message = ContentCase(name, kind)); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"{name} as {kind}: {e}"); }
                if (message != null) refused++;
            }
        output.WriteLine($"{cases} content cases in {watch.Elapsed.TotalSeconds:0.0} s, {refused} refused at the start with a message naming the file");
    }

    /// <returns>The start's message when the game refused to start on that content, else null.</returns>
    private static string? ContentCase(string name, GuardedDoorTests.Kind kind)
    {
        using var outside = new TempFolder();
        var secretFile = outside.File("shadow");
        File.WriteAllText(secretFile, Secret + "\n");
        using var content = new TempFolder();
        CopyFolder(ShippedContent.Folder, content.path);
        var planted = Path.Combine(content.path, name);
        File.Delete(planted);
        GuardedDoorTests.Plant(kind, planted, secretFile);
        using var data = new TempFolder();
        SaveFiles.WritePrefs(data.path, GameHarness.TutorialDonePrefs);

        string? message = null;
        try
        {
            var options = new RuntimeOptions { dataFolder = data.path, installFolder = content.path, seed = 1 };
            using var host = new HeadlessHost(options, StripSort.GameBootstrap.BuildScene, new EstimatedTextMetrics());
            host.RunFor(0.5f);
            var lines = host.runtime.log.recentLines.ToList();
            Assert.DoesNotContain(lines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("secret-hash", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // Refused at the start: the message must say which file (a level file that is not a file is a level missing).
            message = e.Message;
            Assert.True(e.Message.Contains(Path.GetFileName(name), StringComparison.Ordinal) || e is StripSort.Content.LevelContentException,
                $"the start's message does not name {name}: {e}");
            Assert.DoesNotContain("secret-hash", e.ToString());
        }
        Assert.Equal(Secret + "\n", File.ReadAllText(secretFile));
        Assert.Equal(["shadow"], outside.Files());
        return message;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
