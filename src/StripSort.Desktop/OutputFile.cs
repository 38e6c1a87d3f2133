using StripSort.Engine.Storage;

namespace StripSort.Desktop;

/// <summary>Writes a file the player asked for (a screenshot, a scene dump) whole, through the engine's atomic write,
/// reporting a failure as a one-line reason for the host's messages instead of throwing.</summary>
internal static class OutputFile
{
    /// <returns>Null on success, else a one-line reason.</returns>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.GetFullPath(path), bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
