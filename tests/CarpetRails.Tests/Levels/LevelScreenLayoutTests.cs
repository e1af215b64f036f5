/*
 * Opens a level at several screen sizes and compares the screen rectangles of the budget, the open
 * ends count, the caption and the refusal notice. Each test first brings the element it is about
 * onto the screen, gives the layout some frames to settle, and then checks that the rectangles do
 * not overlap. The sizes cover wide, upright and nearly square screens.
 */
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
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
        // The parent of the budget text is measured, so the whole badge counts and not just the
        // digits.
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
        // The trains are started directly, with the gap still open, because only the running state
        // matters for the caption.
        game.Trains.StartTrains();
        game.Step(10);

        Assert.False(Objects.FindObjectOfType<TrackCheck>().countBadge.ActiveInHierarchy, "the count rests while the trains run");
        Rect caption = Objects.FindObjectOfType<GameScreenLayout>().caption.ScreenRect;
        Rect budget = game.Screen.budgetText.Transform.Parent.GameObject.Rect().ScreenRect;
        Assert.False(caption.Overlaps(budget), $"caption {caption} under the budget {budget}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void The_notice_of_a_refused_payment_covers_neither_the_budget_nor_the_caption(int width, int height)
    {
        // Level 4 can pay for just two straights, so the third brings up the notice.
        using var game = new LevelWorld(width: width, height: height).Open(4);
        game.Story.HidePanel();
        // Takes the first free output on the left half of the carpet, where the straights can be
        // added.
        RailConnectionPoint end = game.Rails.rails.SelectMany(r => r.GetFreeConnectionPoints()).First(p => !p.isInput && p.point.X < 0f);
        game.Choose(end.rail);
        game.ClickCard("Straight");
        game.ClickCard("Straight");
        game.ClickCard("Straight");
        Assert.True(game.Screen.budgetNotice.ActiveInHierarchy, "the third straight is more than the budget holds");
        // The notice has only just been shown, so it gets two frames to take its place before it
        // is measured.
        game.Step(2);

        Rect notice = game.Screen.budgetNotice.Rect().ScreenRect;
        Rect budget = game.Screen.budgetText.Transform.Parent.GameObject.Rect().ScreenRect;
        Rect caption = Objects.FindObjectOfType<GameScreenLayout>().caption.ScreenRect;
        Assert.False(notice.Overlaps(budget), $"notice {notice} over the budget {budget}");
        Assert.False(notice.Overlaps(caption), $"notice {notice} over the caption {caption}");
        Assert.True(notice.XMin >= 0 && notice.XMax <= width, $"notice {notice} off the {width}-wide screen");
    }
}
