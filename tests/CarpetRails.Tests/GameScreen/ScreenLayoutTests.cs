/*
 * Checks where the controls of the game screen end up and how they show and hide. The layout test
 * brings the screen into one of three stages at many window sizes and measures the rectangles of
 * the visible buttons, their labels and the caption. The other two tests follow behaviour over
 * time: the menu folding and restarting the scene, and a label fading as the mouse comes and goes.
 * All of them work through GameScreenWorld, whose frames must be stepped before a change can be
 * measured.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>The screen's layout at the two window sizes, the game controls panel, and the fading button labels.</summary>
public class ScreenLayoutTests
{
    /// <summary>Every button the player can see, cards inside the scrolling bar aside.</summary>
    private static List<Button> VisibleButtons(GameScreenWorld w) =>
        w.Host.World.FindObjectsOfType<Button>()
            .Where(b => b.IsActiveAndEnabled && b.GetComponentInParent<ScrollRect>() == null)
            .ToList();

    /// <summary>
    /// Window sizes crossed with the stages of play, in wide and tall shapes. The stage name
    /// selects the steps taken below, and "building" takes none beyond the common ones.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "building")]
    [InlineData(1280, 720, "running")]
    [InlineData(1280, 720, "menu")]
    [InlineData(1920, 1080, "building")]
    [InlineData(1920, 1080, "running")]
    [InlineData(1920, 1080, "menu")]
    [InlineData(700, 720, "building")]
    [InlineData(800, 600, "building")]
    [InlineData(800, 600, "running")]
    [InlineData(800, 600, "menu")]
    [InlineData(600, 800, "building")]
    [InlineData(600, 800, "running")]
    [InlineData(600, 800, "menu")]
    [InlineData(720, 1280, "building")]
    [InlineData(720, 1280, "running")]
    [InlineData(720, 1280, "menu")]
    [InlineData(2560, 1440, "building")]
    [InlineData(2560, 1440, "running")]
    [InlineData(2560, 1440, "menu")]
    [InlineData(1440, 2560, "building")]
    [InlineData(1440, 2560, "running")]
    [InlineData(1440, 2560, "menu")]
    public void Every_visible_button_lies_on_the_screen_apart_from_the_others_and_big_enough_to_press(int width, int height, string stage)
    {
        using var w = new GameScreenWorld(width, height);
        // A straight, a switch and a train are set up and the switch is chosen last, so the
        // buttons that belong to a chosen piece are measured along with the fixed ones.
        Rail a = w.Lay(RailType.A3, -6f, 0f);
        Rail points = w.Chain(a, RailType.F1);
        w.Step();
        w.Click(a);
        w.Press(w.Bar.trainsContentButton);
        w.Click(w.CardCentre("Steam train"));
        w.Click(points);
        if (stage == "running") w.Press(w.UI.playStopButton);
        if (stage == "menu")
        {
            // The bar is hidden before the pause button is pressed, as the menu is opened from the
            // screen without the bar.
            w.Bar.HideNavbar();
            w.Step();
            w.Press(w.UI.pauseButton);
        }
        w.Step();

        List<Button> buttons = VisibleButtons(w);
        // The loops below would pass on an empty list, so a minimum number of buttons is required
        // first.
        Assert.True(buttons.Count >= 6, $"only {buttons.Count} buttons on the screen");
        // Measured against the shorter side, so a tall window is held to the same rule as a wide one.
        float smallest = 40f * Math.Min(width, height) / 720f;
        // The smallest size grows with the window: 40 pixels when the shorter side is 720, about
        // 33 at 600 × 800 (40 × 600 / 720), and 80 at 2560 × 1440.
        foreach (Button b in buttons)
        {
            Rect r = b.RectTransform.ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{b.Name} {r} leaves the {width}×{height} screen");
            Assert.True(r.Width >= smallest && r.Height >= smallest, $"{b.Name} {r} is too small to press");
            // Its name, when a hover shows it, stays on the screen too.
            if (b.GetComponent<ButtonLabel>() is { } label)
            {
                // Measured without hovering, so the place of the label is checked even while it is
                // switched off.
                Rect l = label.labelBG.RectTransform.ScreenRect;
                Assert.True(l.X >= 0f && l.Y >= 0f && l.XMax <= width && l.YMax <= height, $"the label of {b.Name} {l} leaves the screen");
            }
        }
        // Starting the second index at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            // A button inside another one covers part of it by design, so such pairs are left out.
            if (buttons[i].Transform.IsChildOf(buttons[j].Transform) || buttons[j].Transform.IsChildOf(buttons[i].Transform)) continue;
            Rect p = buttons[i].RectTransform.ScreenRect, q = buttons[j].RectTransform.ScreenRect;
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // buttons that only touch pass: an edge at 100 against a start at 100 gives 100 < 100,
            // which is false.
            bool overlap = p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
            Assert.False(overlap, $"{buttons[i].Name} {p} overlaps {buttons[j].Name} {q}");
        }
        // The caption stays clear of every button.
        Rect caption = w.Scene.Screen.Caption.GetComponent<RectTransform>().ScreenRect;
        foreach (Button b in buttons)
        {
            Rect r = b.RectTransform.ScreenRect;
            Assert.False(r.X < caption.XMax && caption.X < r.XMax && r.Y < caption.YMax && caption.Y < r.YMax, $"{b.Name} covers the caption");
        }
    }

    /// <summary>
    /// The pause button works as a switch, so it is pressed an odd number of times to leave the
    /// panel open. The sound and restart buttons can only be pressed in that state.
    /// </summary>
    [Fact]
    public void The_menu_folds_out_its_controls_and_restart_reopens_the_scene()
    {
        using var w = new GameScreenWorld();
        GameControllUI c = w.Controls;
        GameObject[] panel = { c.restart, c.quit, c.soundButton, c.musicButton, c.levelCreatingModeToggle };
        Assert.All(panel, g => Assert.False(g.ActiveInHierarchy));
        w.Bar.HideNavbar();
        w.Step();

        w.Press(w.UI.pauseButton);
        Assert.All(panel, g => Assert.True(g.ActiveInHierarchy, g.Name));
        w.Press(w.UI.pauseButton);
        Assert.All(panel, g => Assert.False(g.ActiveInHierarchy, g.Name));

        w.Press(w.UI.pauseButton);
        // The Button sits on the first child of the sound object, not on the object itself. The
        // press is then checked in the saved data.
        w.Press(c.soundButton.Transform.GetChild(0).GameObject.GetComponent<Button>());
        Assert.False(SaveAndLoadGameData.instance.savedData.soundON);

        Rail laid = w.Lay(RailType.A, 0f, 0f);
        // Kept from before the restart, as are the laid rail, so the test can tell a rebuilt scene
        // from one that was merely emptied: the old objects must be destroyed and a screen manager
        // must still be found.
        GameUIManager before = w.UI;
        w.Press(c.restart.GetComponent<Button>());
        w.Step(2);
        Assert.True(laid.IsDestroyed);
        Assert.True(before.IsDestroyed);
        Assert.Empty(w.Rails.rails);
        Assert.NotNull(w.Host.World.FindObjectOfType<GameUIManager>());
    }

    /// <summary>
    /// Runs by counted frames, so the numbers of steps belong to the length of the fade. If that
    /// length changes, the counts and the range for the half-risen text must change with it.
    /// </summary>
    [Fact]
    public void A_label_fades_in_on_hover_fades_out_after_and_a_hover_during_the_fade_out_leaves_it_off()
    {
        using var w = new GameScreenWorld();
        w.Bar.HideNavbar();
        w.Step();
        Button cameras = w.UI.camerasButton;
        ButtonLabel label = cameras.GetComponent<ButtonLabel>();
        Assert.False(label.label.GameObject.ActiveInHierarchy);
        // Noted while the label is off, to be compared when the text has fully appeared.
        Color background = label.labelBG.Color;
        Vector2 away = new(640f, 400f);

        w.Input.MoveMouse(GameScreenWorld.CentreOf(cameras));
        w.Step();
        Assert.True(label.label.GameObject.ActiveInHierarchy && label.labelBG.GameObject.ActiveInHierarchy);
        w.Step(10);
        float rising = label.label.Color.A;
        // Eleven frames after the mouse arrived, the text must be partly visible, neither still
        // clear nor already full. Thirty more complete it.
        Assert.InRange(rising, 0.2f, 0.8f);
        w.Step(30);
        Assert.True(label.label.Color.A >= 1f);
        // Only the text fades; the background is switched on and off.
        Assert.Equal(background, label.labelBG.Color);

        w.Input.MoveMouse(away);
        // Five frames are enough for the fade to begin and too few to end it, which is the moment
        // the next hover needs.
        w.Step(5);
        Assert.True(label.label.GameObject.ActiveInHierarchy);
        Assert.True(label.label.Color.A < 1f);
        // Back over the button while the text still fades: the fading routine switches it off.
        w.Input.MoveMouse(GameScreenWorld.CentreOf(cameras));
        w.Step(3);
        Assert.False(label.label.GameObject.ActiveInHierarchy);

        // With the mouse away for 40 frames the fade-out runs to its end, and a new hover shows
        // the label again. The hover that came too early has not disabled it for good.
        w.Input.MoveMouse(away);
        w.Step(40);
        w.Input.MoveMouse(GameScreenWorld.CentreOf(cameras));
        w.Step(3);
        Assert.True(label.label.GameObject.ActiveInHierarchy);
    }
}
