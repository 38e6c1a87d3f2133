namespace StripSort.Desktop;

/// <summary>The engine's atomic whole-file write, reporting a failure as a one-line reason for the host's messages.</summary>
internal static class AtomicFile
{
    /// <returns>Null on success, else a one-line reason.</returns>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            StripSort.Engine.Storage.AtomicFile.WriteAllBytes(Path.GetFullPath(path), bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
