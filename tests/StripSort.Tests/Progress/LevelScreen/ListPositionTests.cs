using StripSort.Progress.Record;
using StripSort.Tests.Progress.LevelScreen.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class ListPositionTests
{
    // 1 − (L / 14 + (L − 2)) / T: the list opens a little above the last played level.
    [Theory]
    [InlineData(28, 100, 0.72f)]
    [InlineData(10, 40, 0.78214f)]
    [InlineData(2, 30, 0.99524f)]
    [InlineData(30, 30, 0.0f)]     // 1 − 30.14 / 30 is a little below 0: the list springs back to its bottom
    [InlineData(0, 30, 1.0f)]      // above 1: back to its top
    public void The_first_frame_scrolls_the_list_towards_the_last_played_level(int lastPlayed, int totalLevels, float expected)
    {
        var record = Record(Chapter(0, 10), Chapter(10, 10, LevelState.Locked), Chapter(20, 10, LevelState.Locked));
        record._LastPlayedLevel = lastPlayed;
        record._TotalLevels = totalLevels;
        // No save file: the record is used as it is, with no recount of its totals.
        using var game = new LevelScreenGame(record, writeSave: false);

        Assert.Equal(expected, game.screen._ScrollRect!.verticalNormalizedPosition, 0.002f);
        Assert.Equal(30, game.screen._LastLevel);
    }
}
