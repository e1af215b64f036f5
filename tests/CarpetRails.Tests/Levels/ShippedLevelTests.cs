/*
 * Checks the shipped levels both as data, by listing what ShippedLevels creates, and as play, by
 * driving a LevelWorld with card, pointer and button actions. Level numbers run from 1 to
 * ShippedLevels.Count and are the keys of two tables: Solutions is applied before play is pressed,
 * WhileRunning after it, for the levels that have an entry there. The building helpers first
 * choose a rail and then click cards or the switch button, because those act on the chosen rail.
 * Each played case opens its own world and disposes it at the end.
 */
using System.Numerics;
using CarpetRails.Content.Levels;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Tests.Levels;

/// <summary>
/// Every shipped level is played through the game screen by its intended solution (item bar, pointer, buttons) and
/// passes with three stars within its budget; pressing play on the untouched level does not pass it.
/// </summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Follows ShippedLevels.Count, so a new level joins the theories by itself; it then also needs
    /// an entry in Solutions, or the lookup there throws KeyNotFoundException.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= ShippedLevels.Count; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void Each_shipped_level_is_fixed_named_and_grows_the_kit_with_a_reward_of_its_own()
    {
        List<LevelData> levels = ShippedLevels.Create().createdLevels;
        Assert.True(levels.Count >= 15);
        // Compares order as well as content: 1, 2, 3 passes, while 1, 3, 2 or a gap fails. The
        // theories open levels by these numbers.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.levelIndex));
        Assert.All(levels, l =>
        {
            Assert.True(l.isMaster);
            Assert.Equal(-1, l.levelSceneIndex);
            Assert.InRange(l.levelName.Length, 3, 24);
            Assert.NotEmpty(l.levelData.trainsData);
            Assert.Single(l.levelData.railsData, r => r.isEnd);
            Assert.All(l.levelData.railsData, r => Assert.True(r.isStatic));
            Assert.NotEmpty(l.levelContent.levelRails);
        });
        // The prefix keeps the kinds apart, so a rail and a piece of scenery whose values print
        // alike still count as two rewards.
        string[] rewards = levels.SelectMany(l => l.levelContent.rewardRails.Select(r => "rail " + r)
            .Concat(l.levelContent.rewardEnvs.Select(e => "scenery " + e)).Concat(l.levelContent.rewardTrains.Select(t => "train " + t))).ToArray();
        // Distinct drops repeats, so the sequences differ in length as soon as one reward is given
        // twice, be it within one level or by two levels.
        Assert.Equal(rewards.Distinct(), rewards);
        Assert.All(levels, l => Assert.True(l.levelContent.rewardRails.Count + l.levelContent.rewardEnvs.Count + l.levelContent.rewardTrains.Count > 0));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Pressing_play_on_the_untouched_level_does_not_pass_it(int number)
    {
        using var w = new LevelWorld().Open(number);
        w.Press(w.UI.playStopButton);
        w.Run(60f);
        Assert.False(w.Screen.endUI.ActiveSelf, "the result panel should not open");
        // For the last level number + 1 names no shipped level, so there the closed panel and the
        // zero mark carry the test.
        Assert.DoesNotContain(w.Data.unlockedLevels, r => r.levelIndex == number + 1);
        Assert.Equal(0, w.Data.unlockedLevels.Find(r => r.levelIndex == number).mark);
    }

    /// <summary>The intended solution of each level, as a player does it.</summary>
    private static readonly Dictionary<int, Action<LevelWorld>> Solutions = new()
    {
        [1] = w => w.DragCard("Straight", new Vector3(-2f, 0f, 0f)),
        [2] = w => Build(w, new Vector3(-6f, 0f, 4f), "Curve right", "Curve right"),
        [3] = w => ChangeWay(w, new Vector3(-8f, 0f, 0f)),
        [4] = w => Build(w, new Vector3(-10f, 0f, 0f), "Extra-long straight"),
        [5] = w => Build(w, new Vector3(-6f, 0f, 0f), "Straight"),
        [6] = w => Build(w, new Vector3(-17f, 0f, 0f), "Ramp up", "Bridge", "Ramp down"),
        [7] = w => Build(w, new Vector3(-10f, 0f, 0f), "Merge left"),
        [8] = FillTheRing,
        [9] = w => { },
        [10] = w => Build(w, new Vector3(-8f, 0f, -4f), "Straight", "Curve left", "Curve left", "Straight"),
        [11] = w =>
        {
            ChangeWay(w, new Vector3(-8f, 0f, 0f));
            // Single throws unless exactly one free output lies in this region, so a layout change
            // that frees a second end there stops the test here instead of building in the wrong
            // place.
            BuildAfter(w, w.FreeOutputs().Single(p => p.X > -2f && p.Z > 1f), "Straight");
        },
        [12] = w => Build(w, new Vector3(-10f, 0f, 0f), "Long straight"),
        [13] = w => Build(w, new Vector3(-17f, 0f, 0f), "Ramp up", "Bridge", "Ramp down"),
        [14] = FillTheRing,
        [15] = w =>
        {
            ChangeWay(w, new Vector3(-6f, 0f, 0f));
            BuildAfter(w, w.FreeOutputs().Single(p => p.Z > 1f), "Long straight");
        },
    };

    /// <summary>What the player does once the trains run (only the level that asks for a switch on the way).</summary>
    private static readonly Dictionary<int, Action<LevelWorld>> WhileRunning = new()
    {
        [9] = w =>
        {
            // Steps until two items are collected; the cap of 3600 steps turns a train that never
            // gets there into a failure of the next assert instead of an endless loop.
            for (int i = 0; i < 60 * 60 && w.Level.collectedCount < 2; i++) w.Step();
            Assert.Equal(2, w.Level.collectedCount);
            w.Run(1.5f);
            // ChangeWay also asserts that the output changed, so a switch that would not turn
            // under running trains fails here and not later as a level that was not passed.
            ChangeWay(w, new Vector3(-4f, 0f, -4f));
        },
    };

    /// <summary>
    /// Yields every level twice, once per platform, so fifteen levels give thirty cases: 1 Desktop,
    /// 1 Android, 2 Desktop and so on.
    /// </summary>
    public static TheoryData<int, RuntimePlatform> NumbersOnBothPaths()
    {
        var data = new TheoryData<int, RuntimePlatform>();
        for (int n = 1; n <= ShippedLevels.Count; n++)
        {
            data.Add(n, RuntimePlatform.Desktop);
            data.Add(n, RuntimePlatform.Android);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NumbersOnBothPaths))]
    public void The_intended_solution_passes_with_three_stars_within_the_budget(int number, RuntimePlatform platform)
    {
        using var w = new LevelWorld(platform).Open(number);
        // Only the first five levels tell a story, so later ones must not be asked for its text.
        if (number <= 5) Assert.NotEmpty(w.ReadStory());
        Solutions[number](w);
        // Measured before play, so it covers the building alone. A solution that lays nothing, as
        // for level 9, leaves the budget at its upper limit, which InRange accepts.
        Assert.InRange(w.Level.budget, 0, w.Level.startingBudget);
        w.Press(w.UI.playStopButton);
        if (WhileRunning.TryGetValue(number, out Action<LevelWorld> act)) act(w);
        // Stops at the first step that shows the result panel, or after 5400 steps. Steps already
        // spent in WhileRunning do not count towards this limit.
        for (int i = 0; i < 90 * 60 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed, $"level {number} should be passed");
        Assert.Equal(3, w.Data.unlockedLevels.Find(r => r.levelIndex == number).mark);
        // The last level has no successor to unlock, so it is left out.
        if (number < ShippedLevels.Count) Assert.Contains(w.Data.unlockedLevels, r => r.levelIndex == number + 1);
        // Any entry of Warning or above fails the level, even a passed one; only messages that
        // mention the sound device are let through.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("sound device"));
    }

    /// <summary>Chooses the fixed rail laid from <paramref name="railInput"/> and clicks cards; each new piece joins the last.</summary>
    private static void Build(LevelWorld w, Vector3 railInput, params string[] cards)
    {
        w.Choose(w.RailAt(railInput));
        foreach (string card in cards) w.ClickCard(card);
    }

    /// <summary>Chooses the rail whose free output lies at <paramref name="output"/> and clicks cards.</summary>
    private static void BuildAfter(LevelWorld w, Vector3 output, params string[] cards)
    {
        // Free inputs are skipped because only an output can be built on from here. The tolerance
        // of 0.05 absorbs rounding in the laid positions, and First throws when no output lies
        // there.
        Rail r = w.Rails.rails.First(x => x.GetFreeConnectionPoints().Any(p => !p.isInput && Vector3.Distance(p.point, output) < 0.05f));
        w.Choose(r);
        foreach (string card in cards) w.ClickCard(card);
    }

    /// <summary>
    /// Turns the switch laid from the given input point and proves that it turned. The old output
    /// is read before the press, and NotSame compares references, so a press without effect fails
    /// even though the rail still has an output.
    /// </summary>
    private static void ChangeWay(LevelWorld w, Vector3 switchInput)
    {
        Rail sw = w.RailAt(switchInput);
        w.Choose(sw);
        RailConnectionPoint before = sw.currentOutputPoint;
        w.Press(w.UI.changeRailWayButton);
        Assert.NotSame(before, sw.currentOutputPoint);
    }

    /// <summary>A straight into each gap of the ring.</summary>
    private static void FillTheRing(LevelWorld w)
    {
        // ToArray fixes the list of gaps before the first piece is laid, since each new straight
        // changes which outputs are free. Each gap is then found again by its point.
        foreach (Vector3 end in w.FreeOutputs().ToArray()) BuildAfter(w, end, "Straight");
        w.Click(new Vector3(0f, 0f, -12f));
    }
}
