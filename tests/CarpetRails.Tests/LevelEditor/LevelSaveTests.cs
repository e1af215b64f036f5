/*
 * Presses save and replace in the level editor and checks three results: the list of stored
 * levels, the status text and the question dialog. Each test builds an EditorWorld, lays a
 * two-rail track with Puzzle, and notes the state of the store before the press so that it can
 * compare afterwards. The editor is reached either by OpenEditor or, for a level under edit, by a
 * beforeCalm callback that marks the pending scene data as a level while the world is being built.
 * The static shortcuts read from EditorWorld, so a test must create its world before using them.
 */
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.Track;
using static CarpetRails.Levels.LevelEditorPanelBuilder;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>Saving the scene from the editor: what stops a save, what asks first, new levels versus replaced ones.</summary>
public class LevelSaveTests
{
    /// <summary>
    /// Evaluated on every access instead of being kept in a field, so a test does not hold on to
    /// objects from an earlier test's world.
    /// </summary>
    private static LevelCreationManager Creation => EditorWorld.Creation;
    private static LevelSaveDialog Dialog => EditorWorld.Dialog;
    private static GameDataManager Store => EditorWorld.Store;

    /// <summary>Two straights joined, optionally with an end rail and a train on the first one.</summary>
    private static (Rail first, Rail second) Puzzle(EditorWorld w, bool end, bool train)
    {
        Rail first = EditorWorld.Lay(RailType.A3, -4f, 0f);
        Rail second = w.Chain(first, RailType.A3);
        // Set straight on the rail, without the editor's toggles, so these tests do not depend on
        // how a rail is chosen.
        second.isEnd = end;
        if (train) EditorWorld.Trains.CreateTrain(first.GameObject, TrainTemplates.For(TrainType.A), 0);
        w.Step();
        return (first, second);
    }

