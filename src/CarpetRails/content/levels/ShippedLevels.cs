using CarpetRails.Data;
using static CarpetRails.Data.RailType;

namespace CarpetRails.Content.Levels;

/// <summary>
/// The levels that come with the game, in playing order. They teach one thing at a time: fill a gap, go round a
/// bend, set a switch, spend coins wisely, take the stars, climb over a line, merge two lines, run two trains,
/// switch while the trains run, and then a few puzzles that put these together. Each level's track is fixed; the
/// train stands on the start rail behind a buffer, and the chequered end rail is where it must go.
/// </summary>
public static class ShippedLevels
{
    /// <summary>Level number → how to build it; <see cref="Create"/> numbers them in this order.</summary>
    private static readonly Func<LevelData>[] Builders =
    {
        FillTheGap, RoundTheBend, WhichWay, CountTheCoins, ShinyStars, OverTheBridge, JoinTheLine, TwoTrains,
        QuickSwitch, AroundTheCorner, SwitchAndFill, StarsInTheGap, HighStars, TwoTrainsTwoStars, TheGrandTour,
    };

    public static int Count => Builders.Length;

    public static CreatedLevels Create()
    {
        var levels = new CreatedLevels();
        for (int i = 0; i < Builders.Length; i++)
        {
            LevelData level = Builders[i]();
            level.levelIndex = i + 1;
            levels.createdLevels.Add(level);
        }
        return levels;
    }

    // ---------------------------------------------------------------- 1 to 5: one idea each

