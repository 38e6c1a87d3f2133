namespace StripSort.Desktop;

/// <summary>What the command line asked the desktop executable to do.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>The persistent data folder, or null for the OS's per-user folder.</summary>
    public string? dataFolder { get; init; }

    public int windowWidth { get; init; } = DefaultWindowWidth;

    public int windowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>True when --window gave the size; the default size is shrunk to fit a small monitor, a given one is not.</summary>
    public bool windowSizeGiven { get; init; }

    public bool fullscreen { get; init; }

    public bool headless { get; init; }

    /// <summary>The random seed, or null for a fresh one per run.</summary>
    public int? seed { get; init; }

    /// <summary>Seconds of game time (unscaled) after which the run ends with exit code 0.</summary>
    public float? quitAfter { get; init; }

    /// <summary>Levels the built-in player plays before the run ends, or null for a player at the controls.</summary>
    public int? autoplay { get; init; }

    /// <summary>Frames of the draw benchmark to time, or null to run the game.</summary>
    public int? benchDraw { get; init; }

    /// <summary>--bench-batches: frames each side draws of the recorded busy screen.</summary>
    public int? benchBatches { get; init; }

    /// <summary>A picture or a shared puzzle (<c>--picture</c>, <c>--open</c>) to open as a level at start, or null.</summary>
    public string? pictureFile { get; init; }

    /// <summary>A picture to time becoming a level, or null to run the game.</summary>
    public string? benchPicture { get; init; }

    /// <summary>With <see cref="benchPicture"/>: only the peak memory while the picture is taken once.</summary>
    public bool benchPicturePeak { get; init; }

    /// <summary>Seconds of the idle benchmark to measure on each side, or null to run the game.</summary>
    public float? benchIdle { get; init; }

    /// <summary>The screen the idle benchmark rests on (a name of the bench's list), or null for the level-selection screen.</summary>
    public string? benchScreen { get; init; }

    /// <summary>Levels the memory benchmark plays in the window, or null to run the game.</summary>
    public int? benchMemory { get; init; }

    public string? screenshotFile { get; init; }

    public string? dumpSceneFile { get; init; }

    /// <summary>A folder to write the run's frames into as PNGs, or null to write none.</summary>
    public string? recordFramesFolder { get; init; }

    /// <summary>Game milliseconds between two recorded frames.</summary>
    public int recordEveryMs { get; init; } = 50;

    /// <summary>The built-in player asks for a hint once on each level where one can be given.</summary>
    public bool autoplayHints { get; init; }

    /// <summary>The built-in player plays through the keys instead of the pointer.</summary>
    public bool autoplayKeys { get; init; }

    public bool verbose { get; init; }

    /// <summary>The player chose a new game over save files written under other build settings (kept aside).</summary>
    public bool startAnew { get; init; }
}
