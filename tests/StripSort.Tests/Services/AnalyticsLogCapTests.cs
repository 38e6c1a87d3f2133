/*
 * Fills the analytics log almost to its cap, plays one level so that real events push it over, and
 * checks both resulting files. Restart hands the data folder to a callback, which swaps the log
 * for filler lines before play goes on. The checks cover size, whole JSON lines and continued
 * logging after the rotation.
 */
using System.Text.Json;
using StripSort.Platform;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Services;

/// <summary>analytics.jsonl is kept under its cap by rotation, as game.log is, with whole lines in both files.</summary>
public class AnalyticsLogCapTests
{
    [Fact]
    public void A_full_analytics_log_rotates_while_playing_and_keeps_every_line_whole()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        const string filler = """{"sdk":"gameanalytics","call":"Filler","n":0}""";
        game.Restart(folder =>
        {
            // Just under the cap: the next few events take it past.
            var path = Path.Combine(folder, "analytics.jsonl");
            using var w = new StreamWriter(path, append: false);
            long size = 0;
            // Each filler line takes 46 bytes with its newline, so the loop stops with 201 to 246
            // bytes left under the cap.
            while (size + filler.Length + 1 < LocalAnalyticsLog.MaxFileBytes - 200)
            {
                w.Write(filler);
                w.Write('\n');
                size += filler.Length + 1;
            }
        });

        game.OpenLevel(2);
        game.Solve();
        game.RunToEndScreen();
        game.Restart();

        var path = Path.Combine(game.dataFolder, "analytics.jsonl");
        Assert.True(File.Exists(path + ".1"), "no rotation");
        Assert.InRange(new FileInfo(path).Length, 1, LocalAnalyticsLog.MaxFileBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, LocalAnalyticsLog.MaxFileBytes);
        foreach (var file in new[] { path + ".1", path })
            foreach (var line in File.ReadAllLines(file))
                JsonDocument.Parse(line).Dispose();
        // The new file must hold a real event, not just be created.
        Assert.Contains(File.ReadAllLines(path), l => l.Contains("\"call\":\"AddProgressionEvent\"", StringComparison.Ordinal));
    }
}
