/*
 * Covers how the store picks its data at start: a usable save file is loaded, otherwise the
 * first-run data is adopted and written. It then checks that the manager's level list holds the
 * shipped levels followed by the player's own, and that the first store outlives scene changes.
 * Each test prepares the first-run data or the file before Start, since the choice is made there.
 */
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Data;

public class GameDataStoreStartTests
{
    [Fact]
    public void FirstStartTakesTheFirstRunDataItselfAndWritesIt()
    {
        using var w = new StoreWorld();
        var own = new LevelData { levelName = "Mine", levelIndex = 4, levelSceneIndex = -1, levelData = new CalmSceneData() };
        w.FirstRun.playerCreatedLevels.Add(own);

        w.Start();

        Assert.Same(w.FirstRun, w.Data);
        Assert.Equal(GameDataWriter.ToBytes(w.FirstRun), File.ReadAllBytes(w.SavePath));
        Assert.Equal(1, w.Saves);
        Assert.Equal([.. w.Shipped.createdLevels, own], w.Manager.levels);
        // Index 3 because three shipped levels come first.
        Assert.Same(own, w.Manager.levels[3]);
    }

    [Fact]
    public void AFileWithoutOwnedRailsCountsAsNoGame()
    {
        using var w = new StoreWorld();
        var empty = SampleSaves.Small();
        empty.playerRails.Clear();
        // A marker: reading 0 leaves afterwards shows that this file was replaced by the first-run
        // game.
        empty.leaf = 999;
        w.WriteSave(empty);

        w.Start();

        Assert.Same(w.FirstRun, w.Data);
        Assert.Equal(0, w.ReadSave().leaf);
    }

    [Fact]
    public void ASavedGameIsLoadedAndItsLevelsFollowTheShippedOnes()
    {
        using var w = new StoreWorld();
        GameData saved = SampleSaves.Large(slots: 2, rails: 20, envs: 5, trains: 2, levels: 3);
        w.WriteSave(saved);
        byte[] before = File.ReadAllBytes(w.SavePath);

        w.Start();

        // Loading and writing again gives the same bytes, so nothing was lost in reading. No save
        // may happen on the way, as the file is already current.
        Assert.Equal(before, GameDataWriter.ToBytes(w.Data));
        Assert.Equal(0, w.Saves);
        Assert.Equal(File.ReadAllBytes(w.SavePath), before);
        Assert.Equal(w.Shipped.createdLevels.Count + w.Data.playerCreatedLevels.Count, w.Manager.levels.Count);
        Assert.Equal([.. w.Shipped.createdLevels, .. w.Data.playerCreatedLevels], w.Manager.levels);
        // Whatever the entrance scene creates after the store sees the loaded game and the whole level list.
        Assert.Same(w.Data, w.SeenByLaterComponent.data);
        Assert.Equal(w.Manager.levels.Count, w.SeenByLaterComponent.levels);
    }

    [Fact]
    public void TheStoreSurvivesSceneLoadsAndLaterCopiesStayInert()
    {
        using var w = new StoreWorld();
        w.Start();
        // Keeps the first objects, so the checks after the reload can tell them from the copies
        // that the second entrance load creates.
        var (manager, saver, data) = (w.Manager, w.Saver, w.Data);
        int levels = manager.levels.Count;

        w.Host.World.Scenes.LoadNow(StoreWorld.OtherScene);
        w.Host.Step();
        w.Host.World.Scenes.LoadNow(StoreWorld.EntranceScene);
        w.Host.Step();

        Assert.False(manager.GameObject.IsDestroyed);
        Assert.Same(manager.GetComponent<CalmSceneDataManager>(), manager.calmSceneDataManager);
        Assert.Same(manager, GameDataManager.instance);
        Assert.Same(saver, SaveAndLoadGameData.instance);
        Assert.Same(data, saver.savedData);
        Assert.Equal(levels, manager.levels.Count);
        Assert.Equal(1, w.Log.Count("More than one instance of DataManager found"));
        Assert.Equal(1, w.Log.Count("More than one instance of Saver found"));
        // Still the one write of the first start; the second store added none.
        Assert.Equal(1, w.Saves);
        var copies = Objects.FindObjectsOfType<SaveAndLoadGameData>();
        Assert.Equal(2, copies.Count);
        // The copy never loaded a game, so its rail list is empty while the first saver keeps the
        // real one.
        Assert.All(copies.Where(c => c != saver), c => Assert.Empty(c.savedData.playerRails));
    }
}
