namespace StripSort.Engine.Hosting;

/// <summary>How a host sets up the runtime: folders, seed, logging.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The persistent data folder: save file, preferences, analytics log, debug log.</summary>
    public required string dataFolder { get; init; }

    /// <summary>The installation data folder: the shipped content.</summary>
    public required string installFolder { get; init; }

    public int seed { get; init; } = 1;

    /// <summary>Debug log to stderr too.</summary>
    public bool verbose { get; init; }

    /// <summary>No window and no audio device.</summary>
    public bool headless { get; init; }
}
