/*
 * Drives the game screen with simulated keys, typed characters and mouse input, then checks the
 * rails, trains, camera, panels and notices that result. Each test makes its own GameScreenWorld,
 * lays the rails it needs and brings the screen into the state in which a key should or should not
 * act. Keys go through Tap, which runs frames between press and release, so the assertions after
 * it see the finished effect. The tests with Esc also depend on order, because one press backs out
 * of one thing only.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>The desktop keys of the game screen: each does what its button does, only when the button could be pressed.</summary>
public class KeyboardShortcutTests
{
    /// <summary>
    /// Holds the key down for one frame and runs a second frame after the release, so that two taps
    /// in a row count as two separate presses. Ctrl goes down before the key and comes up after it,
    /// so the frame that sees the key also sees Ctrl held.
    /// </summary>
    private static void Tap(GameScreenWorld w, KeyCode key, bool ctrl = false)
    {
        if (ctrl) w.Input.KeyDown(KeyCode.LeftControl);
        w.Input.KeyDown(key);
        w.Step();
        w.Input.KeyUp(key);
        if (ctrl) w.Input.KeyUp(KeyCode.LeftControl);
        w.Step();
    }

    /// <summary>
    /// Reads the notice from the current screen on each call, so a test asks for it after the key
    /// has been handled.
    /// </summary>
    private static ScreenNotice Notice(GameScreenWorld w) => w.Scene.Screen.Notice;

    /// <summary>A loose straight, a run of two long straights with a train on the first, nothing chosen.</summary>
    private static (Rail loose, Rail first, Train train) Layout(GameScreenWorld w)
    {
        // The loose rail stands apart from the run and has no neighbour, which is what lets the
        // tests turn, flip or delete it. The first rail of the run is joined, and serves as the
        // case where turning is refused.
        Rail loose = w.Lay(RailType.A, -14f, -4f);
        Rail first = w.Lay(RailType.A3, -4f, -8f);
        w.Chain(first, RailType.A3);
        Train train = FreeBuildFaultTests.PutTrain(w, first);
        return (loose, first, train);
    }

    /// <summary>
    /// One row for each key, all through the same four stages: bring the screen into the state the
    /// key needs, note the values before, tap, compare. A new key needs its row, its case in both
    /// switches and any preparation it depends on.
    /// </summary>
    [Theory]
    [InlineData("Delete")]
    [InlineData("Backspace")]
    [InlineData("R")]
    [InlineData("F")]
    [InlineData("Space")]
    [InlineData("C")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("Home")]
    [InlineData("Ctrl+S")]
    public void Each_key_does_what_its_button_does_with_one_click_sound(string key)
    {
        using var w = new GameScreenWorld();
        (Rail loose, _, Train train) = Layout(w);
        // These four keys act on the chosen piece, so the loose rail is chosen first.
        if (key is "Delete" or "Backspace" or "R" or "F") w.Click(loose);
        // The camera key is refused while the bar is open, so the bar is hidden before it is
        // tapped.
        if (key is "C") w.Bar.HideNavbar();
        // Taken before the trains are started, as this is the place to which Home must bring the
        // train back.
        Vector3 start = train.Transform.Position;
        if (key is "Home")
        {
            // Home needs a game in progress. The 30 frames give the train time to leave its start,
            // which is checked further down.
            w.Press(w.UI.playStopButton);
            w.Step(30);
        }
        w.Step();
        // Read just before the tap, so that the turn measured afterwards is the one the key made.
        float heading = loose.Transform.EulerAngles.Y;
        Vector3 ran = train.Transform.Position;
        int saves = 0;
        if (key == "Ctrl+S")
        {
            // The free-build scene has its save; the showcase scene of these tests gets one the same way.
            w.UI.screenshotHandler = ScreenshotHandler.AddTo(w.Scene.Cameras);
            // Counts saves through the event, so a key that saved twice would fail as surely as
            // one that did not save.
            w.UI.screenshotHandler.Saved += _ => saves++;
        }
        // The clicks and presses of the preparation may have made sounds of their own. Clearing
        // them here leaves only those of the tapped key in the count at the end.
        w.Sounds.Clear();

        switch (key)
        {
            case "Delete": Tap(w, KeyCode.Delete); break;
            case "Backspace": Tap(w, KeyCode.Backspace); break;
            case "R": Tap(w, KeyCode.R); break;
            case "F": Tap(w, KeyCode.F); break;
            case "Space": Tap(w, KeyCode.Space); break;
            case "C": Tap(w, KeyCode.C); break;
            case "2": Tap(w, KeyCode.Alpha2); break;
            case "3": Tap(w, KeyCode.Alpha3); break;
            case "Home": Tap(w, KeyCode.Home); break;
            case "Ctrl+S": Tap(w, KeyCode.S, ctrl: true); break;
        }
        // Three more frames let effects that are not finished in the frame of the key come through
        // before the checks.
        w.Step(3);

        switch (key)
        {
            case "Delete" or "Backspace":
                Assert.True(loose.IsDestroyed);
                break;
            case "R":
                Assert.Equal(90f, GameScreenWorld.TurnBetween(heading, loose.Transform.EulerAngles.Y), 2);
                break;
            case "F":
                // A flip mirrors the rail, which shows as a negative Z scale and not as a turn.
                Assert.True(loose.Transform.LocalScale.Z < 0f);
                break;
            case "Space":
                Assert.True(w.UI.isPlaying && w.Trains.isStarted);
                break;
            case "C":
                Assert.NotEqual(ViewStyle.RTS, w.Scene.Cameras.selectedStyle);
                break;
            case "2":
                Assert.Equal(SpeedType.x2, w.Trains.speedType);
                break;
            case "3":
                Assert.Equal(SpeedType.x3, w.Trains.speedType);
                break;
            case "Home":
                Assert.False(w.Trains.isStarted || w.UI.isPlaying);
                // Without this check the next one would also pass for a train that had never
                // moved.
                Assert.True(Vector3.Distance(ran, start) > 0.5f, "the train should have run before");
                Assert.True(Vector3.Distance(train.Transform.Position, start) < 1e-3f, "the train should be back at its start");
                // Home also brings the building bar back, as stopping the game returns the player
                // to building.
                Assert.True(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
                break;
            case "Ctrl+S":
                Assert.Equal(1, saves);
                break;
        }
        // Speed 3 is two presses of the speed button; every other key one.
        Assert.Equal(key == "3" ? 2 : 1, w.Clicks);
    }

    /// <summary>
    /// The situation text is not only a title: the words "joined rail" and "train" in it decide
    /// what is clicked before the key. Rewording a row can therefore change what it tests.
    /// </summary>
    [Theory]
    [InlineData("R on a joined rail", KeyCode.R)]
    [InlineData("Delete with nothing chosen", KeyCode.Delete)]
    [InlineData("F on a train", KeyCode.F)]
    [InlineData("C while the bar is open", KeyCode.C)]
    [InlineData("Home before play", KeyCode.Home)]
    public void A_key_whose_button_is_not_shown_does_nothing_and_says_so(string situation, KeyCode key)
    {
        using var w = new GameScreenWorld();
        (_, Rail first, Train train) = Layout(w);
        // The first rail has a neighbour from Layout, so it cannot be turned alone.
        if (situation.Contains("joined rail")) w.Click(first);
        if (situation.Contains("train")) w.Click(w.ScreenOf(train));
        w.Step();
        // The values before the tap cover turning, deleting and changing the camera. The same
        // checks then serve every row, whichever key it taps.
        Quaternion turned = first.Transform.Rotation;
        int rails = w.Rails.rails.Count;
        ViewStyle style = w.Scene.Cameras.selectedStyle;
        w.Sounds.Clear();

        Tap(w, key);
        w.Step(2);
        Assert.Equal(turned, first.Transform.Rotation);
        Assert.Equal(rails, w.Rails.rails.Count);
        Assert.False(train.IsDestroyed);
        Assert.Equal(style, w.Scene.Cameras.selectedStyle);
        Assert.Equal(0, w.Clicks);
        // A refused key must not be silent: with no click sound, the notice is what tells the
        // player that it was seen.
        Assert.NotNull(Notice(w).Current);
    }

    /// <summary>
    /// The rail is chosen first, so that Delete would have a piece to remove if the text field did
    /// not hold the keys back.
    /// </summary>
    [Fact]
    public void Keys_never_act_while_a_text_field_has_the_focus()
    {
        using var w = new GameScreenWorld();
        (Rail loose, _, _) = Layout(w);
        InputField field = UiFactory.InputField(w.Scene.Screen.Canvas.RectTransform, "name");
        field.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 80f));
        w.Step();
        // The rail is clicked before the field is activated, as a click elsewhere afterwards could
        // take the focus away again.
        w.Click(loose);
        Assert.Same(loose, w.UI.interactible);
        field.ActivateInputField();
        w.Step();
        // Makes sure that the field really has the focus, without which the taps below would prove
        // nothing.
        Assert.True(field.IsFocused);

        Tap(w, KeyCode.Delete);
        Tap(w, KeyCode.R);
        // Typed as a character, since the question mark opens the list of keys when no field has
        // the focus.
        w.Input.Type("?");
        w.Step();
        Assert.False(loose.IsDestroyed);
        Assert.False(w.Scene.Screen.Overlay.IsOpen);
    }

    /// <summary>
    /// Goes through one re-join made with the mouse, its undo, its redo, and a redo too many.
    /// Position and connection are both checked at each stage, because a rail can lie in the right
    /// place without being joined.
    /// </summary>
    [Fact]
    public void Ctrl_Z_undoes_the_last_re_join_and_Ctrl_Y_redoes_it()
    {
        using var w = new GameScreenWorld();
        Rail standing = w.Lay(RailType.A, 4f, 0f);
        Rail moved = w.Lay(RailType.A, -12f, 6f);
        w.Step();
        Vector3 before = moved.Transform.Position;
        w.Click(moved);
        w.Press(w.UI.setConnectionButton);
        // The first click picks the end of the rail that is to move, the second the point it
        // should join. The chosen rail travels and the standing one stays.
        w.Click(w.ScreenOf(moved.connectionPoints[1].point));
        w.Click(w.ScreenOf(standing.connectionPoints[0].point));
        Assert.Same(standing.connectionPoints[0], moved.connectionPoints[1].connectedPoint);
        // The rails were laid far apart, so the join has to carry the rail some way. This makes
        // the return to the old place a real test.
        Assert.True(Vector3.Distance(before, moved.Transform.Position) > 1f);

        Vector3 joined = moved.Transform.Position;

        Tap(w, KeyCode.Z, ctrl: true);
        // Looked up again by its index, so that the checks read the rail that is in the list after
        // the undo.
        moved = w.Rails.rails.Single(r => r.index == moved.index);
        Assert.True(Vector3.Distance(before, moved.Transform.Position) < 1e-3f, $"{moved.Transform.Position} should be back at {before}");
        Assert.Null(moved.connectionPoints[1].connectedPoint);

        Tap(w, KeyCode.Y, ctrl: true);
        Assert.True(Vector3.Distance(joined, moved.Transform.Position) < 1e-3f);
        Assert.Same(standing.connectionPoints[0], moved.connectionPoints[1].connectedPoint);
        // The only undone step has just been redone, so this press finds nothing left and must say
        // so in a notice.
        Tap(w, KeyCode.Y, ctrl: true);
        Assert.Equal("Nothing to redo", Notice(w).Current);
    }

    /// <summary>
    /// Four presses in a row, each from the state the last one left: stop the pick, drop the
    /// choice, open the menu, close the menu. A press that did two of these at once would fail the
    /// checks between them.
    /// </summary>
    [Fact]
    public void Esc_cancels_a_pick_then_lets_go_of_the_choice_then_opens_the_menu()
    {
        using var w = new GameScreenWorld();
        Rail a = w.Lay(RailType.A, -6f, 0f);
        Rail b = w.Chain(a, RailType.A);
        w.Step();
        w.Click(b);
        w.Press(w.UI.setConnectionButton);
        Assert.True(w.Rails.IsPicking);
        // The re-join let go of the neighbour while the points are offered.
        Assert.Null(a.connectionPoints[1].connectedPoint);

        // Cancelling must do more than end the pick. The buttons are unlocked, the highlights go,
        // the old neighbour is joined again, and the rail stays chosen for the next press to let
        // go.
        Tap(w, KeyCode.Escape);
        Assert.False(w.Rails.IsPicking);
        Assert.False(w.UI.buttonLock);
        Assert.DoesNotContain(w.Rails.rails.SelectMany(r => r.connectionPoints), p => p.isHighlighted);
        Assert.Same(b.connectionPoints[0], a.connectionPoints[1].connectedPoint);
        Assert.Same(b, w.UI.interactible);

        Tap(w, KeyCode.Escape);
        Assert.Null(w.UI.interactible);
        Assert.False(w.Controls.isShowing);

        Tap(w, KeyCode.Escape);
        Assert.True(w.Controls.isShowing);
        Tap(w, KeyCode.Escape);
        Assert.False(w.Controls.isShowing);
    }

    /// <summary>
    /// Splits one drag into twelve equal moves and presses Esc after the sixth, with the mouse
    /// button still down. The other six moves and the release must then be ignored.
    /// </summary>
    [Fact]
    public void Esc_while_dragging_a_card_out_gives_the_piece_up_and_the_drag_lays_no_other()
    {
        using var w = new GameScreenWorld();
        w.Step();
        Vector2 from = w.CardCentre("Straight"), to = w.ScreenOf(new Vector3(4f, 0f, 4f));
        w.Input.MoveMouse(from).MouseDown();
        w.Step();
        for (int i = 1; i <= 6; i++)
        {
            w.Input.MoveMouse(Vector2.Lerp(from, to, i / 12f));
            w.Step();
        }
        Assert.True(w.Scene.Placement.isPlacing);
        // The piece is already in the list of rails while it is being dragged, so giving it up has
        // to take it out again.
        Assert.Single(w.Rails.rails);

        Tap(w, KeyCode.Escape);
        Assert.False(w.Scene.Placement.isPlacing);
        // The mouse goes on from 7/12 to the end of the path. A drag that started over after Esc
        // would lay a new piece here.
        for (int i = 7; i <= 12; i++)
        {
            w.Input.MoveMouse(Vector2.Lerp(from, to, i / 12f));
            w.Step();
        }
        w.Input.MouseUp();
        w.Step(3);
        Assert.Empty(w.Rails.rails);
        Assert.False(w.UI.buttonLock);
    }

    /// <summary>
    /// A chain of three rails is lifted and carried off with the mouse, and Esc must return it to
    /// where it was picked up.
    /// </summary>
    [Fact]
    public void Esc_while_moving_a_group_puts_it_back()
    {
        using var w = new GameScreenWorld();
        Rail a = w.Lay(RailType.A, -6f, 0f);
        w.Chain(w.Chain(a, RailType.A), RailType.A);
        w.Bar.HideNavbar();
        w.Step();
        w.Click(a);
        Assert.Same(a, w.UI.interactible);
        // The second click on a rail that is already chosen widens the choice to its whole group.
        w.Click(a);
        Assert.True(w.UI.isMultiple);
        Vector3 start = a.Transform.Position;
        w.Press(w.UI.moveButton);
        w.Input.MoveMouse(w.ScreenOf(new Vector3(10f, 0f, 8f)));
        w.Step(5);
        // The group follows the mouse before it is put down. This shows that it had left its place
        // when Esc was pressed.
        Assert.True(Vector3.Distance(start, a.Transform.Position) > 1f);

        Tap(w, KeyCode.Escape);
        w.Step(2);
        Assert.False(w.Scene.Placement.isPlacing);
        Assert.False(w.UI.buttonLock);
        Assert.True(Vector3.Distance(start, a.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Compares the list with the key map itself, so a shortcut or gesture added to the map must
    /// appear in it without a change to this test.
    /// </summary>
    [Fact]
    public void F1_and_the_question_mark_show_a_list_of_every_key_of_the_map_and_Esc_closes_it()
    {
        using var w = new GameScreenWorld();
        ShortcutOverlay overlay = w.Scene.Screen.Overlay;
        Tap(w, KeyCode.F1);
        Assert.True(overlay.IsOpen);
        List<string> lines = overlay.Lines.ToList();
        foreach (GameKeyMap.Shortcut s in w.Scene.Screen.Keys.Shortcuts)
            Assert.Contains(s.keys + " — " + s.does, lines);
        foreach (GameKeyMap.Gesture g in GameKeyMap.Gestures)
            Assert.Contains(g.how + " — " + g.does, lines);
        // The list lies over everything and inside the window.
        Rect card = overlay.card.ScreenRect;
        Assert.True(card.X >= 0f && card.Y >= 0f && card.XMax <= 1280f && card.YMax <= 720f, card.ToString());
        // A point near the corner, outside the middle of the window, must hit the overlay too, so
        // that nothing beneath it can be clicked while it is open.
        Assert.Same(overlay.GameObject, FreeBuildFaultTests.TopAt(new Vector2(5f, 5f)));

        Tap(w, KeyCode.Escape);
        Assert.False(overlay.IsOpen);
        w.Input.Type("?");
        w.Step(2);
        Assert.True(overlay.IsOpen);
        // The centre of the 1280 × 720 window; a click there closes the list as Esc does.
        w.Click(new Vector2(640f, 360f));
        Assert.False(overlay.IsOpen);
    }
}
