using StripSort.Desktop.Window;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly Rect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // On screen and fitting: kept as it was.
    [InlineData(100, 50, 450, 800, 100, 50, 450, 800)]
    // On the second monitor: stays there.
    [InlineData(2000, 20, 500, 800, 2000, 20, 500, 800)]
    // Off every monitor (one unplugged since, or an edited file): centred on the first, shrunk to fit it.
    [InlineData(5000, 5000, 540, 960, 702, 81, 516, 918)]
    [InlineData(-3000, -3000, 400, 600, 760, 240, 400, 600)]
    // Its top edge above the screen, where it could not be grabbed: centred.
    [InlineData(100, -200, 400, 600, 760, 240, 400, 600)]
    // Larger than its monitor: shrunk, keeping its shape, and moved back inside it.
    [InlineData(0, 0, 4000, 3000, 0, 0, 1224, 918)]
    public void A_remembered_placement_is_brought_onto_the_monitors_there_are(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(TwoMonitors, primary: 0);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }

    [Theory]
    [InlineData("""{"ints":{"WindowWidth":-5,"WindowHeight":960}}""")]
    [InlineData("""{"ints":{"WindowWidth":999999,"WindowHeight":999999}}""")]
    [InlineData("""{"ints":{"WindowHeight":960},"floats":{"WindowWidth":540.5}}""")]
    [InlineData("""{"ints":{"WindowWidth":"wide","WindowHeight":"tall"}}""")]
    [InlineData("""{"ints":{"WindowWidth":540,"WindowHeight":960,"WindowX":-2147483648,"WindowY":2147483647}}""")]
    public void An_absurd_remembered_window_opens_a_normal_one(string prefsJson)
    {
        using var tmp = new TempFolder();
        var path = tmp.File("prefs.json");
        File.WriteAllText(path, prefsJson);
        var prefs = new PreferenceStore(path);

        var start = (WindowPlacement.Load(prefs) ?? WindowPlacement.Default(540, 960)).Sane(540, 960).FitTo(TwoMonitors, 0);

        Assert.InRange(start.width, WindowPlacement.MinWidth, 1920);
        Assert.InRange(start.height, WindowPlacement.MinHeight, 1080);
        Assert.NotNull(start.x);
        Assert.InRange(start.x!.Value, 0, 1920 - start.width);
        Assert.InRange(start.y!.Value, 0, 1080 - start.height);
    }

    [Fact]
    public void A_placement_survives_the_preferences_file()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("prefs.json");
        var prefs = new PreferenceStore(path);
        new WindowPlacement(-1200, 40, 700, 900, true).Save(prefs);
        prefs.Flush();

        Assert.Equal(new WindowPlacement(-1200, 40, 700, 900, true), WindowPlacement.Load(new PreferenceStore(path)));
        Assert.Null(WindowPlacement.Load(new PreferenceStore(tmp.File("none.json"))));
    }
}
