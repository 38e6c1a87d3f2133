namespace StripSort.Progress.Record;

/// <summary>The saved record of one chapter: its star requirement and its levels in screen order.</summary>
/// <remarks>Field order is the save file's key order; do not reorder.</remarks>
[Serializable]
public sealed class ChapterData
{
    /// <summary>Carried in the file and moved by the migration; the locking rules do not consult it.</summary>
    public bool _IsUnlocked;

    /// <summary>True for a chapter appended after the authored ones, a copy under new level numbers.</summary>
    public bool _IsRepititiveChap;

    /// <summary>The star total from which the chapter is open.</summary>
    public int _NumberOfStarsRequired;

    public List<LevelDetails> _ListOfLevels = new();
}
