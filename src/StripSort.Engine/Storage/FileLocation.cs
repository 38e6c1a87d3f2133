namespace StripSort.Engine.Storage;

/// <summary>Which of the two folders a <see cref="FileStore"/> name is relative to.</summary>
public enum FileLocation
{
    /// <summary>The persistent data folder: save file, preferences, analytics log, debug log.</summary>
    Persistent,

    /// <summary>The installation data folder: the content shipped beside the executable.</summary>
    Install,
}
