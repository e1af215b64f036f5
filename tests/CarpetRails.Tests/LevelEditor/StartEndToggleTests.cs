using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Tests.Data;
using CarpetRails.Track;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>The start, end and movable toggles of the chosen rail, on both input paths.</summary>
public class StartEndToggleTests
{
    private static StartEndToggles Toggles => EditorWorld.Toggles;

    private static bool Shown => Toggles.start.GameObject.ActiveInHierarchy && Toggles.end.GameObject.ActiveInHierarchy && Toggles.isNotStatic.GameObject.ActiveInHierarchy;

    private static (bool start, bool end, bool movable) State => (Toggles.start.IsOn, Toggles.end.IsOn, Toggles.isNotStatic.IsOn);

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void Each_toggle_writes_its_mark_to_the_chosen_rail(RuntimePlatform platform)
    {
        using var w = new EditorWorld(platform: platform);
        Rail first = EditorWorld.Lay(RailType.A3, -4f, 0f);
        Rail second = EditorWorld.Lay(RailType.A3, -4f, 8f);
        w.Step();
        w.OpenEditor();
        Assert.False(Shown);
        Assert.True(Toggles.hint.ActiveInHierarchy);

        w.Click(first);
        Assert.Same(first.GameObject, EditorWorld.UI.GetChoosed());
        Assert.True(Shown);
        Assert.False(Toggles.hint.ActiveInHierarchy);
        Assert.Equal((false, false, true), State);

        w.Press(Toggles.start);
        Assert.True(first.isStart);
        w.Press(Toggles.end);
        Assert.True(first.isEnd);
        w.Press(Toggles.isNotStatic);
        Assert.True(first.isStatic);
        // A fixed rail offers no delete, turn, flip or join, at once.
        Assert.False(EditorWorld.UI.deleteButton.GameObject.ActiveInHierarchy);
        Assert.Equal((false, false, false), (second.isStart, second.isEnd, second.isStatic));

        // Another rail shows its own marks; coming back shows the first rail's.
        w.Click(second);
        Assert.Equal((false, false, true), State);
        w.Click(first);
        Assert.Equal((true, true, false), State);

        // Movable again: the rail is free and its buttons are back.
        w.Press(Toggles.isNotStatic);
        Assert.False(first.isStatic);
        Assert.True(EditorWorld.UI.deleteButton.GameObject.ActiveInHierarchy);
        w.Press(Toggles.start);
        w.Press(Toggles.end);
        Assert.Equal((false, false, false), (first.isStart, first.isEnd, first.isStatic));

        w.ClickCarpet();
        Assert.Null(EditorWorld.UI.GetChoosed());
        Assert.False(Shown);
        Assert.True(Toggles.hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_rail_fixed_before_shows_movable_off_and_switching_it_on_frees_the_rail()
    {
        using var w = new EditorWorld();
        Rail rail = EditorWorld.Lay(RailType.A3, -4f, 0f);
        rail.isStatic = true;
        rail.isEnd = true;
        w.Step();
        w.OpenEditor();
        w.Click(rail);
        Assert.True(Shown);
        Assert.Equal((false, true, false), State);
        Assert.Equal((false, true, true), (rail.isStart, rail.isEnd, rail.isStatic));
        w.Press(Toggles.isNotStatic);
        Assert.False(rail.isStatic);
        Assert.True(EditorWorld.UI.deleteButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_toggles_go_with_the_editor_and_never_show_outside_it()
    {
        using var w = new EditorWorld();
        Rail rail = EditorWorld.Lay(RailType.A3, -4f, 0f);
        w.Step();
        w.Click(rail);
        Assert.False(Shown);

        w.OpenEditor();
        // Opened with a rail already chosen: its toggles show at once.
        Assert.True(Shown);
        w.Press(EditorWorld.UI.gameControlUI.levelCreatingModeToggle.GetComponent<Engine.UI.Button>());
        Assert.False(Shown);
        w.ClickCarpet();
        w.Click(rail);
        Assert.Same(rail.GameObject, EditorWorld.UI.GetChoosed());
        Assert.False(Shown);
        Assert.False(rail.isStart || rail.isEnd || rail.isStatic);
    }

    /// <summary>
    /// What the toggles leave in the stored level, in plain free build and in a level opened for editing (whose
    /// rails all stay movable while their fixed marks still reach the snapshot). Each step is a rail and the
    /// toggle pressed on it: S start, E end, M movable.
    /// </summary>
    [Theory]
    [InlineData(false, "", "---", "---", "---")]
    [InlineData(false, "0S 2E", "S--", "--E", "---")]
    [InlineData(false, "1M 2M", "---", "---", "-FF")]
    [InlineData(false, "0S 0S 1M 1M 2E 2M", "---", "--E", "--F")]
    [InlineData(true, "", "S--", "--E", "-F-")]
    [InlineData(true, "1M", "S--", "--E", "---")]
    [InlineData(true, "0M 0S 2E", "---", "---", "FF-")]
    public void The_toggles_reach_the_stored_level(bool editing, string steps, string starts, string ends, string fixes)
    {
        using var w = new EditorWorld(beforeCalm: store =>
        {
            if (!editing) return;
            // A level of the player's own: three straights, the first the start, the last the end, the middle fixed.
            var scene = new CalmSceneData { playgroundData = new PlaygroundSaveData { playgroundType = PlaygroundType.PuzzleCarpet } };
            for (uint i = 0; i < 3; i++)
                scene.railsData.Add(new RailSaveData
                {
                    id = i, railType = RailType.A3, position = new System.Numerics.Vector3(-12f + 12f * i, 0f, 0f), rotation = System.Numerics.Vector3.Zero,
                    scale = System.Numerics.Vector3.One, isStart = i == 0, isEnd = i == 2, isStatic = i == 1,
                });
            store.SaveCreatedLevel(scene, new LevelContentData { levelName = "Three", budget = 500 });
            CalmSceneDataManager pending = store.calmSceneDataManager;
            pending.LoadingScene = scene;
            pending.isLoad = true;
            pending.isLevel = true;
            pending.levelIndex = store.levels.Count - 1;
        });
        List<Rail> rails = editing ? EditorWorld.Rails.GetRails() : Enumerable.Range(0, 3).Select(i => EditorWorld.Lay(RailType.A3, -12f + 12f * i, 0f)).ToList();
        w.Step();
        if (!editing) w.OpenEditor();
        w.TypeInto(EditorWorld.Creation.budgetField, "500");
        Assert.Equal(3, rails.Count);

        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            w.Click(rails[step[0] - '0']);
            w.Press(step[1] switch { 'S' => Toggles.start, 'E' => Toggles.end, _ => Toggles.isNotStatic });
        }
        w.ClickCarpet();
        if (editing) Assert.All(rails, r => Assert.False(r.isStatic));

        int before = EditorWorld.Store.levels.Count;
        if (editing) w.Press(EditorWorld.Creation.replaceLevelButton.GetComponent<Engine.UI.Button>());
        else w.Press(EditorWorld.UI.levelSaveButton);
        if (EditorWorld.Dialog.IsAsking) w.Press(EditorWorld.Dialog.saveAnywayButton);

        Assert.Equal(editing ? before : before + 1, EditorWorld.Store.levels.Count);
        List<RailSaveData> stored = EditorWorld.Store.levels[^1].levelData.railsData;
        Assert.Equal(starts, new string(stored.Select(r => r.isStart ? 'S' : '-').ToArray()));
        Assert.Equal(ends, new string(stored.Select(r => r.isEnd ? 'E' : '-').ToArray()));
        Assert.Equal(fixes, new string(stored.Select(r => r.isStatic ? 'F' : '-').ToArray()));
        // In the scene the rails move as before the save.
        if (editing) Assert.All(rails, r => Assert.False(r.isStatic));
        else Assert.Equal(fixes, new string(rails.Select(r => r.isStatic ? 'F' : '-').ToArray()));
    }
}