    /// <summary>One straight closes the gap.</summary>
    private static LevelData FillTheGap()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-12f, 0f), extra: 1);
        Finish(plan, gap.Ahead(4f));
        return Level("Fill the Gap", plan, 20, Allow(A), reward: Rewards(rails: new[] { A2 }));
    }

    /// <summary>Two right curves turn the track towards the end rail.</summary>
    private static LevelData RoundTheBend()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-10f, 4f), extra: 1);
        RailPose after = new LevelPlan().Chain(gap, ER, ER);
        Finish(plan, after);
        return Level("Round the Bend", plan, 30, Allow(A, EL, ER), reward: Rewards(rails: new[] { EEL }));
    }

    /// <summary>The switch sends the train to a dead end until the player changes its way.</summary>
    private static LevelData WhichWay()
    {
        var plan = new LevelPlan();
        RailPose at = Start(plan, RailPose.At(-12f, 0f));
        plan.Rail(F1, at, out RailPose[] ways);
        plan.Chain(ways[0], A, L);
        Finish(plan, plan.Lay(ER, ways[1]));
        return Level("Which Way?", plan, 10, Allow(A), reward: Rewards(rails: new[] { H }));
    }

    /// <summary>Three straights cost more than the budget; one extra-long straight fits it exactly.</summary>
    private static LevelData CountTheCoins()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-14f, 0f), extra: 1);
        Finish(plan, gap.Ahead(12f));
        return Level("Count the Coins", plan, 25, Allow(A, A3), reward: Rewards(rails: new[] { A3 }));
    }

    /// <summary>Three stars on the track, one after the gap.</summary>
    private static LevelData ShinyStars()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-14f, 0f), extra: 2);
        RailPose end = plan.Chain(gap.Ahead(4f), A);
        Finish(plan, end);
        plan.Collectable(RailPose.At(-8f, 0f), 0f);
        plan.Collectable(RailPose.At(-4f, 0f), 0f);
        plan.Collectable(RailPose.At(4f, 0f), 0f);
        return Level("Shiny Stars", plan, 10, Allow(A), reward: Rewards(envs: new[] { EnvType.OT }));
    }

    // ---------------------------------------------------------------- 6 to 9: new pieces and more trains

    /// <summary>A line crosses the way; a ramp, a bridge and a ramp down lead over it.</summary>
    private static LevelData OverTheBridge() => Bridge("Over the Bridge", stars: false, Rewards(rails: new[] { T }));

    /// <summary>The train's line and the main line end side by side; a merging switch joins both to the end rail.</summary>
    private static LevelData JoinTheLine()
    {
        var plan = new LevelPlan();
        plan.Chain(Backstop(plan, RailPose.At(-14f, 0f)), A, A);
        Start(plan, RailPose.At(-14f, Content.Rails.RailUnits.TrackSpacing), extra: 1);
        Finish(plan, RailPose.At(-2f, 0f));
        return Level("Join the Line", plan, 30, Allow(A, G1, G2), reward: Rewards(rails: new[] { G1 }));
    }

    /// <summary>Two trains on a ring with two gaps; once closed they follow each other round and both pass the end rail.</summary>
    private static LevelData TwoTrains() => Ring("Two Trains", stars: false, Rewards(trains: new[] { TrainType.AA }));

    /// <summary>
    /// A ring with a switch out to the end rail and a star on each far side: the train must go round once for the
    /// stars, and the switch is changed while it runs.
    /// </summary>
    private static LevelData QuickSwitch()
    {
        var plan = new LevelPlan();
        plan.Rail(F2, RailPose.At(-4f, -4f), out RailPose[] ways);
        RailPose p = plan.Chain(ways[0], A, EL, EL);
        RailPose side2 = p;
        p = plan.Chain(p, A, EL, EL);
        p = plan.Lay(A, p, out uint startId, start: true);
        plan.Train(TrainType.A, startId, p.Ahead(-4f));
        p = plan.Chain(p, A, EL, EL);
        RailPose side4 = p;
        plan.Chain(p, A, EL, EL);
        Finish(plan, plan.Lay(EL, ways[1]));
        plan.Collectable(side2, 2f);
        plan.Collectable(side4, 2f);
        return Level("Quick Switch", plan, 10, Allow(A), reward: Rewards(envs: new[] { EnvType.cylinderPlatform }));
    }

    // ---------------------------------------------------------------- 10 to 15: puzzles

    /// <summary>A straight, two curves and a straight round the corner, for exactly the coins there are.</summary>
    private static LevelData AroundTheCorner()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-12f, -4f), extra: 1);
        RailPose after = new LevelPlan().Chain(gap, A, EL, EL, A);
        Finish(plan, after);
        return Level("Around the Corner", plan, 44, Allow(A, EL, ER), reward: Rewards(rails: new[] { EER }));
    }

    /// <summary>Change the switch, then fill the gap on the branch.</summary>
    private static LevelData SwitchAndFill()
    {
        var plan = new LevelPlan();
        RailPose at = Start(plan, RailPose.At(-12f, 0f));
        plan.Rail(F1, at, out RailPose[] ways);
        plan.Chain(ways[0], A, L);
        RailPose gap = plan.Chain(ways[1], ER, A);
        Finish(plan, gap.Ahead(4f));
        return Level("Switch and Fill", plan, 10, Allow(A), reward: Rewards(envs: new[] { EnvType.R1 }));
    }

    /// <summary>Two of the three stars lie in the gap: only a track through them takes them.</summary>
    private static LevelData StarsInTheGap()
    {
        var plan = new LevelPlan();
        RailPose gap = Start(plan, RailPose.At(-14f, 0f), extra: 1);
        Finish(plan, gap.Ahead(8f));
        plan.Collectable(RailPose.At(-8f, 0f), 0f);
        plan.Collectable(gap, 2f);
        plan.Collectable(gap, 6f);
        return Level("Stars in the Gap", plan, 20, Allow(A, A2), reward: Rewards(envs: new[] { EnvType.ST }));
    }

    /// <summary>The bridge again, with a star on top of it.</summary>
    private static LevelData HighStars() => Bridge("High Stars", stars: true, Rewards(envs: new[] { EnvType.Sycamore }));

    /// <summary>The ring of two trains with a star in each gap.</summary>
    private static LevelData TwoTrainsTwoStars() => Ring("Two Trains, Two Stars", stars: true, Rewards(rails: new[] { G2 }));

    /// <summary>Switch, a long gap on the branch that only the long straight fits within the coins, and stars on the way.</summary>
    private static LevelData TheGrandTour()
    {
        var plan = new LevelPlan();
        RailPose at = Start(plan, RailPose.At(-14f, 0f), extra: 1);
        plan.Rail(F1, at, out RailPose[] ways);
        plan.Chain(ways[0], A, L);
        RailPose gap = plan.Lay(ER, ways[1]);
        Finish(plan, gap.Ahead(8f));
        // Stars after the end rail's start would come too late: the run ends as the train reaches the end rail.
        plan.Collectable(RailPose.At(-8f, 0f), 0f);
        plan.Collectable(gap, 2f);
        plan.Collectable(gap, 6f);
        return Level("The Grand Tour", plan, 19, Allow(A, A2), reward: Rewards(envs: new[] { EnvType.PassangerPlatform }));
    }

    // ---------------------------------------------------------------- shared layouts

    /// <summary>The line the train starts on, a ramp up, a bridge and a ramp down over a line across its way.</summary>
    private static LevelData Bridge(string name, bool stars, LevelContentData reward)
    {
        var plan = new LevelPlan();
        RailPose climb = Start(plan, RailPose.At(-21f, 0f), extra: 1);
        // The bridge will stand from x −1 to 3; the other line crosses beneath its middle.
        RailPose across = Backstop(plan, RailPose.At(1f, -7f, -90f));
        plan.Chain(across, A, A, A, L);
        Finish(plan, RailPose.At(15f, 0f));
        if (stars)
        {
            plan.Collectable(RailPose.At(-15f, 0f), 0f);
            plan.Collectable(new System.Numerics.Vector3(1f, Content.Rails.RailUnits.FloorHeight, 0f));
        }
        return Level(name, plan, 64, Allow(A, NUp, P, NDown), reward);
    }

    /// <summary>
    /// A ring of four sides, each corner two left curves: two trains on opposite sides, and a gap before each of
    /// them, so that untouched each stops at a gap and only one passes the end rail.
    /// </summary>
    private static LevelData Ring(string name, bool stars, LevelContentData reward)
    {
        var plan = new LevelPlan();
        RailPose p = plan.Lay(A, RailPose.At(-4f, -4f), out uint first, start: true);
        plan.Train(TrainType.A, first, RailPose.At(-4f, -4f));
        RailPose gap1 = plan.Chain(p, A, EL, EL);
        RailPose side3 = plan.Chain(gap1.Ahead(4f), EL, EL);
        p = plan.Lay(A, side3, out uint second, start: true);
        plan.Train(TrainType.A, second, side3);
        p = plan.Lay(A, p, end: true);
        RailPose gap2 = plan.Chain(p, EL, EL);
        plan.Chain(gap2.Ahead(4f), EL, EL);
        if (stars)
        {
            plan.Collectable(gap1, 2f);
            plan.Collectable(gap2, 2f);
        }
        return Level(name, plan, 20, Allow(A), reward);
    }

    /// <summary>A buffer behind the start, the start rail with the train, and <paramref name="extra"/> fixed straights; gives where the track ends.</summary>
    private static RailPose Start(LevelPlan plan, RailPose at, int extra = 0)
    {
        RailPose p = plan.Lay(A, Backstop(plan, at), out uint id, start: true);
        plan.Train(TrainType.A, id, at);
        for (int i = 0; i < extra; i++) p = plan.Lay(A, p);
        return p;
    }

    /// <summary>A buffer stop facing back from <paramref name="at"/>, so that nothing runs off behind the start; gives the same place.</summary>
    private static RailPose Backstop(LevelPlan plan, RailPose at)
    {
        plan.Lay(L, at.Reversed);
        return at;
    }

    /// <summary>The end rail at <paramref name="at"/> and a buffer stop after it.</summary>
    private static void Finish(LevelPlan plan, RailPose at) => plan.Lay(L, plan.Lay(A, at, end: true));

    // ---------------------------------------------------------------- the rules

    private static LevelContentData Allow(params RailType[] rails) => new() { levelRails = rails.ToList() };

    private static LevelContentData Rewards(RailType[] rails = null, EnvType[] envs = null, TrainType[] trains = null) => new()
    {
        rewardRails = rails?.ToList() ?? new List<RailType>(),
        rewardEnvs = envs?.ToList() ?? new List<EnvType>(),
        rewardTrains = trains?.ToList() ?? new List<TrainType>(),
    };

    private static LevelData Level(string name, LevelPlan plan, int budget, LevelContentData allowed, LevelContentData reward)
    {
        var rules = new LevelContentData
        {
            levelName = name,
            budget = budget,
            levelRails = allowed.levelRails,
            levelEnvs = new List<EnvType>(),
            levelTrains = new List<TrainType>(),
            rewardRails = reward.rewardRails,
            rewardEnvs = reward.rewardEnvs,
            rewardTrains = reward.rewardTrains,
        };
        return new LevelData { levelName = name, levelContent = rules, levelSceneIndex = -1, levelData = plan.Scene, isMaster = true };
    }
}
