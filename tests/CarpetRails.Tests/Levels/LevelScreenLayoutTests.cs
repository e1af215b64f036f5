using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.Levels;

/// <summary>What the level screen adds over the game screen stands clear of the game screen's own badges.</summary>
public class LevelScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void The_open_ends_count_is_not_hidden_under_the_budget(int width, int height)
    {
        using var game = new LevelWorld(width: width, height: height).Open(1);
        game.Step(10);

        GameObject badge = Objects.FindObjectOfType<TrackCheck>().countBadge;
        Assert.True(badge.ActiveInHierarchy, "level 1 has a gap in its track, so the count of open ends shows");
        Rect count = badge.Rect().ScreenRect;
        Rect budget = game.Screen.budgetText.Transform.Parent.GameObject.Rect().ScreenRect;
        Assert.False(count.Overlaps(budget), $"open ends {count} under the budget {budget}");
        Assert.True(count.XMax <= width && count.YMin >= 0, $"open ends {count} off the {width}x{height} screen");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void The_caption_keeps_clear_of_the_budget_while_the_trains_run(int width, int height)
    {
        using var game = new LevelWorld(width: width, height: height).Open(1);
        game.Step(10);
        game.Trains.StartTrains();
        game.Step(10);

        Assert.False(Objects.FindObjectOfType<TrackCheck>().countBadge.ActiveInHierarchy, "the count rests while the trains run");
        Rect caption = Objects.FindObjectOfType<GameScreenLayout>().caption.ScreenRect;
        Rect budget = game.Screen.budgetText.Transform.Parent.GameObject.Rect().ScreenRect;
        Assert.False(caption.Overlaps(budget), $"caption {caption} under the budget {budget}");
    }
}
