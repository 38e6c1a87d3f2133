namespace StripSort.Tests.Desktop.Support;

/// <summary>The tests that open windows: run on their own, after the rest, so a loaded machine's X server is
/// never asked for several GL windows while every core is busy with other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
