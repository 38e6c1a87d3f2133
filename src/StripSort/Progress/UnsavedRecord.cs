using StripSort.Engine.Hosting;

namespace StripSort.Progress;

/// <summary>The record whose save failed, kept as a runtime service so it outlives a scene reload (going back to
/// the menu reloads the scene, which would otherwise read the older file and lose the session's progress); and
/// whether the files on disk must not be written over at all.</summary>
public sealed class UnsavedRecord
{
    /// <summary>The record's JSON, or null when the last save was written.</summary>
    public string? json;

    /// <summary>The save files on disk were written under other build settings: nothing may be written over them.</summary>
    public bool filesUnderOtherSettings;

    public static UnsavedRecord For(Runtime runtime)
    {
        var kept = runtime.GetService<UnsavedRecord>();
        if (kept == null)
        {
            kept = new UnsavedRecord();
            runtime.AddService(kept);
        }
        return kept;
    }
}
