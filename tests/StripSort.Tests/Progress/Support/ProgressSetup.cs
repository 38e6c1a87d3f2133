using StripSort.Progress.Record;


namespace StripSort.Tests.Progress.Support;

/// <summary>What is on the disk and in the scene before a <see cref="ProgressGame"/> starts.</summary>
public sealed record ProgressSetup
{
    /// <summary>The "Tutorial" preference; null leaves it absent (a fresh install, or cleared preferences).</summary>
    public int? tutorial { get; init; }

    /// <summary>The text of PlayerData.save in the persistent data folder; null for none.</summary>
    public string? saveFile { get; init; }

    /// <summary>The raw bytes of PlayerData.save in the persistent data folder, when not text.</summary>
    public byte[]? saveFileBytes { get; init; }

    /// <summary>The text of PlayerData.save in the installation data folder (the installation copy).</summary>
    public string? installCopy { get; init; }

    /// <summary>The packaged layout resource (plain JSON).</summary>
    public string? packagedLayout { get; init; }

    /// <summary>The record authored in the scene; the shipped content/saved-data.json when null.</summary>
    public SavedData? authored { get; init; }

    /// <summary>Level counts of the screen's authored chapter nodes; no screen when null.</summary>
    public int[]? screenChapters { get; init; }

    /// <summary>Hidden spare chapter nodes of the screen, shown before any chapter is appended.</summary>
    public int hiddenChapters { get; init; }

    /// <summary>Level count of each chapter the screen appends.</summary>
    public int copyLevels { get; init; } = 10;

    /// <summary>Give the helper a real level-1 button (otherwise it raises its first-level event).</summary>
    public bool levelOneButton { get; init; }

    /// <summary>Product names of the authored levels; when set, the board's level manager and controller are in the scene.</summary>
    public string[]? productNames { get; init; }

    /// <summary>Give the helper its star-requirement panel and message label.</summary>
    public bool starPanel { get; init; }

    /// <summary>Run on the game's file store before the scene is built (fault seams).</summary>
    public Action<StripSort.Engine.Storage.FileStore>? files { get; init; }

    /// <summary>The raw bytes of prefs.json, written after the tutorial preference (replacing it); null for none.</summary>
    public byte[]? prefsBytes { get; init; }

    /// <summary>The text of PlayerData.save.bak, the last good copy; null for none.</summary>
    public string? previousCopy { get; init; }

    /// <summary>The shipped screen: four chapters of ten.</summary>
    public static readonly int[] ShippedScreen = [10, 10, 10, 10];
}
