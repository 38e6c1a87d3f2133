namespace StripSort.Progress.Record;

/// <summary>One owned shop item in the saved record.</summary>
/// <remarks>Field order is the save file's key order; do not reorder.</remarks>
[Serializable]
public sealed class ShopSaveItem
{
    /// <summary>For the JSON reader, which fills the fields after construction.</summary>
    public ShopSaveItem() { }

    public ShopSaveItem(string id, bool locked)
    {
        _ContentID = id;
        _IsLocked = locked;
    }

    public string? _ContentID;

    /// <summary>Copy of the item's locked flag at the moment it was recorded.</summary>
    public bool _IsLocked;
}
