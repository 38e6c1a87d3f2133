namespace StripSort.Desktop;

/// <summary>The executable's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run failed (an output could not be written, the window could not open, an unexpected error).</summary>
    public const int Failure = 1;
    /// <summary>The command line was not understood.</summary>
    public const int Usage = 2;
    /// <summary>The data folder cannot be created or written.</summary>
    public const int DataFolder = 3;
    /// <summary>Another copy of the game is running with the same data folder.</summary>
    public const int AlreadyRunning = 4;
    /// <summary>The save and its last good copy were both written under other build settings; nothing was written.</summary>
    public const int SaveSettings = 5;
}
