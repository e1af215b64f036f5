/*
 * Passes level 1 by filling its gap and running the trains, then taps Home, Escape and Delete with
 * Tap and checks that the trains are still started, no menu is showing and the result panel is
 * still up.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.UI;

namespace CarpetRails.Tests.Levels;

/// <summary>While a panel covers the whole screen, the keys do not reach the scene beneath it.</summary>
public class KeysUnderResultPanelTests
{
    private static void Tap(LevelWorld w, KeyCode key)
    {
        w.Input.KeyDown(key);
        w.Step();
        w.Input.KeyUp(key);
        w.Step();
    }

    [Fact]
    public void Keys_leave_the_scene_under_the_result_panel_as_it_is()
    {
        using var w = new LevelWorld().Open(1);
        w.Story.HidePanel();
        w.DragCard("Straight", new Vector3(-2f, 0f, 0f));
        w.Press(w.UI.playStopButton);
        // Stops at the result panel or after 1800 frames, which is 30 seconds of game time.
        for (int i = 0; i < 60 * 30 && !w.Screen.endUI.ActiveSelf; i++) w.Step();
        Assert.True(w.Passed);

        Tap(w, KeyCode.Home);
        Tap(w, KeyCode.Escape);
        Tap(w, KeyCode.Delete);

        Assert.True(w.Trains.isStarted, "the trains were put back behind the result panel");
        Assert.False(Objects.FindObjectOfType<GameControllUI>().isShowing, "the menu opened behind the result panel");
        Assert.True(w.Screen.endUI.ActiveSelf);
    }
}
