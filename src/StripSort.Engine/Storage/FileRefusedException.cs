namespace StripSort.Engine.Storage;

/// <summary>A file that is not read at all: not a regular file (a pipe, a device) or larger than its limit.</summary>
/// <remarks>An <see cref="IOException"/>, so callers that already handle unreadable files handle these too.</remarks>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string reason)
        : base($"'{path}' is not read: {reason}")
    {
        this.path = path;
        this.reason = reason;
    }

    public string path { get; }

    /// <summary>Why, in a few words ("it is a link").</summary>
    public string reason { get; }
}