    /// <summary>
    /// A null question stands for a level that can be passed and is stored without asking. The
    /// other three cases pin the exact wording, including how two missing things are joined into
    /// one sentence.
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "This level cannot be passed: it has no end rail. Save it anyway?")]
    [InlineData(true, false, "This level cannot be passed: it has no train. Save it anyway?")]
    [InlineData(false, false, "This level cannot be passed: it has no end rail and no train. Save it anyway?")]
    public void A_level_that_cannot_be_passed_asks_first_and_is_saved_only_when_the_designer_says_so(bool end, bool train, string question)
    {
        using var w = new EditorWorld();
        Puzzle(w, end, train);
        w.OpenEditor();
        w.TypeInto(Creation.budgetField, "300");
        // Counted after the world is built, so levels already in the store do not matter; only the
        // difference made by the press is checked.
        int before = Store.levels.Count;

        w.Press(Creation.GetComponentsInChildren<Button>().First(b => b.Name == "Level Save Button"));
        if (question == null)
        {
            Assert.False(Dialog.IsAsking);
            Assert.Equal(before + 1, Store.levels.Count);
            Assert.Equal($"Saved as level {before + 1}", EditorWorld.Status);
            return;
        }
        Assert.True(Dialog.IsAsking);
        Assert.Equal(question, Dialog.questionText.Content);
        // While the question is open nothing has been stored yet.
        Assert.Equal(before, Store.levels.Count);

        w.Press(Dialog.goBackButton);
        Assert.False(Dialog.IsAsking);
        Assert.Equal(before, Store.levels.Count);
        Assert.Equal("Not saved", EditorWorld.Status);

        // Going back leaves no answer behind: the same press asks again, and only this second
        // answer adds the level.
        w.Press(Creation.GetComponentsInChildren<Button>().First(b => b.Name == "Level Save Button"));
        w.Press(Dialog.saveAnywayButton);
        Assert.False(Dialog.IsAsking);
        Assert.Equal(before + 1, Store.levels.Count);
        Assert.Equal(300, Store.levels[^1].levelContent.budget);
        Assert.Equal($"Saved as level {before + 1}", EditorWorld.Status);
    }

    /// <summary>
    /// "-" is a sign without digits, and 12345678901 is all digits but larger than the biggest int,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("12345678901")]
    public void A_budget_that_is_no_whole_number_stops_the_save_and_the_field_says_why(string typed)
    {
        using var w = new EditorWorld();
        Puzzle(w, end: true, train: true);
        w.OpenEditor();
        w.TypeInto(Creation.budgetField, typed);
        int before = Store.levels.Count;
        // The player's own list may be null when no level has been made, which counts as zero. It
        // is checked beside the store's list so that a refused save shows up in neither.
        int ownBefore = SaveAndLoadGameData.instance.savedData.playerCreatedLevels?.Count ?? 0;

        w.Press(EditorWorld.UI.levelSaveButton);
        Assert.False(Dialog.IsAsking);
        Assert.Equal(before, Store.levels.Count);
        Assert.Equal(ownBefore, SaveAndLoadGameData.instance.savedData.playerCreatedLevels?.Count ?? 0);
        Assert.Equal("Not saved: the budget must be a whole number", EditorWorld.Status);
        Assert.Equal(LevelCreationManager.ErrorColour, Creation.budgetNote.Color);
        Assert.Equal("The budget must be a whole number from 100 to 5000", Creation.budgetNote.Content);

        // Mended, the same press saves.
        w.TypeInto(Creation.budgetField, "40");
        w.Press(EditorWorld.UI.levelSaveButton);
        Assert.Equal(before + 1, Store.levels.Count);
        // 40 is a whole number, so the save goes through although it lies below the 100 named in
        // the note; the stored budget is then 1000, not 40.
        Assert.Equal(1000, Store.levels[^1].levelContent.budget);
    }

    /// <summary>
    /// New versus replace: in plain free build there is no replace button and its handler changes nothing; with a
    /// level of the player's opened for editing, replace stores in place and save still adds a new level.
    /// </summary>
    [Theory]
    [InlineData(false, "replace", 0)]
    [InlineData(true, "replace", 0)]
    [InlineData(false, "new", 1)]
    [InlineData(true, "new", 1)]
    public void Replace_stores_in_place_of_the_edited_level_and_save_adds_a_new_one(bool editing, string press, int added)
    {
        // Filled in by the callback, which runs while the EditorWorld is being constructed, so it
        // holds a real position by the time the store is indexed with it.
        int ownLevel = -1;
        using var w = new EditorWorld(beforeCalm: store =>
        {
            // One level of the player's own, made the way the editor makes it.
            var rules = new LevelContentData { levelName = "Old", budget = 700, levelRails = [RailType.A] };
            store.SaveCreatedLevel(new CalmSceneData(), rules);
            // The created level is appended, so it sits last. This is a position counted from 0,
            // while the level's own levelIndex counts from 1.
            ownLevel = store.levels.Count - 1;
            if (!editing) return;
            CalmSceneDataManager pending = store.calmSceneDataManager;
            pending.isLevel = true;
            pending.levelIndex = ownLevel;
        });
        Puzzle(w, end: true, train: true);
        // With a level pending for editing the editor is already open, as the next check shows;
        // only free build has to open it.
        if (!editing) w.OpenEditor();
        Assert.True(EditorWorld.UI.levelCreatingMode);
        Assert.Equal(editing, Creation.replaceLevelButton.ActiveInHierarchy);
        int before = Store.levels.Count;
        LevelData old = Store.levels[ownLevel];
        // Held before the press, so the later comparison is with the scene stored at the start
        // even if the level entry itself is changed.
        CalmSceneData oldScene = old.levelData;

        w.TypeInto(Creation.nameField, "New");
        if (!editing) w.TypeInto(Creation.budgetField, "500");
        // The handler is called directly because in free build the replace button is hidden and
        // could not be pressed.
        if (press == "replace") EditorWorld.UI.RaplaceLevelButtonClick();
        else w.Press(EditorWorld.UI.levelSaveButton);

        Assert.Equal(before + added, Store.levels.Count);
        bool replaced = editing && press == "replace";
        Assert.Equal(replaced ? "New" : "Old", Store.levels[ownLevel].levelName);
        Assert.Equal(replaced, Store.levels[ownLevel].levelData != oldScene);
        Assert.Equal(ownLevel + 1, Store.levels[ownLevel].levelIndex);
        if (added == 1) Assert.Equal("New", Store.levels[^1].levelName);
        // The level under edit was the last one stored, so with 6 levels before the press ownLevel
        // is 5: replacing reports level 6, while saving as new reports level 7.
        string expected = replaced ? $"Level {ownLevel + 1} replaced" : added == 1 ? $"Saved as level {before + 1}" : "";
        Assert.Equal(expected, EditorWorld.Status);
    }

    [Fact]
    public void Replacing_a_level_that_is_no_longer_the_players_says_so_and_saves_nothing()
    {
        using var w = new EditorWorld(beforeCalm: store =>
        {
            CalmSceneDataManager pending = store.calmSceneDataManager;
            pending.isLevel = true;
            // A shipped level's position: the store refuses to replace it.
            pending.levelIndex = 0;
        });
        Puzzle(w, end: true, train: true);
        LevelData shipped = Store.levels[0];
        // The rules object is kept so that Assert.Same can show the very same instance is still in
        // place after the refused replace.
        LevelContentData rules = shipped.levelContent;
        w.Press(Creation.replaceLevelButton.GetComponent<Button>());
        Assert.Same(rules, Store.levels[0].levelContent);
        Assert.Equal("Not saved: level 1 is not one of your levels", EditorWorld.Status);
    }

    [Fact]
    public void A_save_file_that_cannot_be_written_is_told_and_not_called_saved()
    {
        using var w = new EditorWorld();
        Puzzle(w, end: true, train: true);
        w.OpenEditor();
        w.TypeInto(Creation.budgetField, "300");
        // Something that is no file stands where the save file goes: writing it fails.
        string file = Path.Combine(w.Folder, "gameData.gd");
        // The file has to go first, since a directory cannot be created where a file of that name
        // exists.
        File.Delete(file);
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "in the way"), "");
        int before = Store.levels.Count;

        w.Press(EditorWorld.UI.levelSaveButton);
        // The level still joins the list in memory when the write fails, which is why the message
        // says it is kept until the player quits.
        Assert.Equal(before + 1, Store.levels.Count);
        Assert.Equal($"Level {before + 1} kept until you quit, but the game could not be written", EditorWorld.Status);
        Assert.Equal(LevelCreationManager.ErrorColour, Dialog.status.Color);
    }
}
