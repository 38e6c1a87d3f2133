namespace StripSort.Desktop;

/// <summary>The outcome of reading the command line: options to run with, a request for help or the version, or an error.</summary>
public sealed record CommandLineResult(DesktopOptions? options, bool helpWanted, string? refusal)
{
    public bool versionWanted { get; init; }

    public static CommandLineResult Version() => new(null, false, null) { versionWanted = true };

    public static CommandLineResult Run(DesktopOptions options) => new(options, false, null);

    public static CommandLineResult Help() => new(null, true, null);

    public static CommandLineResult Error(string message) => new(null, false, message);
}
