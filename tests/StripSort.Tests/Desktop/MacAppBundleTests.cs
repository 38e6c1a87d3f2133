/*
 * Checks a packaged macOS app by reading its files and bytes, so nothing here launches the app.
 * The tests marked [MacBundleFact] look at the built bundle through App and leave it unchanged, so
 * they can run in any order. They follow the names in Info.plist to the files they point at, walk
 * the icon's binary entries, compare the zip with the folder, and ask ShippedContent.For where the
 * content is. The last test needs no bundle: it lays out small temporary folders and checks the
 * search order of ShippedContent.For on them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;
using SkiaSharp;
using StripSort.Desktop;
using StripSort.Engine.Hosting;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>What a Mac user meets first, checked here where macOS cannot run: the app bundle, its Info.plist, its
/// icon, the zip it ships in, and the game finding its content inside it.</summary>
public sealed class MacAppBundleTests
{
    /// <summary>
    /// Read this only from tests marked [MacBundleFact]. The ! silences the compiler and checks
    /// nothing, so a null would first show as an exception from Path.Combine.
    /// </summary>
    private static string App => MacBundleFactAttribute.App!;

    [MacBundleFact]
    public void The_bundle_holds_the_executable_the_content_and_the_icon_its_plist_names()
    {
        var plist = Plist(Path.Combine(App, "Contents", "Info.plist"));

        Assert.Equal("com.stripsort.StripSort", plist["CFBundleIdentifier"]);
        Assert.Equal("StripSort", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        // Both version keys must equal the version of the program these tests are built against,
        // so a bundle left over from another version fails here.
        Assert.Equal(Program.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(Program.Version, plist["CFBundleVersion"]);
        Assert.Equal("public.app-category.games", plist["LSApplicationCategoryType"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        // Version.TryParse needs at least two parts: "11.0" passes, a bare "11" does not. macOS 11
        // is the first release that runs on ARM64 Macs.
        Assert.True(Version.TryParse((string)plist["LSMinimumSystemVersion"], out var minimum) && minimum.Major >= 11, $"minimum system {plist["LSMinimumSystemVersion"]}");

        var executable = Path.Combine(App, "Contents", "MacOS", (string)plist["CFBundleExecutable"]);
        Assert.True(File.Exists(executable), $"no executable at {executable}");
        // File.GetUnixFileMode throws on Windows, hence the guard; there the execute bit is
        // checked only through the zip's entry.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute), "the executable cannot be run");
        // A 64-bit Mach-O for ARM64: the magic, then the CPU type.
        var head = new byte[8];
        using (var f = File.OpenRead(executable)) f.ReadExactly(head);
        // Read as little-endian, so the file starts with the bytes CF FA ED FE. A universal binary
        // starts with another magic and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(head));
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)));

        // The plist gives the icon's name without its extension. A value that already ended in
        // .icns would be looked up as .icns.icns and fail.
        var icon = Path.Combine(App, "Contents", "Resources", (string)plist["CFBundleIconFile"] + ".icns");
        Assert.True(File.Exists(icon), $"no icon at {icon}");
        var content = Path.Combine(App, "Contents", "Resources", ShippedContent.FolderName);
        Assert.True(File.Exists(Path.Combine(content, "build-settings.json")), "no content in the bundle's resources");
        // Looks at the folder around the bundle: a loose executable or content folder must not lie
        // beside it. The match is on the exact name, so StripSort.app itself passes.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Path.Combine(App, "..")), e => Path.GetFileName(e) is "StripSort" or "content");
    }

    [MacBundleFact]
    public void The_icon_is_an_icns_of_every_size_the_Finder_asks_for()
    {
        var bytes = File.ReadAllBytes(Path.Combine(App, "Contents", "Resources", "StripSort.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Numbers in an icns file are big-endian, and this one counts the whole file, its own
        // 8-byte header included.
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));

        var sizes = new Dictionary<string, int>();
        // Entries follow the 8-byte file header back to back: four bytes of type, four of length,
        // then the picture. The length includes those eight bytes, so an entry of length 108 holds
        // 100 bytes of picture.
        for (int at = 8; at < bytes.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            // At least 9 means a header and one byte of picture. The bounds keep the slice below
            // inside the file and make each pass move forward, so a zero length cannot loop
            // forever.
            Assert.InRange(length, 9, bytes.Length - at);
            using var png = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8).ToArray());
            Assert.True(png != null, $"the {type} entry is not a picture");
            Assert.Equal(png.Width, png.Height);
            sizes[type] = png.Width;
            at += length;
        }
        // The @2x types (ic11 to ic14) are the retina forms of the half size.
        var wanted = new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic10"] = 1024,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };
        // Sorted by type because the order of entries does not matter. A missing type, an extra
        // one or a wrong width fails.
        Assert.Equal(wanted.OrderBy(e => e.Key), sizes.OrderBy(e => e.Key));
    }

    [MacBundleFact]
    public void The_zip_holds_the_whole_bundle_with_the_executable_still_executable()
    {
        // Exactly one zip may be there; a second one from an earlier version fails the test.
        var zip = Assert.Single(Directory.GetFiles(MacBundleFactAttribute.Folder!, "StripSort-*-osx-arm64.zip"));
        Assert.Equal($"StripSort-{Program.Version}-osx-arm64.zip", Path.GetFileName(zip));
        using var archive = ZipFile.OpenRead(zip);

        // Both sides are reduced to file paths with forward slashes and sorted ordinally, so
        // neither the platform's separator nor the order of zipping matters. Entries ending in a
        // slash are folders and are left out.
        var files = Directory.GetFiles(App, "*", SearchOption.AllDirectories)
            .Select(f => "StripSort.app/" + Path.GetRelativePath(App, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(files, archive.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).Order(StringComparer.Ordinal));
        var executable = archive.GetEntry("StripSort.app/Contents/MacOS/StripSort")!;
        // The upper 16 bits hold the Unix mode, and the mask keeps its nine permission bits. For
        // example 0x81ED, a regular file with mode 755, becomes 0x1ED. The mask also drops the
        // sign bits that the shift brings in.
        var mode = (UnixFileMode)((executable.ExternalAttributes >> 16) & 0x1FF);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), $"the executable is zipped as {mode}");
    }

    [MacBundleFact]
    public void The_game_in_the_bundle_finds_its_content_in_the_resources()
    {
        // Ends in a separator, as AppContext.BaseDirectory does, so the lookup is tried with that
        // form of path.
        var macOS = Path.Combine(App, "Contents", "MacOS") + Path.DirectorySeparatorChar;

        Assert.Equal(Path.Combine(App, "Contents", "Resources", ShippedContent.FolderName),
            Path.GetFullPath(ShippedContent.For(macOS, Directory.Exists)));
    }

    /// <summary>
    /// The third case makes a Resources folder next to a plain bin folder, which must not be taken
    /// for a bundle. The last makes no content at all, and the answer is still the path beside the
    /// executable.
    /// </summary>
    [Theory]
    [InlineData("beside", "Game.app/Contents/MacOS", "Game.app/Contents/MacOS/content")]
    [InlineData("resources", "Game.app/Contents/MacOS", "Game.app/Contents/Resources/content")]
    [InlineData("resources", "bin", "bin/content")]
    [InlineData("none", "Game.app/Contents/MacOS", "Game.app/Contents/MacOS/content")]
    public void The_content_is_found_beside_the_executable_first_then_in_its_bundle(string made, string executable, string expected)
    {
        using var tmp = new TempFolder();
        var exe = Path.Combine(tmp.path, executable);
        Directory.CreateDirectory(exe);
        if (made == "beside") Directory.CreateDirectory(Path.Combine(exe, ShippedContent.FolderName));
        if (made == "resources") Directory.CreateDirectory(Path.Combine(exe, "..", "Resources", ShippedContent.FolderName));

        Assert.Equal(Path.Combine(tmp.path, expected), Path.GetFullPath(ShippedContent.For(exe, Directory.Exists)));
    }

    /// <summary>The top-level dictionary of an XML property list: strings as strings, true and false as booleans.</summary>
    private static Dictionary<string, object> Plist(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, object>();
        // Keys and values alternate as siblings, so the loop takes them in pairs. The assertion on
        // the key stops it if the pairs ever slip out of step.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var v = dict[i + 1];
            // Anything but true or false is kept as its text, so a number comes back as a string
            // and a nested array as its joined text.
            values[dict[i].Value] = v.Name.LocalName switch
            {
                "true" => true,
                "false" => false,
                _ => v.Value,
            };
        }
        return values;
    }
}
