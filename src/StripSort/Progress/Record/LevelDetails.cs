namespace StripSort.Progress.Record;

/// <summary>The saved progress of one level: its state, best stars and the product last completed there.</summary>
/// <remarks>Field order is the save file's key order; do not reorder.</remarks>
[Serializable]
public sealed class LevelDetails
{
    public LevelState _UnlockState = LevelState.Unlocked;

    /// <summary>Product name of the authored level last completed at this position; the key of the layout migration.</summary>
    public string? _ContentID;

    /// <summary>Best star rating reached, 0 to 3.</summary>
    public int _StarsAcquired;

    /// <summary>Set when the level is completed; never cleared.</summary>
    public bool _IsLevelCompleted;

    /// <summary>Carried in the file and moved by the migration; nothing acts on it.</summary>
    public bool _IsLockedAsPremium;

    /// <summary>Carried in the file and moved by the migration; nothing acts on it.</summary>
    public bool _IsLockedAsVideoAd;
}
