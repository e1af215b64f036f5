/*
 * Checks that deleting, moving, adding and replacing self-made levels keeps the level numbers, the
 * progress records and the save file in step. Started builds a world with levels A, B and C behind
 * three shipped ones, Run turns an operation name into a call on the manager, and the Edits table
 * holds the expected outcomes. Positions count from zero through the combined list while numbers
 * count from one, so A, B and C sit at positions 3, 4 and 5 with numbers 4, 5 and 6. The last test
 * does the same edits on a separate level asset, whose positions start at its own first level.
 */
using CarpetRails.Data;

namespace CarpetRails.Tests.Data;

/// <summary>Self-made levels A, B, C (numbers 4 to 6) after three shipped levels.</summary>
public class SelfMadeLevelTests
{
    /// <summary>
    /// The three texts are looked up in the log as they stand, spelling included, so changing one
    /// only here makes the edit tests fail.
    /// </summary>
    private const string MasterDelete = "One of the levels you wnat to edit is master!";
    private const string MasterLeft = "One of the levels you want to edit is master!";
    private const string MasterRight = "One of the levels you wnat to edit is master or out of bound!";

    /// <summary>
    /// Flags the level named by master; null flags none. Levels and progress are added before
    /// Start, and the caller disposes of the world it gets.
    /// </summary>
    private static StoreWorld Started(string master = null)
    {
        var w = new StoreWorld();
        int number = 4;
        foreach (string name in new[] { "A", "B", "C" })
        {
            var rules = new LevelContentData { levelName = name };
            w.FirstRun.playerCreatedLevels.Add(new LevelData
            {
                levelName = name, levelContent = rules, levelIndex = number++, levelSceneIndex = -1,
                levelData = new CalmSceneData { imagePath = "" }, isMaster = name == master,
            });
        }
        // Unlocked out of order: 5 before 4.
        foreach (int level in new[] { 1, 2, 3, 5, 4, 6 })
        {
            // The mixed order lets a test tell whether a record was changed by its number or by
            // its place in the list.
            w.FirstRun.unlockedLevels.Add(new PlayerLevelData(level, 2));
        }
        return w.Start();
    }

    private static void Run(GameDataManager m, string op, int position)
    {
        switch (op)
        {
            case "delete": m.DeleteLevel(position); break;
            case "left": m.MoveLevelToLeft(position); break;
            default: m.MoveLevelToRight(position); break;
        }
    }

