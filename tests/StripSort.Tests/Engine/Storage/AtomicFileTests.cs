/*
 * Holds AtomicFile.WriteAllText to its promise that the target has either the old content or the
 * new one. The text goes to a temporary file first, and a rename then puts it in place. The
 * optional callback runs between the two steps and receives the temporary path; tests throw from
 * it to imitate a crash.
 */
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var target = dir.File("PlayerData.save");
        AtomicFile.WriteAllText(target, "old progress");
        string? tempSeen = null;

        var crash = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "new progress, much longer than before", temp =>
        {
            // At the last moment before the rename the new bytes are complete beside the target, which is untouched.
            tempSeen = temp;
            // The temporary file must share the target's folder because a rename is atomic only
            // within one file system.
            Assert.Equal(Path.GetDirectoryName(target), Path.GetDirectoryName(temp));
            Assert.Equal("new progress, much longer than before", File.ReadAllText(temp));
            Assert.Equal("old progress", File.ReadAllText(target));
            throw new IOException("power cut");
        }));

        Assert.Equal("power cut", crash.Message);
        Assert.NotNull(tempSeen);
        Assert.Equal("old progress", File.ReadAllText(target));
        // Only the target is left, so the temporary file was removed when the exception passed
        // through.
        Assert.Equal(["PlayerData.save"], dir.Files());
    }

    [Fact]
    public void First_write_interrupted_before_the_rename_leaves_no_target()
    {
        var target = dir.File("prefs.json");

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "{}", _ => throw new IOException("crash")));

        Assert.False(File.Exists(target));
        Assert.Empty(dir.Files());
    }

    [Fact]
    public void Write_replaces_the_whole_content_and_creates_the_folder()
    {
        var target = Path.Combine(dir.path, "new", "folder", "file.txt");
        AtomicFile.WriteAllText(target, "a long first content");
        // The second text is shorter on purpose: overwriting without truncation would leave
        // "shortg first content".
        AtomicFile.WriteAllText(target, "short");

        Assert.Equal("short", File.ReadAllText(target));
        Assert.Equal([Path.Combine("new", "folder", "file.txt")], dir.Files());
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        var target = dir.File("t.txt");
        AtomicFile.WriteAllText(target, "é");

        // These two bytes are U+00E9 in UTF-8; a byte order mark would put EF BB BF before them.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(target));
    }
}
