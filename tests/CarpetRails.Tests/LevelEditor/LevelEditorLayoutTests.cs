/*
 * Opens the level editor in six window shapes, across desktop and Android, and checks the
 * resulting layout in screen pixels. A rail is laid and chosen first, so that the controls
 * belonging to a chosen rail are up when the measuring starts. The panel's rectangle is then the
 * reference: it must fit the window, stay apart from the caption and from active buttons outside
 * it, and hold its own controls.
 */
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>The editor panel at wide, tall and small windows: on the screen, clear of every other control and of the caption.</summary>
public class LevelEditorLayoutTests
{
    [Theory]
    [InlineData(1280, 720, RuntimePlatform.Desktop)]
    [InlineData(1920, 1080, RuntimePlatform.Desktop)]
    [InlineData(720, 1280, RuntimePlatform.Desktop)]
    [InlineData(800, 600, RuntimePlatform.Desktop)]
    [InlineData(600, 800, RuntimePlatform.Android)]
    [InlineData(1280, 720, RuntimePlatform.Android)]
    public void The_editor_panel_stands_on_the_screen_clear_of_the_other_controls_and_the_caption(int width, int height, RuntimePlatform platform)
    {
        using var w = new EditorWorld(width, height, platform);
        Rail rail = EditorWorld.Lay(RailType.A3, 4f, 0f);
        w.Step();
        w.OpenEditor();
        // The click chooses the rail, and the next assertion confirms that the start toggle is
        // really up; measuring hidden controls would prove nothing about the layout.
        w.Click(rail);
        Assert.True(EditorWorld.Toggles.start.GameObject.ActiveInHierarchy);
        w.Step(2);

        RectTransform panel = EditorWorld.Creation.GameObject.GetComponent<RectTransform>();
        Rect p = panel.ScreenRect;
        var screen = new Rect(0f, 0f, width, height);
        Assert.True(p.XMin >= 0f && p.YMin >= 0f && p.XMax <= width && p.YMax <= height, $"panel {p} leaves the screen {screen}");

        // Nothing else the player presses lies under the panel (the drop-down lists it opens aside).
        foreach (Button b in w.Host.World.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && !b.Transform.IsChildOf(panel.Transform)))
        {
            Rect r = b.GameObject.GetComponent<RectTransform>().ScreenRect;
            // A button in a scrolled list counts only as far as its viewport shows it: one 100
            // pixels high with 30 showing is measured as 30, and one scrolled out entirely has no
            // area left and is skipped.
            if (b.GetComponentInParent<ScrollRect>() is { } bar) r = Rect.Intersect(r, bar.Viewport.ScreenRect);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            Assert.False(r.Overlaps(p), $"{b.Name} {r} lies under the editor panel {p}");
        }
        Rect caption = Objects.FindObjectOfType<UI.ChosenObjectCaption>().GameObject.GetComponent<RectTransform>().ScreenRect;
        Assert.False(caption.Overlaps(p), $"the caption {caption} lies under the editor panel {p}");

        // The panel's own controls stand inside it and are big enough to press.
        foreach (Component c in new Component[] { EditorWorld.UI.levelSaveButton, EditorWorld.Toggles.start, EditorWorld.Toggles.end, EditorWorld.Toggles.isNotStatic })
        {
            Rect r = c.GameObject.GetComponent<RectTransform>().ScreenRect;
            Assert.True(r.XMin >= p.XMin - 0.5f && r.XMax <= p.XMax + 0.5f && r.YMin >= p.YMin - 0.5f && r.YMax <= p.YMax + 0.5f, $"{c.Name} {r} leaves the panel {p}");
            Assert.True(r.Height >= 24f, $"{c.Name} is {r.Height} pixels high");
        }
    }
}
