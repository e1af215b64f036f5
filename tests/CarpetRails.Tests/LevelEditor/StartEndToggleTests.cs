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
}
