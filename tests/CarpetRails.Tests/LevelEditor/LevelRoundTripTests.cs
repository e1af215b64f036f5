using System.Numerics;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.Scenes;
using CarpetRails.Scenery;
using CarpetRails.Content.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using static CarpetRails.Levels.LevelEditorPanelBuilder;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>
/// A designer's whole road: a small puzzle in free build made into a level through the editor, the level stored
/// and kept across a restart, played in the level scene with its rules, opened again for editing with every
/// object movable and the panel filled in, changed and stored back at its own position.
/// </summary>
public class LevelRoundTripTests
{
    private static LevelCreationManager Creation => EditorWorld.Creation;
    private static StartEndToggles Toggles => EditorWorld.Toggles;

    private static LevelSystem OpenLevelList(EditorWorld w)
    {
        w.PressUntil(Objects.FindObjectsOfType<Button>().First(b => b.Name == LevelListPanel.Name + " Button"), () => Objects.FindObjectOfType<LevelSystem>() != null);
        LevelSystem list = Objects.FindObjectOfType<LevelSystem>();
        Assert.NotNull(list);
        return list;
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_level_made_in_the_editor_is_stored_played_edited_and_replaced(RuntimePlatform platform)
    {
        using var w = new EditorWorld(platform: platform);
        int shipped = EditorWorld.Store.levels.Count;

        // The puzzle: four straights in a row, a train on the first (put there below).
        var rails = new List<Rail> { EditorWorld.Lay(RailType.A3, -10f, 0f) };
        for (int i = 0; i < 3; i++) rails.Add(w.Chain(rails[^1], RailType.A3));
        GameObject oak = Objects.Instantiate(SceneryTemplates.For(EnvType.OT), new Vector3(-6f, 0f, -6f), Quaternion.Identity);
        Objects.FindObjectOfType<EnvironmentManager>().AddEnv(oak.GetComponent<EnvironmentObject>());
        w.Step();

        w.OpenEditor();
        w.TypeInto(Creation.nameField, "Ünlü köprü");
        w.TypeInto(Creation.budgetField, "400");
        w.Pick(w.AddRow(RailsAllowed), "Straight");
        w.Pick(w.AddRow(RailsAllowed), "Curve left");
        w.Pick(w.AddRow(TrainsAllowed), "Steam train");
        w.Pick(w.AddRow(SceneryRewarded), "Oak");

        // Start and end, and two rails fixed, through the chosen rail's toggles.
        w.Click(rails[0]);
        w.Press(Toggles.start);
        w.Click(rails[3]);
        w.Press(Toggles.end);
        w.Click(rails[1]);
        w.Press(Toggles.isNotStatic);
        w.Click(rails[2]);
        w.Press(Toggles.isNotStatic);
        // The train comes after the toggles: it stands over the first rail, so that all its wagons are on it.
        EditorWorld.Trains.CreateTrain(rails[0].GameObject, TrainTemplates.For(TrainType.A), 0);
        w.Step();
        w.ClickCarpet();

        // Two collectables, each dropped on the carpet beside the track.
        Vector3[] spots = { new(-4f, 0f, 5f), new(2f, 0f, -5f) };
        foreach (Vector3 spot in spots)
        {
            w.Press(EditorWorld.AddButton(Collectables));
            w.Input.MoveMouse(w.ScreenOf(spot));
            w.Step(5);
            w.Click(w.ScreenOf(spot));
            w.Step(3);
        }
        List<TrainCollectable> placed = Objects.FindObjectsOfType<TrainCollectable>();
        Assert.Equal(2, placed.Count);
        Assert.False(EditorWorld.UI.buttonLock);

        w.Press(EditorWorld.UI.levelSaveButton);
        Assert.False(EditorWorld.Dialog.IsAsking);
        Assert.Equal($"Saved as level {shipped + 1}", EditorWorld.Status);

        void CheckStored(LevelData level, int budget)
        {
            Assert.Equal("Ünlü köprü", level.levelName);
            Assert.Equal(shipped + 1, level.levelIndex);
            Assert.Equal(-1, level.levelSceneIndex);
            Assert.False(level.isMaster);
            LevelContentData rules = level.levelContent;
            Assert.Equal("Ünlü köprü", rules.levelName);
            Assert.Equal(budget, rules.budget);
            Assert.Equal([RailType.A, RailType.EL], rules.levelRails);
            Assert.Equal([TrainType.A], rules.levelTrains);
            Assert.Empty(rules.levelEnvs);
            Assert.Empty(rules.rewardRails);
            Assert.Equal([EnvType.OT], rules.rewardEnvs);
            Assert.Empty(rules.rewardTrains);
            CalmSceneData scene = level.levelData;
            Assert.Equal("", scene.imagePath);
            Assert.Equal(4, scene.railsData.Count);
            Assert.Equal([true, false, false, false], scene.railsData.Select(r => r.isStart));
            Assert.Equal([false, false, false, true], scene.railsData.Select(r => r.isEnd));
            Assert.Equal([false, true, true, false], scene.railsData.Select(r => r.isStatic));
            Assert.All(scene.railsData, r => Assert.Equal(RailType.A3, r.railType));
            TrainSaveData t = Assert.Single(scene.trainsData);
            Assert.Equal(TrainType.A, t.trainType);
            Assert.Equal(scene.railsData[0].id, t.startingRailId);
            EnvSaveData tree = Assert.Single(scene.envsData);
            Assert.Equal(EnvType.OT, tree.envType);
            Assert.True(tree.isStatic);
            Assert.Equal(2, scene.collectableData.Count);
            foreach (Vector3 spot in spots)
                Assert.Contains(scene.collectableData, c => Vector2.Distance(new Vector2(c.position.x, c.position.z), new Vector2(spot.X, spot.Z)) < 0.6f);
        }
        CheckStored(EditorWorld.Store.levels[shipped], 400);

        // Quit and start again: the level is in the save file.
        w.Restart();
        Assert.Equal(shipped + 1, EditorWorld.Store.levels.Count);
        CheckStored(EditorWorld.Store.levels[shipped], 400);

        // The new level follows the shipped ones and opens once the one before it is passed.
        List<PlayerLevelData> progress = SaveAndLoadGameData.instance.savedData.unlockedLevels;
        progress.RemoveAll(p => p.levelIndex > 1);
        Assert.False(LevelLauncher.IsUnlocked(shipped + 1));
        for (int n = 2; n <= shipped; n++) progress.Add(new PlayerLevelData(n, 2));
        Assert.False(LevelLauncher.IsUnlocked(shipped + 1));
        EditorWorld.Store.currentlyPlayingLevelIndex = shipped - 1;
        EditorWorld.Store.UnlockNextLevel();
        Assert.True(LevelLauncher.IsUnlocked(shipped + 1));

        // Played from the level list: the level scene takes its rules, its target and its fixed rails.
        w.QuitToMenu();
        LevelSystem list = OpenLevelList(w);
        Assert.Equal(shipped + 1, list.levelButtons.Count);
        Assert.Equal((shipped + 1).ToString(), list.levelButtons[^1].levelIndexText.Content);
        w.Press(list.levelButtons[^1]);
        w.Step(3);
        Assert.Equal(LevelScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        LevelManager play = Objects.FindObjectOfType<LevelManager>();
        Assert.Equal(400, play.startingBudget);
        Assert.Equal([RailType.A, RailType.EL], play.levelRails);
        Assert.Equal([TrainType.A], play.levelTrains);
        List<Rail> played = EditorWorld.Rails.GetRails();
        Assert.Equal(4, played.Count);
        Assert.Same(played[3], play.targetRail);
        Assert.Equal([false, true, true, false], played.Select(r => r.isStatic));
        Assert.True(Assert.Single(Objects.FindObjectsOfType<EnvironmentObject>()).isStatic);
        Assert.Equal(2, Objects.FindObjectsOfType<TrainCollectable>().Count);
        Assert.Null(Objects.FindObjectOfType<LevelCreationManager>(includeInactive: true));

        // Played through: the train reaches the end rail, the level is passed and its mark stored.
        w.Press(EditorWorld.UI.playStopButton);
        for (int i = 0; i < 40 * 50 && progress.Find(p => p.levelIndex == shipped + 1)?.mark is null or 0; i++) w.Step();
        PlayerLevelData passed = progress.Find(p => p.levelIndex == shipped + 1);
        Assert.NotNull(passed);
        LevelUI result = Objects.FindObjectOfType<LevelUI>();
        w.Host.Run(3f);
        Assert.True(result.endUI.ActiveInHierarchy);
        // Neither collectable lies on the track: the mark is the lowest, counted against the two the level holds.
        Assert.Equal(1, passed.mark);
        Assert.Equal(2, play.collectableCount);
        Assert.True(result.markImage.GameObject.ActiveInHierarchy);

        // Back to the menu from the result panel; the list shows the mark, and the level is opened for editing from its edit mode.
        w.PressUntil(result.endUI.GetComponentsInChildren<Button>().First(b => b.Name == "Menu Button"), () => w.Host.World.Scenes.ActiveScene.Name == EntranceScene.Name);
        w.Step(3);
        list = OpenLevelList(w);
        Assert.True(list.levelButtons[shipped].starImage.GameObject.ActiveInHierarchy);
        w.Press(list.editButton.GetComponent<Button>());
        Assert.All(list.levelButtons.Take(shipped), b => Assert.False(b.editButton.ActiveInHierarchy));
        w.Press(list.levelButtons[shipped].editButton.GetComponent<Button>());
        w.Step(4);
        Assert.Equal(CalmScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        Assert.True(EditorWorld.UI.levelCreatingMode);
        Assert.True(Creation.GameObject.ActiveInHierarchy);
        Assert.True(Creation.replaceLevelButton.ActiveInHierarchy);
        Assert.Equal($"Replace level {shipped + 1}", Creation.replaceLabel.Content);
        // Every object movable; the rails the level fixes keep that as a mark.
        Assert.Equal(4, EditorWorld.Rails.GetRails().Count);
        Assert.All(EditorWorld.Rails.GetRails(), r => Assert.False(r.isStatic));
        Assert.False(Assert.Single(Objects.FindObjectsOfType<EnvironmentObject>()).isStatic);
        Assert.False(EditorWorld.Trains.trains.Single().isStatic);
        Assert.Equal([true, false, false, false], EditorWorld.Rails.GetRails().Select(r => r.isStart));
        Assert.Equal([false, false, false, true], EditorWorld.Rails.GetRails().Select(r => r.isEnd));
        Assert.All(Objects.FindObjectsOfType<TrainCollectable>(), c => Assert.False(c.isStatic));
        Assert.Single(EditorWorld.Trains.trains);
        // The panel shows the level's rules.
        Assert.Equal("Ünlü köprü", Creation.nameField.Text);
        Assert.Equal("400", Creation.budgetField.Text);
        Assert.Equal([RailType.A, RailType.EL], Creation.GetLevelContentData().levelRails);
        Assert.Equal([EnvType.OT], Creation.GetLevelContentData().rewardEnvs);
        Assert.Equal("Curve left", EditorWorld.RowsOf(RailsAllowed).Transform.GetChild(1).GetChild(0).GameObject.GetComponent<Dropdown>().CaptionText.Content);

        // A rail the level fixes shows Movable off, yet can be moved and deleted here; its mark can be taken off and put back.
        // A movable rail beside it: the last one, as the train stands over the first.
        Rail movable = EditorWorld.Rails.GetRails()[3], second = EditorWorld.Rails.GetRails()[1];
        w.Click(movable);
        Assert.True(Toggles.isNotStatic.IsOn);
        w.Click(second);
        Assert.False(Toggles.isNotStatic.IsOn);
        Assert.True(EditorWorld.UI.deleteButton.GameObject.ActiveInHierarchy);
        w.Press(Toggles.isNotStatic);
        w.Click(movable);
        w.Click(second);
        Assert.True(Toggles.isNotStatic.IsOn);
        w.Press(Toggles.isNotStatic);
        Assert.False(second.isStatic);
        w.ClickCarpet();

        // The designer changes only the budget and replaces the level: everything else stays as it was.
        w.TypeInto(Creation.budgetField, "650");
        w.Press(Creation.replaceLevelButton.GetComponent<Button>());
        Assert.Equal($"Level {shipped + 1} replaced", EditorWorld.Status);
        Assert.Equal(shipped + 1, EditorWorld.Store.levels.Count);
        CheckStored(EditorWorld.Store.levels[shipped], 650);
        // Still movable after the save.
        Assert.All(EditorWorld.Rails.GetRails(), r => Assert.False(r.isStatic));

        w.Restart();
        CheckStored(EditorWorld.Store.levels[shipped], 650);
    }
}
