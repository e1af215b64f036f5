/*
 * Plays shipped levels from the opening to the result and checks the rules on the way. Most tests
 * open a level through LevelWorld, close its story if it has one, lay pieces from the cards, press
 * play and step until the result panel shows. They then read the outcome from the level manager,
 * the screen and the saved data. Each wait has a frame limit, so a train that never arrives fails
 * an assertion instead of hanging the run. A few tests skip the play and call a rule directly,
 * such as Mark, SetBudget or EndLevel. Open takes a level number from 1, while the store's indices
 * start at 0.
 */
using System.Numerics;
using CarpetRails.Content.Levels;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.Levels;

/// <summary>Level play on the shipped levels, as a player meets it: marks, the budget, arrivals, collectables, losing and going on.</summary>
public class LevelPlayTests
{
    /// <summary>
    /// In these rows a share of up to 33.3 percent (1 of 3) gives mark 1, 50 to 66.7 percent gives
    /// 2, and 68 percent or more gives 3. The rows 2 of 3 and 68 of 100 lie close on either side of
    /// the step from 2 to 3. A level with no collectables gives 3.
    /// </summary>
    [Theory]
    // count, taken, mark: the stated table, then more than 60 collectables, where the share itself counts.
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 1, 1)]
    [InlineData(4, 2, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(7, 2, 1)]
    [InlineData(7, 7, 3)]
    [InlineData(60, 60, 3)]
    [InlineData(0, 0, 3)]
    [InlineData(61, 61, 3)]
    [InlineData(61, 40, 2)]
    [InlineData(61, 0, 1)]
    [InlineData(100, 68, 3)]
    public void The_mark_comes_from_the_share_of_collectables_taken(int count, int taken, int mark)
    {
        Assert.Equal(mark, LevelManager.Mark(count, taken, out _));
    }

    [Fact]
    public void The_mark_writes_its_percentage_only_when_the_level_has_collectables()
    {
        using var w = new LevelWorld().Open(1);
        LevelManager level = w.Level;
        // The counts are written straight into the manager, so no train has to run to reach 2 of
        // 3.
        level.collectableCount = 3;
        level.collectedCount = 2;
        Assert.Equal(2, level.CalculateMark());
        // 2 of 3 is worth 40 of 60 points, about 66.67 percent. The invariant culture keeps the
        // decimal point the same on every machine.
        Assert.Contains(w.Log.Entries, e => e.Message == "successPercent: " + (40f / 60f * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The lines are counted before the second call, so the last assertion shows that a level
        // with 0 collectables adds none.
        int lines = w.Log.Entries.Count(e => e.Message.StartsWith("successPercent: "));
        level.collectableCount = 0;
        Assert.Equal(3, level.CalculateMark());
        Assert.Equal(lines, w.Log.Entries.Count(e => e.Message.StartsWith("successPercent: ")));
    }

    /// <summary>
    /// A change that would end below 0 is refused whole: 10 - 11 leaves 10. A refund is accepted
    /// but cut at the starting budget: 10 + 5 becomes 12. The extreme rows guard the arithmetic,
    /// since 5 + int.MaxValue does not fit in an int and must still end at 20.
    /// </summary>
    [Theory]
    // budget, starting budget, change, accepted, budget after
    [InlineData(10, 20, -10, true, 0)]
    [InlineData(10, 20, -11, false, 10)]
    [InlineData(10, 12, 5, true, 12)]
    [InlineData(0, 12, 0, true, 0)]
    [InlineData(5, 20, int.MinValue, false, 5)]
    [InlineData(5, 20, int.MaxValue, true, 20)]
    public void A_budget_change_never_takes_the_budget_below_0_or_above_the_levels_budget(int budget, int starting, int change, bool accepted, int after)
    {
        using var w = new LevelWorld().Open(1);
        w.Level.budget = budget;
        w.Level.startingBudget = starting;
        Assert.Equal(accepted, w.Screen.SetBudget(change));
        Assert.Equal(after, w.Level.budget);
        // A refusal logs its message exactly once, and an accepted change logs nothing.
        Assert.Equal(accepted ? 0 : 1, w.Log.Count(LevelUI.NotEnoughMessage));
        if (accepted) Assert.Equal(after.ToString(), w.Screen.budgetText.Content);
    }

    [Fact]
    public void A_refused_payment_creates_nothing_and_says_so_on_the_screen_for_a_moment()
    {
        using var w = new LevelWorld().Open(4);
        w.Story.HidePanel();
        RailConnectionPoint end = w.Rails.rails.SelectMany(r => r.GetFreeConnectionPoints()).First(p => !p.isInput && p.point.X < 0f);
        w.Choose(end.rail);
        // A straight costs 10, so these two bring the budget from 25 to 5 and the third cannot be
        // paid for.
        w.ClickCard("Straight");
        w.ClickCard("Straight");
        int rails = w.Rails.rails.Count;
        Assert.Equal(5, w.Level.budget);
        Assert.False(w.Screen.budgetNotice.ActiveInHierarchy);
        w.ClickCard("Straight");
        // The count of rails shows that the refused piece was not laid and left unpaid.
        Assert.Equal(rails, w.Rails.rails.Count);
        Assert.Equal(5, w.Level.budget);
        Assert.Equal("5", w.Screen.budgetText.Content);
        Assert.True(w.Screen.budgetNotice.ActiveInHierarchy, "the player should read that the coins ran out");
        Assert.Equal(LevelUI.NotEnoughNotice, w.Screen.budgetNotice.GetComponentInChildren<Text>().Content);
        w.Run(LevelUI.NoticeSeconds + 0.2f);
        Assert.False(w.Screen.budgetNotice.ActiveInHierarchy);
        // Deleting a piece gives its price back, up to the level's budget.
        w.Press(w.UI.deleteButton);
        // The price of 10 comes back: 5 + 10 = 15, still under the level's budget.
        Assert.Equal(15, w.Level.budget);
    }

    [Fact]
    public void Two_trains_pass_the_level_at_the_second_arrival_and_each_counts_once()
    {
        using var w = new LevelWorld().Open(8);
        // ToArray fixes the list of gaps first, because FreeOutputs reads the rails lazily and the
        // loop adds rails while it runs.
        foreach (Vector3 end in w.FreeOutputs().ToArray())
        {
            w.Choose(w.Rails.rails.First(r => r.GetFreeConnectionPoints().Any(p => !p.isInput && Vector3.Distance(p.point, end) < 0.05f)));
            w.ClickCard("Straight");
        }
        Assert.Equal(2, w.Level.targetedTrainCount);
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 30 && w.Level.reachedTrainCount < 1; i++) w.Step();
        Assert.Equal(1, w.Level.reachedTrainCount);
        // One arrival of the two needed must not end the level.
        Assert.False(w.Screen.endUI.ActiveSelf);
        for (int i = 0; i < 60 * 30 && w.Level.reachedTrainCount < 2; i++) w.Step();
        Assert.True(w.Passed);
        // Round and round they go: passing the end rail again counts for nothing, and they never touch.
        w.Run(30f);
        // The closed ring brings both trains past the end rail again during these 30 seconds, so a
        // count of 2 shows that repeats are ignored.
        Assert.Equal(2, w.Level.reachedTrainCount);
        Assert.False(w.Trains.lockTrains);
    }

    [Fact]
    public void A_collision_shows_the_lost_panel_keeps_the_saved_mark_and_play_again_replays_the_level()
    {
        using var w = new LevelWorld().Open(8);
        // Only the gap behind the end rail: the second train runs round into the first, which waits at the other gap.
        RailConnectionPoint behind = w.Rails.rails.SelectMany(r => r.GetFreeConnectionPoints()).Where(p => !p.isInput).OrderBy(p => p.point.X).First();
        // The gap chosen is the free output with the smallest X; the one with the largest X stays
        // open and stops the first train.
        w.Choose(behind.rail);
        w.ClickCard("Straight");
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 40 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Lost);
        Assert.False(w.Screen.markImage.GameObject.ActiveInHierarchy);
        Assert.False(w.Screen.nextButton.GameObject.ActiveInHierarchy);
        Assert.Equal(0, w.Screen.rewardsContent.Transform.ChildCount);
        // Open added this record with mark 0, and a loss must neither raise it nor unlock level 9.
        Assert.Equal(0, w.Data.unlockedLevels.Find(r => r.levelIndex == 8).mark);
        Assert.DoesNotContain(w.Data.unlockedLevels, r => r.levelIndex == 9);

        w.Press(w.Screen.restartButton);
        w.Step(3);
        Assert.False(w.Screen.endUI.ActiveSelf);
        // Level 8 has index 7, so the same level is played again and not the next one.
        Assert.Equal(7, w.Store.currentlyPlayingLevelIndex);
        Assert.Equal(20, w.Level.budget);
        // Both gaps are open again, so the straight laid before the collision is gone and its
        // price is back in the budget.
        Assert.Equal(2, w.FreeOutputs().Count());
        Assert.Equal(2, w.Trains.trains.Count);
        Assert.False(w.Trains.lockTrains);
    }

    [Fact]
    public void A_pass_stays_a_pass_when_the_running_trains_touch_afterwards()
    {
        using var w = new LevelWorld().Open(1);
        w.Story.HidePanel();
        w.DragCard("Straight", new Vector3(-2f, 0f, 0f));
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 30 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed);
        // The trains run on under the panel; a touch now (as the contact code reports it) ends nothing more.
        w.Trains.OnTrainsCollided();
        // One frame gives a wrongly accepted collision the chance to change the panel before it is
        // checked.
        w.Step();
        Assert.True(w.Passed);
        Assert.False(w.Lost);
        Assert.True(w.Screen.nextButton.GameObject.ActiveInHierarchy);
        // The saved mark must survive the touch as well as the panel.
        Assert.Equal(3, w.Data.unlockedLevels.Find(r => r.levelIndex == 1).mark);
    }

    /// <summary>
    /// The mirror case of the lost panel test: here the gap with the largest X is filled and the
    /// one with the smallest X stays open.
    /// </summary>
    [Fact]
    public void Filling_only_one_gap_of_the_ring_lets_the_trains_run_into_each_other()
    {
        using var w = new LevelWorld().Open(8);
        RailConnectionPoint before = w.Rails.rails.SelectMany(r => r.GetFreeConnectionPoints()).Where(p => !p.isInput).OrderBy(p => p.point.X).Last();
        w.Choose(before.rail);
        w.ClickCard("Straight");
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 40 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Lost);
    }

    [Fact]
    public void A_star_holds_the_train_fills_the_last_indicator_first_and_a_reset_puts_every_star_back()
    {
        using var w = new LevelWorld().Open(5);
        w.Story.HidePanel();
        CollectableUIManager row = Objects.FindObjectOfType<CollectableUIManager>();
        Assert.Equal(3, row.collectableUIs.Count);
        Assert.All(row.collectableUIs, i => Assert.False(i.fill.ActiveSelf));
        // The places are noted before the run, to compare with them after the reset.
        Vector3[] places = Objects.FindObjectsOfType<TrainCollectable>().Select(c => c.Transform.Position).ToArray();
        Assert.Equal(3, places.Length);
        Assert.All(Objects.FindObjectsOfType<TrainCollectable>(), c => Assert.False(c.isSelectable));

        w.Press(w.UI.playStopButton);
        CarpetRails.Trains.Train train = w.Trains.trains[0];
        for (int i = 0; i < 60 * 20 && w.Level.collectedCount < 1; i++) w.Step();
        Assert.Equal(1, w.Level.collectedCount);
        // The row fills from its end: the first star lights index 2, the second index 1.
        Assert.True(row.collectableUIs[2].fill.ActiveSelf);
        Assert.False(row.collectableUIs[1].fill.ActiveSelf);
        // Held for the collectable's stop duration, then on it goes and the star is gone.
        Vector3 held = train.Transform.Position;
        // The two runs bracket the hold: after 0.8 of it the train must still stand, and after 1.2
        // of it plus half a second it must have moved on.
        w.Run(LevelTemplates.CollectableHold * 0.8f);
        Assert.True(Vector3.Distance(held, train.Transform.Position) < 0.01f, "the train should wait at the star");
        w.Run(LevelTemplates.CollectableHold * 0.4f + 0.5f);
        Assert.True(Vector3.Distance(held, train.Transform.Position) > 0.5f, "the train should go on after its wait");
        Assert.Equal(2, Objects.FindObjectsOfType<TrainCollectable>().Count);
        for (int i = 0; i < 60 * 20 && w.Level.collectedCount < 2; i++) w.Step();
        Assert.True(row.collectableUIs[1].fill.ActiveSelf);

        // Reset in the middle of the run: every star back where the level has it, the row empty, the counts at 0.
        w.Press(w.UI.resetButton);
        // The reset gets two frames to finish before the stars are looked up again.
        w.Step(2);
        Assert.Equal(0, w.Level.collectedCount);
        Assert.Equal(0, w.Level.reachedTrainCount);
        Vector3[] again = Objects.FindObjectsOfType<TrainCollectable>().Select(c => c.Transform.Position).ToArray();
        // Both sides are sorted by X because the order in which the search returns objects is not
        // part of the rule.
        Assert.Equal(places.OrderBy(p => p.X), again.OrderBy(p => p.X));
        Assert.Equal(3, row.collectableUIs.Count);
        Assert.All(row.collectableUIs, i => Assert.False(i.fill.ActiveSelf));

        // The level can still be passed with all three stars.
        w.Choose(w.RailAt(new Vector3(-6f, 0f, 0f)));
        w.ClickCard("Straight");
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 40 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed);
        // Mark 3 needs all three stars here, so the ones put back by the reset can be collected
        // again.
        Assert.Equal(3, w.Data.unlockedLevels.Find(r => r.levelIndex == 5).mark);
    }

    [Fact]
    public void The_result_panel_shows_the_marks_stars_and_the_rewards_pictures_and_next_opens_the_next_level()
    {
        using var w = new LevelWorld().Open(2);
        w.ReadStory();
        w.Choose(w.RailAt(new Vector3(-6f, 0f, 4f)));
        w.ClickCard("Curve right");
        w.ClickCard("Curve right");
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 40 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed);
        Assert.Same(LevelPictures.ByMark[2], w.Screen.markImage.Sprite);
        Assert.False(w.Screen.lostText.GameObject.ActiveInHierarchy);
        RawImage[] rewards = w.Screen.rewardsContent.GetComponentsInChildren<RawImage>();
        // Each reward shows the picture that the store's rail list holds for its type; this level
        // gives only EEL.
        Assert.Equal(new[] { RailType.EEL }.Select(t => w.Store.allRails.Find(r => r.railType == t).railImage), rewards.Select(r => r.Texture));
        Assert.Contains(RailType.EEL, w.Data.playerRails);
        Assert.DoesNotContain(RailType.EER, w.Data.playerRails);

        w.Press(w.Screen.nextButton);
        w.Step(3);
        // Level 2 has index 1, so next leads to index 2, which is level 3.
        Assert.Equal(2, w.Store.currentlyPlayingLevelIndex);
        Assert.Equal("Which Way?", w.Store.levels[2].levelName);
        Assert.True(w.Story.storyPanel.GameObject.ActiveSelf);
        Assert.Equal(10, w.Level.budget);
    }

    [Fact]
    public void The_last_level_passed_shows_no_next_button()
    {
        using var w = new LevelWorld().Open(ShippedLevels.Count);
        // The prizes are set by hand so that the panel has several tiles to lay out.
        w.Level.levelRailPrize = new[] { RailType.T, RailType.H };
        // Ending the level directly counts as a pass, without laying track or running a train.
        w.Level.EndLevel();
        w.Step();
        Assert.True(w.Passed);
        // Each reward stands on its own tile with its name, side by side.
        RectTransform[] tiles = w.Screen.rewardsContent.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()).ToArray();
        // Two tiles come from the rail prizes set above; the third, the passenger platform, is not
        // one of them.
        Assert.Equal(3, tiles.Length);
        Assert.Equal(new[] { "Three-way switch", "Y switch", "Passenger platform" }, tiles.Select(t => t.GameObject.GetComponentInChildren<Text>().Content));
        for (int i = 1; i < tiles.Length; i++) Assert.True(tiles[i].ScreenRect.X >= tiles[i - 1].ScreenRect.XMax, "reward tiles should not overlap");
        Assert.False(w.Screen.nextButton.GameObject.ActiveInHierarchy);
        Assert.True(w.Screen.restartButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Marks_unlocks_and_rewards_outlive_a_restart_and_the_rewards_are_in_the_free_build_bar()
    {
        // A folder handed to LevelWorld is not deleted when that world is disposed, so the second
        // world can read what the first saved, and this test has to delete it. The GUID keeps test
        // runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "cr-level-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new LevelWorld(folder: folder).Open(1))
            {
                w.Story.HidePanel();
                w.DragCard("Straight", new Vector3(-2f, 0f, 0f));
                w.Press(w.UI.playStopButton);
                for (int i = 0; i < 60 * 30 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
                Assert.True(w.Passed);
            }
            // The first world is already disposed here, so everything checked below comes from the
            // saved files.
            using (var again = new LevelWorld(folder: folder))
            {
                Assert.Equal(3, again.Data.unlockedLevels.Find(r => r.levelIndex == 1).mark);
                Assert.True(LevelLauncher.IsUnlocked(2));
                Assert.Contains(RailType.A2, again.Data.playerRails);
                again.Host.World.Scenes.LoadNow(CalmScene.Name);
                again.Step(3);
                // Card throws when the open tab has no card of that name, so a missing reward
                // fails either way.
                Assert.NotNull(again.Card("Long straight"));
            }
        }
        finally
        {
            // The folder may not exist if the first world failed early; the check keeps that
            // failure from being hidden by another.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_level_asked_for_at_start_opens_after_the_entrance_has_started()
    {
        using var w = new LevelWorld();
        w.Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        // The component is added after the entrance is loaded but before its first frame, so the
        // request is there before the entrance has started.
        new GameObject("Open Level").AddComponent<OpenLevelAtStart>().number = 1;
        w.Step(3);
        Assert.Equal(LevelScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        // Three rails of type A show that the level's track was really laid, not just that the
        // scene changed.
        Assert.Equal(3, w.Rails.rails.Count(r => r.railType == RailType.A));
        Assert.True(w.UI.playStopButton.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// In a new game only level 1 is open. The rows cover a locked level, numbers past either end
    /// of the range, and a level that may be opened, for which the reason is null.
    /// </summary>
    [Theory]
    [InlineData(3, "Level 3 is locked: pass level 2 first.")]
    [InlineData(16, "There is no level 16: the game has levels 1 to 15.")]
    [InlineData(-1, "There is no level -1: the game has levels 1 to 15.")]
    [InlineData(1, null)]
    public void A_locked_or_missing_level_is_refused_with_a_reason(int number, string refusal)
    {
        using var w = new LevelWorld();
        Assert.Equal(refusal, LevelLauncher.Refusal(number));
        // Open must agree with Refusal: it succeeds exactly when there is no reason against it.
        Assert.Equal(refusal == null, LevelLauncher.Open(number, out _));
    }
}
