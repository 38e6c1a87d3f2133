namespace StripSort.Pictures;

/// <summary>manifest.json of a .stripsort file: which puzzle it is and how its sender did.</summary>
/// <remarks>Field order is the file's key order. Unknown keys are ignored, so a later minor version still reads.</remarks>
[Serializable]
public sealed class SharedPuzzleManifest
{
    /// <summary>The major version: a reader refuses a later one, whose meaning it cannot know.</summary>
    public int format;

    /// <summary>The minor version: additions a reader of the same major version may ignore.</summary>
    public int minor;

    /// <summary>The picture's title, also the stem of its name in the receiver's pictures folder.</summary>
    public string title = "";

    /// <summary>The name of the picture's entry in the zip: <c>picture.png</c> or <c>picture.jpg</c>.</summary>
    public string picture = "";

    /// <summary>"Straight", "ZigZag" or "Curved".</summary>
    public string cut = "";

    public int strips;

    /// <summary>"Vertical" (strips slide up and down) or "Horizontal" (sideways).</summary>
    public string direction = "";

    /// <summary>The seed of the start order: with the strip count it makes the same start everywhere.</summary>
    public int seed;

    /// <summary>The sender's fewest moves on this start, -1 when they have not finished it.</summary>
    public int moves = -1;

    /// <summary>The sender's best stars on this start, -1 when they have not finished it.</summary>
    public int stars = -1;
}
