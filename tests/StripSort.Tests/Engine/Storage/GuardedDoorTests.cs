/*
 * Tests how the storage classes treat a path where something other than an ordinary file stands,
 * and how they replace or move files without losing one. Plant puts an obstacle at a path. The two
 * theories then run the readers, or the log, the analytics and the lock, on a background task with
 * a time limit, so a call that blocks becomes a failure and does not hang the run. The last two
 * tests use ordinary files and follow names and contents through repeated moves and interrupted
 * saves.
 */
using StripSort.Engine.Logging;
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

/// <summary>What the door does with what may stand where a file is expected: a link (to a file outside, to a
/// device), a pipe, a folder, a huge sparse file. Nothing outside is read or written, nothing blocks.</summary>
public sealed class GuardedDoorTests : IDisposable
{
    public enum Kind { LinkOutside, DanglingLink, LinkToDevZero, Fifo, Folder, HugeSparse }

    private const string Secret = "root:$6$secret-hash:19000:0:99999:7:::\n";
    private readonly TempFolder dir = new();
    /// <summary>
    /// A second folder, so that the links point out of the one the storage classes are given.
    /// </summary>
    private readonly TempFolder outside = new();

    public void Dispose()
    {
        dir.Dispose();
        outside.Dispose();
    }

    private string OutsideFile => outside.File("shadow");

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    internal static void Plant(Kind kind, string path, string outsideFile)
    {
        // The path must be free, since creating a link over an existing entry fails.
        switch (kind)
        {
            case Kind.LinkOutside:
                // The write test plants three links to this one file, so it is written only the
                // first time.
                if (!File.Exists(outsideFile)) File.WriteAllText(outsideFile, Secret);
                File.CreateSymbolicLink(path, outsideFile);
                break;
            // The target is left missing on purpose: opening such a link in a mode that creates
            // files would make it, which the write test looks for.
            case Kind.DanglingLink: File.CreateSymbolicLink(path, outsideFile + ".nothing-here"); break;
            case Kind.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Kind.Fifo: Fifo.Make(path); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
            case Kind.HugeSparse:
                // 2L << 30 is 2147483648 bytes, far over the 64 MiB limit the read test passes.
                // The L is needed, because 2 << 30 as an int is negative.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(2L << 30);
                break;
        }
    }

    /// <summary>
    /// Taken from the enumeration, so a new kind joins the read test by itself; the write test
    /// lists its kinds by hand.
    /// </summary>
    public static TheoryData<Kind> Kinds() => new(Enum.GetValues<Kind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_read_takes_none_of_them(Kind kind)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links, pipes and devices are Unix things here");
        var path = dir.File("PlayerData.save");
        Plant(kind, path, OutsideFile);
        var read = Task.Run(() => RegularFile.ReadAllBytes(path, 64L << 20), TestContext.Current.CancellationToken);
        // The save's read a piece at a time meets the same door.
        var streamed = Task.Run(() =>
        {
            using var stream = RegularFile.OpenRead(path, 64L << 20);
            stream.CopyTo(Stream.Null);
        }, TestContext.Current.CancellationToken);
        foreach (var (what, task) in new[] { ("the read", (Task)read), ("the streamed read", streamed) })
        {
            // Opening a pipe that has no writer can wait for ever, and /dev/zero has no end, so
            // the task races a delay of 20 seconds. It is awaited only after it has won.
            var first = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
            Assert.True(first == task, what + " blocked");
            var e = await Assert.ThrowsAnyAsync<Exception>(() => task);
            // Refusals may come as either type, depending on the kind, so code that calls these
            // reads has to expect both.
            Assert.True(e is IOException or UnauthorizedAccessException, what + ": " + e);
        }
    }

    [Theory]
    [InlineData(Kind.LinkOutside)]
    [InlineData(Kind.DanglingLink)]
    [InlineData(Kind.LinkToDevZero)]
    [InlineData(Kind.Fifo)]
    public async Task The_log_the_analytics_and_the_lock_write_through_none_of_them(Kind kind)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links, pipes and devices are Unix things here");
        foreach (var name in new[] { "game.log", "analytics.jsonl", "StripSort.lock" }) Plant(kind, dir.File(name), OutsideFile);
        // Only LinkOutside creates the file, so for the other kinds this is null and the later
        // comparison proves that none appeared.
        var outsideBefore = File.Exists(OutsideFile) ? File.ReadAllText(OutsideFile) : null;

        var run = Task.Run(() =>
        {
            using var log = new DebugLog(dir.path, toStderr: false);
            log.Line("a line that stays in the data folder");
            using (var analytics = new JsonLinesWriter(dir.File("analytics.jsonl"), log)) analytics.Append(w => w.WriteString("event", "Start"));
            // The log and the analytics must carry on without throwing, while the lock must report
            // the obstacle. If it did open, the handle is released and the assertion fails.
            Assert.ThrowsAny<IOException>(() => RegularFile.OpenLocked(dir.File("StripSort.lock"))?.Dispose());
        }, TestContext.Current.CancellationToken);
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        Assert.True(first == run, "a write blocked");
        // The task has ended, but only awaiting it brings out an exception or a failed assertion
        // from inside.
        await run;

        Assert.Equal(outsideBefore, File.Exists(OutsideFile) ? File.ReadAllText(OutsideFile) : null);
        Assert.False(File.Exists(OutsideFile + ".nothing-here"), "a dangling link made the file it points to");
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_each_get_a_name_of_their_own()
    {
        // One fixed time gives all three moves the same suffix, so the names can differ only by
        // the "-2" and "-3" that Move adds when a name is taken.
        var suffix = SetAside.Suffix(new DateTime(2027, 1, 3, 19, 15, 0, DateTimeKind.Utc));
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(dir.File("pictures.json"), $"bad {i}");
            names.Add(Path.GetFileName(SetAside.Move(dir.File("pictures.json"), suffix)));
        }
        Assert.Equal(["pictures.json.unreadable-20270103T191500Z", "pictures.json.unreadable-20270103T191500Z-2", "pictures.json.unreadable-20270103T191500Z-3"], names);
        Assert.Equal(["bad 0", "bad 1", "bad 2"], names.Select(n => File.ReadAllText(dir.File(n))));
    }

    [Fact]
    public void The_last_good_copy_is_made_without_the_save_ever_missing()
    {
        var save = dir.File("PlayerData.save");
        var previous = dir.File("PlayerData.save.bak");
        File.WriteAllText(save, "first");
        var missing = 0;
        // The hook runs after the previous copy is made and just before the new file takes the
        // save's name, the moment when the save could be absent.
        AtomicFile.WriteAllBytes(save, "second"u8, previous, beforeRename: _ => { if (!File.Exists(save)) missing++; });
        Assert.Equal(("second", "first"), (File.ReadAllText(save), File.ReadAllText(previous)));
        // A crash just before the new file goes in leaves the old one under both names.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(save, "third"u8, previous, beforeRename: _ => throw new IOException("killed")));
        // The previous copy has moved on from "first" to "second" although the save failed,
        // because it is made before the hook throws.
        Assert.Equal(("second", "second"), (File.ReadAllText(save), File.ReadAllText(previous)));
        // Again, when the previous copy already is the old file.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(save, "third"u8, previous, beforeRename: _ => throw new IOException("killed")));
        Assert.Equal(0, missing);
        // The two interrupted saves must leave no temporary file behind.
        Assert.Equal(["PlayerData.save", "PlayerData.save.bak"], dir.Files());
    }
}
