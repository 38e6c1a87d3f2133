/*
 * Reads one broken level folder through two runtimes, once directly and once after BeginLoading,
 * and requires the same exception type and message from both.
 */
using StripSort.Content;
using StripSort.Engine.Hosting;
using StripSort.Testing;
using StripSort.Tests.Content.Support;

namespace StripSort.Tests.Content;

/// <summary>The content read on a worker while the window opens stops the start exactly as when read at the scene build.</summary>
public sealed class ContentEarlyLoadTests : IDisposable
{
    private readonly LevelFixture fixture = new();
    private readonly string data = Directory.CreateTempSubdirectory("stripsort-early-").FullName;

    /// <summary>
    /// xUnit calls this after the test method, whose using declarations have by then disposed both
    /// runtimes, so the data folder goes last.
    /// </summary>
    public void Dispose()
    {
        fixture.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private Runtime NewRuntime() =>
        new(new RuntimeOptions { dataFolder = data, installFolder = fixture.root, headless = true }, _ => { }, new FixedTextMetrics());

    [Fact]
    public void Broken_level_content_read_early_throws_the_error_of_a_read_at_the_scene_build()
    {
        // The extra property must be on disk before either runtime starts reading.
        fixture.Write("02-broken.json", LevelFixture.Level(extra: o => o["colour"] = "violet"));
        using var plain = NewRuntime();
        var expected = Assert.Throws<LevelContentException>(() => ContentLibrary.For(plain));
        using var runtime = NewRuntime();

        ContentLibrary.BeginLoading(runtime);
        var e = Assert.Throws<LevelContentException>(() => ContentLibrary.For(runtime));

        // Equal messages could both lack the file's name, so the next assert checks for it.
        Assert.Equal(expected.Message, e.Message);
        Assert.Contains("02-broken.json", e.Message);
    }
}
