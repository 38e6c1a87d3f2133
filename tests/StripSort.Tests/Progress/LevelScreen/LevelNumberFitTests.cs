/*
 * Measures level numbers on the first level button against the inner edge of the frame drawn over
 * it. The test runs once for each name in Faces, which Fonts turns into a font library; the same
 * metrics go to the game and to the measuring, so both work from the same glyph sizes. Misfits are
 * collected over both looks and all the numbers and asserted once at the end, so one run reports
 * them together.
 */
using StripSort.Engine.Text;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Testing;

namespace StripSort.Tests.Progress.LevelScreen;

/// <summary>Every level number a record can hold reads whole on its button, in every face the game may draw with.</summary>
public sealed class LevelNumberFitTests
{
    // The frame drawn over a level button covers its outer rim: in its 160-unit art the white inner line ends
    // 15.5 units in from each side.
    private const float FrameRim = 15.5f / 160f;

    public static TheoryData<string> Faces() => new() { "rounded", "system", "builtin" };

    /// <summary>
    /// The last arm asks for a family that should not be installed, so the search has to fall back.
    /// </summary>
    private static FontLibrary Fonts(string face) => face switch
    {
        "rounded" => FontLibrary.Find(),
        "system" => FontLibrary.Find(families: FontLibrary.SystemFamilies()),
        _ => FontLibrary.Find(families: ["No Such Family 7f3a"]),
    };

    private static readonly string[] Numbers =
    [
        "1", "7", "10", "99", "100", "999", "1000", "4444", "9991", "10000", "44444", "88888", "99991", "100001", "188888",
        GameSaveHelper.MaxSavedLevels.ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_level_number_up_to_the_last_a_record_can_hold_fits_inside_the_frame_of_its_button(string face)
    {
        using var fonts = Fonts(face);
        var metrics = fonts.CreateMetrics();
        using var game = GameHarness.TutorialDone(metrics: metrics);
        game.RunFrames(2);
        var button = game.Find<LevelScreenManager>()._LevelParents[0];
        var faults = new List<string>();

        foreach (var look in new[] { "Unlocked", "Completed" })
        {
            var label = button.Find(look + "/LevelNumber")!.GetComponent<Text>()!;
            var buttonRect = button.GetComponent<RectTransform>()!.GetScreenRect();
            // Used only in the message: a button 160 wide leaves 160 - 2 × 15.5 = 129.
            float inside = buttonRect.width * (1f - 2f * FrameRim);
            foreach (var number in Numbers)
            {
                // Must be set before drawnFontSize is read, since the size is looked up again for
                // each number.
                label.text = number;
                var size = metrics.Measure(number, label.drawnFontSize);
                float drawn = size.X + 2f * label.outlineWidth;
                var box = label.rectTransform!.GetScreenRect();
                // Centred in its box, which stands centred on the button.
                float left = box.center.X - drawn / 2f, right = box.center.X + drawn / 2f;
                // Half a unit of slack is allowed on each side: on a button spanning 0 to 160 the
                // number may reach from 15 to 145.
                if (left < buttonRect.xMin + buttonRect.width * FrameRim - 0.5f || right > buttonRect.xMax - buttonRect.width * FrameRim + 0.5f)
                    faults.Add($"{look} {number}: {drawn:0.0} wide at size {label.drawnFontSize}, {inside:0.0} inside the frame");
                if (size.Y > box.height + 0.5f) faults.Add($"{look} {number}: {size.Y:0.0} tall in {box.height:0.0}");
                if (label.drawnFontSize < 28f) faults.Add($"{look} {number}: size {label.drawnFontSize} is too small to read");
            }
        }
        Assert.True(faults.Count == 0, $"{fonts.familyName}:\n" + string.Join("\n", faults));
    }
}
