/*
 * Drives the level list in the entrance scene through LevelWorld's clicks and checks both what the
 * buttons show and what they do to the store. Tests that need levels of the player's own call
 * AddOwnLevel first, so that OpenList opens the list with them already in the store. Shipped
 * levels come first in that store, so ShippedLevels.Count is the index of the first own level.
 * Level numbers and unlock records count from 1, while levelButtons, the store's levels and
 * currentlyPlayingLevelIndex count from 0.
 */
using CarpetRails.Content.Levels;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;
using CarpetRails.Scenes;

namespace CarpetRails.Tests.Levels;

/// <summary>The level list of the entrance menu, opened and used as a player does: numbers, stars, locks and the edit mode.</summary>
public class LevelListTests
{
    private static LevelSystem OpenList(LevelWorld w)
    {
        // The button is found by the panel's name plus " Button"; First throws if the entrance has
        // none, so a renamed panel fails here.
        Button open = Objects.FindObjectsOfType<Button>().First(b => b.Name == LevelListPanel.Name + " Button");
        w.Press(open);
        LevelSystem list = Objects.FindObjectOfType<LevelSystem>();
        Assert.NotNull(list);
        Assert.Equal(w.Store.levels.Count, list.levelButtons.Count);
        return list;
    }

    /// <summary>A level of the player's own, made from the first shipped level's scene.</summary>
    private static void AddOwnLevel(LevelWorld w, string name)
    {
        LevelData shipped = ShippedLevels.Create().createdLevels[0];
        // The list can still be null in a new save; a second call adds to the list the first one
        // made.
        w.Data.playerCreatedLevels ??= new List<LevelData>();
        w.Data.playerCreatedLevels.Add(new LevelData
        {
            levelName = name, levelContent = shipped.levelContent, levelData = shipped.levelData, levelSceneIndex = -1, isMaster = false,
            levelIndex = w.Store.levels.Count + 1,
        });
        // Brings the store's levels up to date. The next call takes its levelIndex from their
        // count, so with 15 shipped levels two calls give 16 and 17.
        w.Store.GetLevels();
    }

