using StripSort.Engine.Device;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>Controls that would do nothing on the platform are not offered there.</summary>
public class DesktopControlsTests
{
    private static List<string> DrawnTexts(GameHarness game)
    {
        var texts = new List<string>();
        foreach (var c in game.runtime.drawList.commands)
            if (c.text != null) texts.Add(c.text);
        return texts;
    }

    /// <param name="platform">Null: the game's own desktop device.</param>
    private static GameHarness Start(PlatformKind? platform) =>
        ShellGame.Start(ShellGame.TutorialDone, runtime =>
        {
            if (platform is { } p && runtime.GetService<IDevice>() == null) runtime.AddService<IDevice>(new FakeDevice(p));
        });

    [Theory]
    [InlineData(null, false)]
    [InlineData(PlatformKind.Android, true)]
    public void The_coins_for_a_video_button_is_offered_only_where_a_video_can_play(PlatformKind? platform, bool offered)
    {
        using var game = Start(platform);
        game.RunFor(0.3f);
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(1);
        var drawn = DrawnTexts(game);
        Assert.Contains("Shop", drawn);
        Assert.Equal(offered, drawn.Contains("+100"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(PlatformKind.Android, true)]
    public void The_vibration_switch_is_offered_only_where_something_vibrates(PlatformKind? platform, bool offered)
    {
        using var game = Start(platform);
        game.RunFor(0.3f);
        game.Click("Canvas/LevelSelection/Header/SettingsButton");
        game.RunFor(1);
        var drawn = DrawnTexts(game);
        Assert.Contains("Effects", drawn);
        Assert.Equal(offered, drawn.Contains("Vibration"));
    }
}
