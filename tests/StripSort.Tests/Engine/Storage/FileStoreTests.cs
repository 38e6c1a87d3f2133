/*
 * Exercises FileStore over two real folders, data for FileLocation.Persistent and install for
 * FileLocation.Install. A call names a file relative to one location, and the store resolves the
 * name, refusing any that does not lead to a file inside that folder. Results are checked through
 * the store and also directly on disk, where dir.Files() reveals leftovers and files in wrong
 * places. xUnit creates a new instance for each test and data row, so the folders start empty.
 */
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

public sealed class FileStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly FileStore files;

    /// <summary>
    /// The folders are siblings below the temporary root, so a single ".." from either one reaches
    /// the root, where the escape test places its outside.txt.
    /// </summary>
    public FileStoreTests()
    {
        Directory.CreateDirectory(dir.File("data"));
        Directory.CreateDirectory(dir.File("install"));
        files = new FileStore(dir.File("data"), dir.File("install"));
    }

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_two_folders_hold_their_own_files()
    {
        // The same name with different contents in both locations would expose any mix-up between
        // them, including a delete that hits the wrong folder.
        files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "mine");
        files.WriteAllText(FileLocation.Install, "PlayerData.save", "shipped");

        Assert.Equal("mine", files.ReadAllText(FileLocation.Persistent, "PlayerData.save"));
        Assert.Equal("shipped", files.ReadAllText(FileLocation.Install, "PlayerData.save"));
        Assert.Equal("mine", File.ReadAllText(dir.File("data/PlayerData.save")));

        Assert.True(files.Delete(FileLocation.Persistent, "PlayerData.save"));
        Assert.False(files.Exists(FileLocation.Persistent, "PlayerData.save"));
        Assert.True(files.Exists(FileLocation.Install, "PlayerData.save"));
    }

    [Fact]
    public void Deleting_a_missing_file_is_no_error_and_reading_one_throws()
    {
        // Delete reports whether there was a file to remove, so a missing one gives false, while
        // ReadAllText has no such answer and throws.
        Assert.False(files.Delete(FileLocation.Persistent, "none.save"));
        Assert.Throws<FileNotFoundException>(() => files.ReadAllText(FileLocation.Persistent, "none.save"));
    }

    [Fact]
    public void Texts_keep_every_character_and_subfolders_are_created()
    {
        const string text = "Café ✓ 😀\n\"quoted\"";
        files.WriteAllText(FileLocation.Persistent, "deep/er/file.txt", text);

        Assert.Equal(text, files.ReadAllText(FileLocation.Persistent, "deep/er/file.txt"));
    }

    [Fact]
    public void Write_interrupted_before_the_rename_keeps_the_old_save()
    {
        files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "old");
        // The hook runs when the new text is complete but not yet renamed, so throwing here
        // imitates a crash at the last moment. The old save must survive and no temporary file may
        // remain.
        files.beforeRename = _ => throw new IOException("crash");

        Assert.Throws<IOException>(() => files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "new"));

        Assert.Equal("old", files.ReadAllText(FileLocation.Persistent, "PlayerData.save"));
        Assert.Equal([Path.Combine("data", "PlayerData.save")], dir.Files());
    }

    /// <summary>
    /// Some names climb out: "sub/../../outside.txt" goes down one folder and up two. Others name a
    /// folder or nothing at all, like ".", "sub/" and the empty name. Rooted names matter because
    /// Path.Combine drops the first path when the second is rooted, and a NUL character cannot be
    /// part of a path.
    /// </summary>
    public static TheoryData<string> EscapingNames => new()
    {
        "../outside.txt",
        "sub/../../outside.txt",
        "..",
        ".",
        "sub/",
        "",
        "/etc/passwd",
        "/outside.txt",
        "a\0b",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void Names_that_leave_their_folder_are_refused_and_touch_nothing(string name)
    {
        // This file lies where "../outside.txt" leads from either location, so a name that slipped
        // through would read, change, move or delete it.
        File.WriteAllText(dir.File("outside.txt"), "untouched");
        var rooted = dir.File("outside.txt");

        foreach (var location in new[] { FileLocation.Persistent, FileLocation.Install })
        {
            Assert.ThrowsAny<ArgumentException>(() => files.WriteAllText(location, name, "x"));
            Assert.ThrowsAny<ArgumentException>(() => files.ReadAllText(location, name));
            // Exists must throw as well; answering false would make a forbidden name look like a
            // missing file.
            Assert.ThrowsAny<ArgumentException>(() => files.Exists(location, name));
            Assert.ThrowsAny<ArgumentException>(() => files.Delete(location, name));
            Assert.ThrowsAny<ArgumentException>(() => files.MoveAside(location, name, ".old"));
            Assert.ThrowsAny<ArgumentException>(() => files.Delete(location, rooted));
        }
        Assert.ThrowsAny<ArgumentException>(() => files.LoadResource(name));
        Assert.ThrowsAny<ArgumentException>(() => files.LoadResource("../data/x.txt"));

        Assert.Equal("untouched", File.ReadAllText(dir.File("outside.txt")));
        // A write that was wrongly let through would add a second file to this list.
        Assert.Equal(["outside.txt"], dir.Files());
    }

    [Fact]
    public void Dot_dot_parts_that_stay_inside_name_the_file_they_lead_to()
    {
        // The ".." is worked out on the name itself, so the path becomes data/b.txt. What counts
        // is where the name ends up, not whether it contains "..".
        files.WriteAllText(FileLocation.Persistent, "sub/../b.txt", "b");

        Assert.Equal(Path.Combine(dir.File("data"), "b.txt"), files.FullPath(FileLocation.Persistent, "sub/../b.txt"));
        Assert.Equal("b", files.ReadAllText(FileLocation.Persistent, "b.txt"));
    }

    [Fact]
    public void Resources_are_files_of_the_install_resources_folder()
    {
        // The resources folder does not exist yet, and that too gives null and no exception.
        Assert.Null(files.LoadResource("PlayerData.txt"));

        Directory.CreateDirectory(dir.File("install/resources"));
        File.WriteAllText(dir.File("install/resources/PlayerData.txt"), "{\"_InGameCurrency\":5}");
        // A file of the same name one level higher must not be taken for the resource.
        File.WriteAllText(dir.File("install/PlayerData.txt"), "not a resource");

        Assert.Equal("{\"_InGameCurrency\":5}", files.LoadResource("PlayerData.txt"));
        // The name has to match in full: no extension is added to it.
        Assert.Null(files.LoadResource("PlayerData"));
        Assert.Null(files.LoadResource("Other.txt"));
    }

    [Fact]
    public void Moving_aside_keeps_the_content_and_never_replaces_an_earlier_one()
    {
        files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "first");
        // The first move uses the suffix as given. The second finds that name taken and adds -2,
        // so both contents survive. The last call below finds no file to move and returns null.
        Assert.Equal("PlayerData.save.unreadable-x", files.MoveAside(FileLocation.Persistent, "PlayerData.save", ".unreadable-x"));
        files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "second");
        Assert.Equal("PlayerData.save.unreadable-x-2", files.MoveAside(FileLocation.Persistent, "PlayerData.save", ".unreadable-x"));

        Assert.False(files.Exists(FileLocation.Persistent, "PlayerData.save"));
        Assert.Equal("first", files.ReadAllText(FileLocation.Persistent, "PlayerData.save.unreadable-x"));
        Assert.Equal("second", files.ReadAllText(FileLocation.Persistent, "PlayerData.save.unreadable-x-2"));
        Assert.Null(files.MoveAside(FileLocation.Persistent, "PlayerData.save", ".unreadable-x"));
    }

    /// <summary>
    /// The suffix is joined to the file name, so a separator in it could lead to another folder,
    /// and an empty one would give the file's own name as the destination.
    /// </summary>
    [Theory]
    [InlineData("/x")]
    [InlineData("/../../outside")]
    [InlineData("")]
    public void Moving_aside_refuses_a_suffix_that_is_empty_or_holds_a_folder(string suffix)
    {
        files.WriteAllText(FileLocation.Persistent, "PlayerData.save", "kept");

        Assert.ThrowsAny<ArgumentException>(() => files.MoveAside(FileLocation.Persistent, "PlayerData.save", suffix));
        Assert.Equal("kept", files.ReadAllText(FileLocation.Persistent, "PlayerData.save"));
    }
}