    [Fact]
    public void An_own_level_plays_in_the_level_scene_after_the_shipped_ones_and_its_pass_is_kept()
    {
        using var w = new LevelWorld();
        AddOwnLevel(w, "My Gap");
        int number = ShippedLevels.Count + 1;
        // A record with mark 0 means unlocked but not yet passed; a level without a record is
        // locked and its button would not start it.
        w.Data.unlockedLevels.Add(new PlayerLevelData(number, 0));
        LevelSystem list = OpenList(w);
        w.PressInList(list.levelButtons[number - 1]);
        w.Step(3);
        Assert.Equal(LevelScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        Assert.Equal(number - 1, w.Store.currentlyPlayingLevelIndex);
        // No story covers this level, so the card can be dragged at once, without the HidePanel
        // call that level 1 itself needs.
        Assert.False(w.Story.storyPanel.GameObject.ActiveSelf);
        w.DragCard("Straight", new System.Numerics.Vector3(-2f, 0f, 0f));
        w.Press(w.UI.playStopButton);
        for (int i = 0; i < 60 * 30 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed);
        // The own level is the last in the list, so there is nothing to go on to.
        Assert.False(w.Screen.nextButton.GameObject.ActiveInHierarchy);
        Assert.Equal(3, w.Data.unlockedLevels.Find(r => r.levelIndex == number).mark);
    }

    [Fact]
    public void Buttons_show_the_number_the_stars_of_the_mark_and_the_lock()
    {
        using var w = new LevelWorld();
        // Only the two records added next decide what shows: level 1 passed with mark 3, level 2
        // unlocked with mark 0, level 3 locked because it has no record.
        w.Data.unlockedLevels.Clear();
        w.Data.unlockedLevels.Add(new PlayerLevelData(1, 3));
        w.Data.unlockedLevels.Add(new PlayerLevelData(2, 0));
        LevelSystem list = OpenList(w);
        LevelButton one = list.levelButtons[0], two = list.levelButtons[1], three = list.levelButtons[2];
        Assert.Equal(new[] { "1", "2", "3" }, new[] { one, two, three }.Select(b => b.levelIndexText.Content));
        Assert.True(one.starImage.GameObject.ActiveInHierarchy);
        // The picture for mark 3 is at index 2 of ByMark.
        Assert.Same(LevelPictures.ByMark[2], one.starImage.Sprite);
        Assert.False(two.starImage.GameObject.ActiveInHierarchy);
        Assert.Equal(LevelListPanel.UnlockedTint, two.background.Color);
        Assert.Equal(LevelListPanel.LockedTint, three.background.Color);
        Assert.True(three.lockImage.ActiveInHierarchy);
        Assert.False(two.lockImage.ActiveInHierarchy);

        // A locked level does not start; an unlocked one opens the level scene with its story.
        w.Click(LevelWorld.CentreOf(three));
        Assert.Equal(EntranceScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        w.Click(LevelWorld.CentreOf(two));
        w.Step(2);
        Assert.Equal(LevelScene.Name, w.Host.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, w.Store.currentlyPlayingLevelIndex);
        Assert.True(w.Story.storyPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_own_levels_edit_says_so_for_a_moment_and_shipped_levels_never_show_edit_controls()
    {
        using var w = new LevelWorld();
        LevelSystem list = OpenList(w);
        w.Press(list.editButton.GetComponent<Button>());
        // With nothing to edit the notice appears, and the edit button stays instead of giving way
        // to the stop button.
        Assert.True(list.noEditableText.ActiveInHierarchy);
        Assert.True(list.editButton.ActiveInHierarchy);
        Assert.False(list.stopEditButton.ActiveInHierarchy);
        Assert.All(list.levelButtons, b => Assert.False(b.deleteButton.ActiveInHierarchy || b.editButton.ActiveInHierarchy || b.levelNameObject.ActiveInHierarchy));
        // The extra 0.1 seconds, about six frames, make sure the notice's time is over.
        w.Run(LevelSystem.NoticeSeconds + 0.1f);
        Assert.False(list.noEditableText.ActiveInHierarchy);
        // The controls' own handlers do nothing for a shipped level either.
        int count = w.Store.levels.Count;
        // The handlers are called directly because these controls are hidden, and Press fails on a
        // button that is not active.
        list.levelButtons[0].DeleteLevelButton();
        list.levelButtons[0].RightButton();
        Assert.Equal(count, w.Store.levels.Count);
        // An unchanged count rules out a deletion; the name at index 0 also shows that RightButton
        // swapped nothing.
        Assert.Equal("Fill the Gap", w.Store.levels[0].levelName);
    }

    [Fact]
    public void Own_levels_can_be_moved_deleted_and_opened_for_editing()
    {
        using var w = new LevelWorld();
        AddOwnLevel(w, "Mine A");
        AddOwnLevel(w, "Mine B");
        LevelSystem list = OpenList(w);
        int shipped = ShippedLevels.Count;

        w.Press(list.editButton.GetComponent<Button>());
        Assert.True(list.stopEditButton.ActiveInHierarchy);
        // These two references serve only until the first move, which rebuilds the list; after
        // that the buttons are looked up in levelButtons again.
        LevelButton a = list.levelButtons[shipped], b = list.levelButtons[shipped + 1];
        Assert.True(a.deleteButton.ActiveInHierarchy && a.leftButton.ActiveInHierarchy && a.rightButton.ActiveInHierarchy && a.editButton.ActiveInHierarchy);
        Assert.Equal("Mine A", a.levelName.Content);
        Assert.True(a.levelNameObject.ActiveInHierarchy);
        Assert.All(list.levelButtons.Take(shipped), s => Assert.False(s.deleteButton.ActiveInHierarchy));

        // The first own level cannot move left onto a shipped one; the list is rebuilt unchanged and edit mode ends.
        w.PressInList(a.leftButton.GetComponent<Button>());
        Assert.Equal("Mine A", w.Store.levels[shipped].levelName);
        Assert.False(list.stopEditButton.ActiveInHierarchy);

        // The refused move ended edit mode, so it has to be entered again before the arrows can be
        // pressed.
        w.Press(list.editButton.GetComponent<Button>());
        w.PressInList(list.levelButtons[shipped].rightButton.GetComponent<Button>());
        Assert.Equal(new[] { "Mine B", "Mine A" }, w.Store.levels.Skip(shipped).Select(l => l.levelName));

        w.Press(list.editButton.GetComponent<Button>());
        // After the swap the first own level is "Mine B", so that is the one the question is
        // about.
        w.PressInList(list.levelButtons[shipped].deleteButton.GetComponent<Button>());
        // It asks once: "Keep it" keeps the level, "Delete" takes it.
        Assert.Equal(2, w.Store.levels.Count - shipped);
        // Single fails unless exactly one visible button carries this text, which also shows that
        // the question is asked only once.
        w.Press(Objects.FindObjectsOfType<Button>().Single(b => b.GameObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Content == "Keep it"));
        Assert.Equal(new[] { "Mine B", "Mine A" }, w.Store.levels.Skip(shipped).Select(l => l.levelName));
        // Edit mode outlasts "Keep it", so delete can be pressed again without the edit button.
        w.PressInList(list.levelButtons[shipped].deleteButton.GetComponent<Button>());
        w.Press(Objects.FindObjectsOfType<Button>().Single(b => b.GameObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Content == "Delete"));
        Assert.Equal(new[] { "Mine A" }, w.Store.levels.Skip(shipped).Select(l => l.levelName));
        Assert.Equal(shipped + 1, list.levelButtons.Count);
        // Numbers are given afresh after a deletion: with 15 shipped levels the one left shows 16.
        Assert.Equal((shipped + 1).ToString(), list.levelButtons[^1].levelIndexText.Content);
        Assert.False(list.stopEditButton.ActiveInHierarchy);

        // Edit opens the level in free build with its scene pending as a level at its place.
        w.Press(list.editButton.GetComponent<Button>());
        w.PressInList(list.levelButtons[shipped].editButton.GetComponent<Button>());
        CalmSceneDataManager pending = w.Store.calmSceneDataManager;
        Assert.True(pending.isLevel);
        Assert.Equal(shipped, pending.levelIndex);
        // The pending scene is the level's own data object, not a copy of it.
        Assert.Same(w.Store.levels[shipped].levelData, pending.LoadingScene);
        w.Step(2);
        Assert.Equal(CalmScene.Name, w.Host.World.Scenes.ActiveScene.Name);
    }
}
