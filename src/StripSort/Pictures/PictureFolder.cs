using System.Globalization;
using System.Text;
using StripSort.Engine.Imaging;
using StripSort.Engine.Storage;

namespace StripSort.Pictures;

/// <summary>The pictures folder of the data folder: what the gallery lists, where dropped files are copied, what a removal deletes.</summary>
/// <remarks>
/// Names of dropped files are kept as the player gave them where they are safe on every desktop (characters no
/// file system takes, control characters, leading dots and reserved names are replaced), and made unique.
/// Removal deletes only a file directly in the folder.
/// </remarks>
public sealed class PictureFolder
{
    public const string FolderName = "pictures";
    private const int MaxNameLength = 96;

    public PictureFolder(string dataFolder) => path = Path.Combine(dataFolder, FolderName);

    public string path { get; }

    /// <summary>Every plain file of the folder, newest first (so a dropped picture comes first).</summary>
    public List<PictureFile> List()
    {
        var list = new List<(PictureFile file, DateTime time)>();
        try
        {
            if (!Directory.Exists(path)) return new List<PictureFile>();
            foreach (var info in new DirectoryInfo(path).EnumerateFiles())
            {
                if (info.Name.StartsWith('.') || (info.Attributes & FileAttributes.Hidden) != 0) continue;
                var stamp = info.Length.ToString(CultureInfo.InvariantCulture) + "-" + info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
                list.Add((new PictureFile(info.Name, info.FullName, stamp), info.LastWriteTimeUtc));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        list.Sort((a, b) => b.time != a.time ? b.time.CompareTo(a.time) : string.CompareOrdinal(a.file.name, b.file.name));
        return list.ConvertAll(x => x.file);
    }

    /// <summary>Copies a dropped file into the folder; returns its name there.</summary>
    /// <exception cref="PictureRefusedException">Not a picture the game takes, or it cannot be copied; nothing is copied.</exception>
    public string Add(string source)
    {
        if (Directory.Exists(source)) throw new PictureRefusedException("A folder cannot be added: drop the pictures in it");
        var original = Path.GetFileName(source);
        if (!PictureDecoder.HasPictureExtension(source))
            throw new PictureRefusedException("This is not a picture: drop a PNG, JPEG, WebP, BMP or SVG file");
        // The header is read before anything is copied: a file the gallery could not show is refused at once.
        PictureDecoder.ReadInfo(source);
        try
        {
            Directory.CreateDirectory(path);
            var full = Path.GetFullPath(source);
            if (string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(path), StringComparison.Ordinal)) return original;
            var safe = SafeName(original);
            // The same file dropped again (or opened again with --picture) is the picture already there.
            if (SameContent(source, Path.Combine(path, safe)))
            {
                DateAsNewest(safe);
                return safe;
            }
            var name = UniqueName(safe);
            // Read as every file is (ReadInfo took it), and written as every file is: an interrupted copy leaves
            // at most a temporary file that the next start removes.
            AtomicFile.WriteAllBytes(Path.Combine(path, name), RegularFile.ReadAllBytes(source, PictureDecoder.MaxFileBytes));
            DateAsNewest(name);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException("This picture could not be copied into the pictures folder", e);
        }
    }

    /// <summary>Writes a picture that came inside a puzzle file into the folder, under a safe name made from
    /// <paramref name="title"/>; the same picture already there under that name is used again. Returns its name.</summary>
    /// <exception cref="PictureRefusedException">Not a picture the game takes (read with every picture's limits),
    /// or it cannot be written; nothing is left behind.</exception>
    public string AddPicture(string title, string extension, byte[] bytes)
    {
        if (bytes.Length > PictureDecoder.MaxFileBytes) throw new PictureRefusedException("This picture is too big");
        var safe = SafeName(title + extension);
        string name;
        try
        {
            Directory.CreateDirectory(path);
            var existing = Path.Combine(path, safe);
            if (File.Exists(existing) && new FileInfo(existing).Length == bytes.Length
                && RegularFile.ReadAllBytes(existing, PictureDecoder.MaxFileBytes).AsSpan().SequenceEqual(bytes))
            {
                DateAsNewest(safe);
                return safe;
            }
            name = UniqueName(safe);
            AtomicFile.WriteAllBytes(Path.Combine(path, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            throw new PictureRefusedException("This picture could not be copied into the pictures folder", e);
        }
        try { PictureDecoder.ReadWhole(Path.Combine(path, name)); }
        catch (PictureRefusedException)
        {
            Remove(name);
            throw;
        }
        DateAsNewest(name);
        return name;
    }

    // The gallery lists newest first, by the files' dates: a picture just dropped is dated now, or just after a file
    // dated ahead of the clock (a camera's or another machine's), so it comes first however the folder was filled.
    private void DateAsNewest(string name)
    {
        var target = Path.Combine(path, name);
        var stamp = DateTime.UtcNow;
        foreach (var info in new DirectoryInfo(path).EnumerateFiles())
            if (info.Name != name && info.LastWriteTimeUtc >= stamp) stamp = info.LastWriteTimeUtc.AddSeconds(1);
        File.SetLastWriteTimeUtc(target, stamp);
    }

    private static bool SameContent(string a, string b)
    {
        var fa = new FileInfo(a);
        var fb = new FileInfo(b);
        if (!fb.Exists || fa.Length != fb.Length) return false;
        try { return RegularFile.ReadAllBytes(a, PictureDecoder.MaxFileBytes).AsSpan().SequenceEqual(RegularFile.ReadAllBytes(b, PictureDecoder.MaxFileBytes)); }
        catch (FileRefusedException) { return false; }
    }

    /// <summary>Deletes what interrupted copies left in the folder (hidden ".name.tmp" files, as earlier builds named
    /// them, more than a minute old): the gallery never shows them and nothing else would remove them.</summary>
    public void RemoveStaleCopies()
    {
        try
        {
            if (!Directory.Exists(path)) return;
            var before = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var info in new DirectoryInfo(path).EnumerateFiles(".*.tmp"))
            {
                if (info.LastWriteTimeUtc > before) continue;
                try { info.Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the named file of the folder; false when there is no such file or it cannot be deleted.</summary>
    public bool Remove(string name)
    {
        if (name != Path.GetFileName(name) || name is "" or "." or "..") return false;
        var target = Path.Combine(path, name);
        try
        {
            if (!File.Exists(target)) return false;
            File.Delete(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The full path of a file of the folder, or null when the name is not one.</summary>
    public string? PathOf(string name) =>
        name == Path.GetFileName(name) && name is not ("" or "." or "..") ? Path.Combine(path, name) : null;

    /// <summary>The name made safe on every desktop: no separators, reserved or control characters, no leading dot, not too long.</summary>
    public static string SafeName(string name)
    {
        var ext = Path.GetExtension(name).ToLowerInvariant();
        var stem = Path.GetFileNameWithoutExtension(name);
        var sb = new StringBuilder(stem.Length);
        foreach (var c in stem.Normalize(NormalizationForm.FormC))
            sb.Append(char.IsControl(c) || "<>:\"/\\|?*".Contains(c) ? '_' : c);
        var clean = sb.ToString().Trim().TrimStart('.').TrimEnd('.', ' ');
        if (clean.Length == 0) clean = "picture";
        if (IsReservedOnWindows(clean)) clean = "_" + clean;
        if (clean.Length > MaxNameLength) clean = clean[..MaxNameLength];
        return clean + ext;
    }

    private static bool IsReservedOnWindows(string stem)
    {
        var upper = stem.ToUpperInvariant();
        return upper is "CON" or "PRN" or "AUX" or "NUL"
            || upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal)) && char.IsDigit(upper[3]);
    }

    private string UniqueName(string name)
    {
        if (!File.Exists(Path.Combine(path, name))) return name;
        var stem = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        for (int i = 2; ; i++)
        {
            var candidate = $"{stem} ({i.ToString(CultureInfo.InvariantCulture)}){ext}";
            if (!File.Exists(Path.Combine(path, candidate))) return candidate;
        }
    }
}
