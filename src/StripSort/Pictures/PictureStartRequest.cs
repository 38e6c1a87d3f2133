namespace StripSort.Pictures;

/// <summary>A picture the host was asked to open as a level at start (<c>--picture FILE</c>); taken once, by the first scene.</summary>
public sealed class PictureStartRequest
{
    public PictureStartRequest(string path) => this.path = path;

    public string path { get; }

    public bool taken { get; internal set; }
}
