/*
 * Exercises the changes a player makes to the saved game through GameDataManager and counts the
 * writes each one causes. Every test starts a StoreWorld on a small known first-run game, notes
 * the number of saves, calls the manager and compares the data in memory with the file. Additions
 * and carpet choices that change nothing must not write, while settings and leaves write on each
 * call.
 */
using CarpetRails.Data;

namespace CarpetRails.Tests.Data;

public class GameDataManagerTests
{
    /// <summary>
    /// Gives the player exactly one item of each kind and level 1 with mark 0. The lists are set
    /// before Start, because the store adopts the first-run data when it starts.
    /// </summary>
    private static StoreWorld Started()
    {
        var w = new StoreWorld();
        w.FirstRun.playerRails = [RailType.A];
        w.FirstRun.playerEnvs = [EnvType.R0];
        w.FirstRun.playerPlaygrounds = [PlaygroundType.PuzzleCarpet];
        w.FirstRun.playerTrains = [TrainType.A];
        w.FirstRun.unlockedLevels = [new PlayerLevelData(1, 0)];
        return w.Start();
    }

    public static TheoryData<string> Kinds => new() { "rail", "scenery", "carpet", "train" };

    /// <summary>
    /// Pairs a kind not yet owned with the one Started already gave. The count is a function, so it
    /// reads the list at the time of the assertion.
    /// </summary>
    private static (Action add, Action addAgain, Func<int> count) Owned(StoreWorld w, string kind) => kind switch
    {
        "rail" => (() => w.Manager.AddNewPlayerRail(RailType.T), () => w.Manager.AddNewPlayerRail(RailType.A), () => w.Data.playerRails.Count),
        "scenery" => (() => w.Manager.AddNewPlayerEnvironment(EnvType.Beech), () => w.Manager.AddNewPlayerEnvironment(EnvType.R0), () => w.Data.playerEnvs.Count),
        "carpet" => (() => w.Manager.AddNewPlayerPlayground(PlaygroundType.Panda), () => w.Manager.AddNewPlayerPlayground(PlaygroundType.PuzzleCarpet), () => w.Data.playerPlaygrounds.Count),
        _ => (() => w.Manager.AddNewPlayerTrain(TrainType.Voxel), () => w.Manager.AddNewPlayerTrain(TrainType.A), () => w.Data.playerTrains.Count),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnOwnedKindIsAddedOnceAndOnlyANewOneIsSaved(string kind)
    {
        using var w = Started();
        var (add, addAgain, count) = Owned(w, kind);
        int saves = w.Saves;

        addAgain();
        Assert.Equal((1, saves), (count(), w.Saves));

        add();
        add();
        // Two calls, but one new item and one write.
        Assert.Equal((2, saves + 1), (count(), w.Saves));
        Assert.Equal(GameDataWriter.ToBytes(w.Data), File.ReadAllBytes(w.SavePath));
    }

    [Fact]
    public void ChoosingTheChosenCarpetWritesNothing()
    {
        using var w = Started();
        int saves = w.Saves;

        w.Manager.ChoosePlayground(PlaygroundType.PuzzleCarpet);
        Assert.Equal(saves, w.Saves);

        w.Manager.ChoosePlayground(PlaygroundType.Lion);
        Assert.Equal(saves + 1, w.Saves);
        Assert.Equal(PlaygroundType.Lion, w.ReadSave().choosenPlayground);
    }

    [Fact]
    public void SettingsAndLeavesAreWrittenEveryTime()
    {
        using var w = Started();
        int saves = w.Saves;

        w.Manager.AddLeaf(100);
        Assert.Equal(100, w.ReadSave().leaf);
        w.Manager.SetMusic(true);
        w.Manager.SetSound(false);
        w.Manager.SetInteractibleContentValue(3);
        // Leaves stand at 100, so the sum is exactly int.MaxValue, the largest that fits without
        // overflow.
        w.Manager.AddLeaf(int.MaxValue - 100);

        GameData file = w.ReadSave();
        Assert.Equal((true, false, 3, int.MaxValue), (file.musicON, file.soundON, file.interactibleContentValue, file.leaf));
        Assert.Equal(saves + 5, w.Saves);
    }

    [Fact]
    public void PassingLevelsStoresTheLatestMarkAndUnlocksTheNextOnce()
    {
        using var w = Started();
        // This index counts from 0 into the level list, while the stored records count from 1:
        // index 0 belongs to record 1, and unlocking the next adds record 2 with mark 0.
        w.Manager.currentlyPlayingLevelIndex = 0;
        Assert.False(w.Manager.CheckLevelAlreadyPassed());

        w.Manager.SaveLevelMark(3);
        w.Manager.UnlockNextLevel();
        w.Manager.UnlockNextLevel();
        Assert.True(w.Manager.CheckLevelAlreadyPassed());

        w.Manager.SaveLevelMark(1);
        // The later mark 1 has replaced 3, so the latest result is stored and not the best.
        Assert.Equal([(1, 1), (2, 0)], w.ReadSave().unlockedLevels.Select(r => (r.levelIndex, r.mark)));

        // The last level of the list has no next one.
        w.Manager.currentlyPlayingLevelIndex = w.Manager.levels.Count - 1;
        int saves = w.Saves;
        w.Manager.UnlockNextLevel();
        Assert.Equal(2, w.Data.unlockedLevels.Count);
        Assert.Equal(saves, w.Saves);
    }
}