    /// <summary>
    /// Deleting position 4 removes B, number 5: C drops from 6 to 5, and records of 5 or more drop
    /// by one, so 5, 4, 6 becomes 4, 4, 5. No record is removed. Moving position 4 to the left
    /// swaps A and B, and 5, 4, 6 becomes 4, 5, 6. In rows that carry a message the levels and the
    /// records stay as they were.
    /// </summary>
    public static TheoryData<string, int, string, string, int[], int[], string> Edits => new()
    {
        // op, position, master, names after, numbers after, progress numbers after, message
        { "delete", 4, null, "AC", [4, 5], [1, 2, 3, 4, 4, 5], null },
        { "delete", 3, null, "BC", [4, 5], [1, 2, 3, 4, 3, 5], null },
        { "left", 4, null, "BAC", [4, 5, 6], [1, 2, 3, 4, 5, 6], null },
        { "left", 5, null, "ACB", [4, 5, 6], [1, 2, 3, 5, 5, 6], null },
        { "left", 3, null, "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterLeft },
        { "right", 3, null, "BAC", [4, 5, 6], [1, 2, 3, 4, 5, 6], null },
        { "right", 5, null, "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterRight },
        { "delete", 4, "B", "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterDelete },
        { "left", 5, "B", "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterLeft },
        { "left", 4, "B", "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterLeft },
        { "right", 4, "B", "ABC", [4, 5, 6], [1, 2, 3, 5, 4, 6], MasterRight },
        // The right neighbour's master flag is not asked.
        { "right", 3, "B", "BAC", [4, 5, 6], [1, 2, 3, 4, 5, 6], null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditsRenumberLevelsAndProgressAndAlwaysSave(string op, int position, string master,
        string names, int[] numbers, int[] progress, string message)
    {
        using var w = Started(master);
        var list = w.Manager.levels;
        // Counted after the start, so saves made while starting up don't matter.
        int saves = w.Saves;

        Run(w.Manager, op, position);

        Assert.Equal(names, string.Concat(w.Data.playerCreatedLevels.Select(l => l.levelName)));
        Assert.Equal(numbers, w.Data.playerCreatedLevels.Select(l => l.levelIndex));
        Assert.Equal(progress, w.Data.unlockedLevels.Select(r => r.levelIndex));
        // Exactly the expected message may appear; the other two must be absent, and null expects
        // none of them.
        Assert.Equal(message == null ? [] : [message], new[] { MasterDelete, MasterLeft, MasterRight }.Where(w.Log.Contains));
        // One save is expected per edit, even when the edit was refused.
        Assert.Equal(saves + 1, w.Saves);
        // The combined list must be refilled in place, so code that already holds it sees the
        // change.
        Assert.Same(list, w.Manager.levels);
        Assert.Equal([.. w.Shipped.createdLevels, .. w.Data.playerCreatedLevels], w.Manager.levels);
        // The file must match a fresh write of the data in memory, byte for byte.
        Assert.Equal(GameDataWriter.ToBytes(w.Data), File.ReadAllBytes(w.SavePath));
    }

    /// <summary>
    /// Positions 1 and 2 hold shipped levels, 6 lies just past the last self-made level, and -1
    /// precedes the list.
    /// </summary>
    [Theory]
    [InlineData("delete", 1)]
    [InlineData("left", 2)]
    [InlineData("right", 6)]
    [InlineData("delete", -1)]
    public void PositionsOutsideTheSelfMadeLevelsChangeNothing(string op, int position)
    {
        using var w = Started();
        byte[] before = File.ReadAllBytes(w.SavePath);

        Run(w.Manager, op, position);
        w.Manager.ReplaceLevel(new CalmSceneData(), new LevelContentData { levelName = "X" }, position);

        Assert.Contains($"There is no self-made level at level-list position {position}", w.Log.Messages(Engine.LogLevel.Warning));
        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Equal("ABC", string.Concat(w.Data.playerCreatedLevels.Select(l => l.levelName)));
    }

    [Fact]
    public void ANewLevelIsNumberedAfterAllOthersAndShareItsName()
    {
        using var w = Started();
        var list = w.Manager.levels;
        var scene = new CalmSceneData { imagePath = "" };
        var rules = new LevelContentData { levelName = "D", budget = 300 };

        w.Manager.SaveCreatedLevel(scene, rules);

        LevelData added = w.Data.playerCreatedLevels[^1];
        // Three shipped and three self-made levels come first, so the new one gets number 7 and
        // position 6.
        Assert.Equal((7, -1, false), (added.levelIndex, added.levelSceneIndex, added.isMaster));
        Assert.Same(rules.levelName, added.levelName);
        Assert.Same(rules, added.levelContent);
        Assert.Same(scene, added.levelData);
        Assert.Same(list, w.Manager.levels);
        Assert.Same(added, w.Manager.levels[6]);
        Assert.True(w.Log.Contains("level data saving... "));
        LevelData read = w.ReadSave().playerCreatedLevels[^1];
        // The level and its rules share one string object, and that sharing has to survive writing
        // and reading.
        Assert.Same(read.levelName, read.levelContent.levelName);
    }

    [Fact]
    public void ReplacingALevelKeepsItsNumberSceneAndFlag()
    {
        // B carries the master flag, which blocks moving and deleting but not replacing.
        using var w = Started(master: "B");
        var scene = new CalmSceneData { imagePath = "" };
        var rules = new LevelContentData { levelName = "B2" };

        w.Manager.ReplaceLevel(scene, rules, 4);

        LevelData level = w.Data.playerCreatedLevels[1];
        Assert.Equal(("B2", 5, -1, true), (level.levelName, level.levelIndex, level.levelSceneIndex, level.isMaster));
        Assert.Same(rules, level.levelContent);
        Assert.Same(scene, level.levelData);
        Assert.Equal("B2", w.ReadSave().playerCreatedLevels[1].levelName);
    }

    [Fact]
    public void TheShippedLevelAssetEditsOnlyItsOwnList()
    {
        using var w = Started();
        var asset = new CreatedLevels();
        int saves = w.Saves;

        asset.SaveCreatedLevel(new CalmSceneData(), new LevelContentData { levelName = "S1" });
        asset.SaveCreatedLevel(new CalmSceneData(), new LevelContentData { levelName = "S2" });
        asset.SaveCreatedLevel(new CalmSceneData(), new LevelContentData { levelName = "S3" });
        Assert.Equal([1, 2, 3], asset.createdLevels.Select(l => l.levelIndex));
        Assert.All(asset.createdLevels, l => Assert.Equal(-1, l.levelSceneIndex));

        // S1, S2, S3 becomes S2, S1, S3; the delete then drops S3, and the replacement turns S2
        // into S2b.
        asset.MoveLevelToRight(0);
        asset.DeleteLevel(2);
        asset.ReplaceLevel(new CalmSceneData(), new LevelContentData { levelName = "S2b" }, 0);

        Assert.Equal(["S2b", "S1"], asset.createdLevels.Select(l => l.levelName));
        Assert.Equal([1, 2], asset.createdLevels.Select(l => l.levelIndex));
        // Progress records follow the asset's numbering; the file and the level list are left alone.
        Assert.Equal([1, 2, 2, 4, 3, 5], w.Data.unlockedLevels.Select(r => r.levelIndex));
        // Deleting number 3 lowered the records of 3 and above: 3, 5, 4, 6 became 2, 4, 3, 5.
        Assert.Equal(saves, w.Saves);
        Assert.Equal(6, w.Manager.levels.Count);
    }
}
