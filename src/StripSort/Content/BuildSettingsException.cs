namespace StripSort.Content;

/// <summary>A build-settings.json the game cannot run with (a cipher key or vector that cannot work); the message
/// names the file and the setting, never its value.</summary>
public sealed class BuildSettingsException : Exception
{
    public BuildSettingsException(string problem) : base(problem) { }
}
