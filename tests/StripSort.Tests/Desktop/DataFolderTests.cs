using System.Runtime.InteropServices;
using StripSort.Desktop;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

public class DataFolderTests
{
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "linux", null, null, "/home/ann/.local/share/StripSort" },
        { "linux", "/data/xdg", null, "/data/xdg/StripSort" },
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        { "linux", "relative/xdg", null, "/home/ann/.local/share/StripSort" },
        { "linux", "", null, "/home/ann/.local/share/StripSort" },
        { "osx", "/data/xdg", null, "/home/ann/Library/Application Support/StripSort" },
        { "windows", null, "/roaming", "/roaming/StripSort" },
        { "windows", null, null, "/home/ann/AppData/Roaming/StripSort" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_default_is_the_per_user_data_folder_of_the_os(string os, string? xdg, string? appData, string expected)
    {
        var platform = os switch { "linux" => OSPlatform.Linux, "osx" => OSPlatform.OSX, _ => OSPlatform.Windows };
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        var got = DataFolder.Default(Env, platform, "/home/ann");
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Prepare_creates_missing_folders_and_leaves_nothing_behind()
    {
        using var tmp = new TempFolder();
        var folder = Path.Combine(tmp.path, "deep", "er");
        Assert.Null(DataFolder.Prepare(folder, out var full));
        Assert.Equal(Path.GetFullPath(folder), full);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
