namespace StripSort.Pictures;

/// <summary>One file of the pictures folder as the gallery lists it.</summary>
/// <param name="name">The file's name in the folder, the key of its stars.</param>
/// <param name="stamp">Its length and last write time: a changed file gets a new thumbnail.</param>
public sealed record PictureFile(string name, string path, string stamp)
{
    /// <summary>Name and stamp together: the key of its thumbnail, made once.</summary>
    public string key { get; } = name + "|" + stamp;

    /// <summary>The name as the tile shows it.</summary>
    public string title { get; } = PictureLevelMaker.DisplayName(name);
}
