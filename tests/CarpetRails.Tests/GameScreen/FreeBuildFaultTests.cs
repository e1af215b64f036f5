/*
 * Plays free build in a GameScreenWorld the way a player does, with clicks and presses, and checks
 * the track, the trains, the running sound and the layout of the screen. Tests lay track with Lay
 * and Chain, put trains on it with PutTrain and start them with the play button. Steps between
 * presses matter, because layout, movement and sound catch up in later frames. Waits for a train
 * to halt have a frame limit, so a train that never stops fails an assertion instead of hanging
 * the run.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Tests.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>What a new player met in free build: a join that found nothing, a sound that would not stop, the way to the menu.</summary>
public class FreeBuildFaultTests
{
    /// <summary>A joined buffer stop, or a piece of a closed loop of eight curves: no end of it is free.</summary>
    private static Rail PieceWithoutFreeEnd(GameScreenWorld w, string shape)
    {
        if (shape == "buffer stop")
        {
            // The straight's other end stays free; only the returned buffer stop has none, its one
            // end being used by the join.
            Rail straight = w.Lay(RailType.A, -4f, 0f);
            return w.Chain(straight, RailType.L);
        }
        Rail first = w.Lay(RailType.EL, -2f, -6f);
        Rail last = first;
        // Seven more curves follow the first. Eight equal curves make the full circle, 45 degrees
        // each, so the last one meets the first.
        for (int i = 1; i < 8; i++) last = w.Chain(last, RailType.EL);
        // The first piece has lost its free end as well, which proves that the ring closed and is
        // not just a long curve.
        Assert.Empty(first.GetFreeConnectionPoints());
        return last;
    }

    [Theory]
    [InlineData("buffer stop")]
    [InlineData("closed loop")]
    public void A_bar_item_clicked_on_a_piece_without_a_free_end_lets_go_of_the_lock_and_says_why(string shape)
    {
        using var w = new GameScreenWorld();
        Rail chosen = PieceWithoutFreeEnd(w, shape);
        // The count is taken before the click, to show that no piece was added when the join found
        // no end.
        int pieces = w.Rails.rails.Count;
        w.Step();
        w.Click(chosen);
        // The piece must really be chosen, or the card click below would not try to join anything
        // to it.
        Assert.Same(chosen, w.UI.interactible);

        w.Click(w.CardCentre("Straight"));
        w.Step();
        Assert.Equal(pieces, w.Rails.rails.Count);
        // A lock kept after the failed join would leave the buttons dead; the delete press further
        // down relies on its release.
        Assert.False(w.UI.buttonLock);
        Assert.Equal(RailManager.NoFreePointNotice, w.Scene.Screen.Notice.Current);
        Assert.True(w.Scene.Screen.Notice.GameObject.ActiveInHierarchy);

        // The buttons work again at once: the chosen piece can be deleted.
        w.Press(w.UI.deleteButton);
        w.Step();
        Assert.True(chosen.IsDestroyed);

        // The notice goes by itself.
        w.Step((int)(ScreenNotice.ShowSeconds / GameScreenWorld.FrameTime) + 2);
        Assert.Null(w.Scene.Screen.Notice.Current);
        Assert.False(w.Scene.Screen.Notice.GameObject.ActiveInHierarchy);
    }

    /// <summary>The train goes on as the player puts it: the rail chosen, then the train card; then nothing stays chosen.</summary>
    internal static Train PutTrain(GameScreenWorld w, Rail on)
    {
        // The frame lets newly laid pieces settle into the world before the click looks for one.
        w.Step();
        w.Click(on);
        w.Press(w.Bar.trainsContentButton);
        w.Click(w.CardCentre("Steam train"));
        w.Press(w.Bar.railsContentButton);
        // A click on bare ground clears the choice. Tracks built by callers must keep clear of
        // this spot, or the click would choose a piece and the assertion below would fail.
        w.Click(w.ScreenOf(new Vector3(8f, 0f, 12f)));
        Assert.Null(w.UI.GetChoosed());
        // The newest train is the last in the list.
        return w.Trains.trains[^1];
    }

    /// <summary>
    /// This asks the shared AudioManager by the sound's name, so it tells whether the sound is on,
    /// not which train caused it.
    /// </summary>
    private static bool RunningSoundOn => CarpetRails.Audio.AudioManager.instance.IsPlaying(Train.MovingSound);

    [Fact]
    public void The_running_sound_stops_when_the_train_halts_at_the_end_of_the_track()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        // The last straight has an open end, so the train runs out of track and halts there.
        w.Chain(w.Chain(first, RailType.A3), RailType.A);
        Train train = PutTrain(w, first);
        w.Press(w.UI.playStopButton);
        w.Step(10);
        // The sound must be heard first, or its silence at the end would prove nothing.
        Assert.True(RunningSoundOn);
        // The loop ends as soon as the train halts; 2000 frames are only the upper limit, and the
        // assertion after it tells the two cases apart.
        for (int i = 0; i < 2000 && train.started; i++) w.Step();
        Assert.False(train.started, "the train should have come to the end of the track");
        // The sound is given two frames after the halt to go quiet.
        w.Step(2);
        Assert.False(RunningSoundOn);
    }

    [Fact]
    public void The_running_sound_stops_when_a_train_runs_into_another()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -14f, -6f);
        Rail third = w.Chain(w.Chain(first, RailType.A3), RailType.A3);
        // The buffer stop closes the far end, so the train ahead halts on the track and stands in
        // the way of the one behind.
        w.Chain(third, RailType.L);
        Train behind = PutTrain(w, first);
        Train ahead = PutTrain(w, third);
        w.Press(w.UI.playStopButton);
        w.Step(10);
        Assert.True(RunningSoundOn);

        // The train ahead halts at the buffer stop; the one behind runs into it and every train stops.
        for (int i = 0; i < 3000 && behind.walker.move; i++) w.Step();

        Assert.False(behind.walker.move, "the train behind should have run into the one ahead");
        // The collision locks all trains, not just the two that met.
        Assert.True(w.Trains.lockTrains);
        w.Step(2);
        Assert.False(RunningSoundOn);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("restart")]
    public void The_running_sound_stops_when_the_building_scene_is_left(string way)
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        w.Chain(first, RailType.A3);
        PutTrain(w, first);
        w.Press(w.UI.playStopButton);
        w.Step(10);
        Assert.True(RunningSoundOn);
        w.Press(w.UI.pauseButton);
        // The menu's column is laid out in the frames after it opens, as a player's next click comes.
        w.Step(5);
        // Both ways start from the pause menu: quit leads to Entrance, while restart loads Calm
        // again.
        w.Press(way == "menu" ? w.Controls.quit.GetComponent<Engine.UI.Button>() : w.Controls.restart.GetComponent<Engine.UI.Button>());
        Assert.Equal(way == "menu" ? "Entrance" : "Calm", Engine.SceneManager.GetActiveScene().Name);
        w.Step(3);
        // The sound is asked for in the new scene, after the train that started it has gone with
        // the old one.
        Assert.False(RunningSoundOn);
    }

    [Fact]
    public void The_menu_button_shows_while_the_bar_is_open_and_leads_back_to_the_menu()
    {
        using var w = new GameScreenWorld();
        // The open bar is the condition under test: the pause button has to be reachable without
        // hiding the bar first.
        Assert.True(w.Bar.navbarShowing && w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        w.Press(w.UI.pauseButton);
        w.Step(5);
        w.Press(w.Controls.quit.GetComponent<Engine.UI.Button>());
        w.Step();
        Assert.Equal("Entrance", Engine.SceneManager.GetActiveScene().Name);
    }

    /// <summary>What the player's pointer would press at the middle of a button: the button itself, or what lies over it.</summary>
    internal static GameObject TopAt(Vector2 at)
    {
        var hits = new List<Engine.UI.RaycastResult>();
        Engine.UI.EventSystem.Current.RaycastAll(at, hits);
        // The first hit is the topmost object, the one that would take the press; null means that
        // nothing lies under the point.
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    [Fact]
    public void After_back_to_the_start_the_corner_buttons_leave_the_bar_and_its_hide_button_free()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        w.Chain(first, RailType.A3);
        PutTrain(w, first);
        w.Press(w.UI.playStopButton);
        w.Step(20);
        // Going back to the start ends the run and brings the bar back, so the corner buttons must
        // give way until the bar is hidden.
        w.Press(w.UI.resetButton);
        w.Step(2);
        Assert.True(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        Assert.False(w.UI.resetButton.GameObject.ActiveInHierarchy);
        Assert.False(w.UI.camerasButton.GameObject.ActiveInHierarchy);
        Engine.UI.Button hide = w.Bar.navbarTransform.GameObject.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.Name == "Hide Bar Button");
        // Being visible is not enough: a button lying over this one would take the click, so the
        // topmost object at its centre is compared.
        Assert.Same(hide.GameObject, TopAt(GameScreenWorld.CentreOf(hide)));
        w.Press(hide);
        Assert.False(w.Bar.navbarShowing);
        Assert.True(w.UI.resetButton.GameObject.ActiveInHierarchy && w.UI.camerasButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_moved_track_group_takes_its_train_along_and_back_to_the_start_puts_it_on_the_moved_rails()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        Rail second = w.Chain(first, RailType.A3);
        w.Chain(second, RailType.A);
        Train train = PutTrain(w, first);
        // These positions are kept from before the move; each later check compares against them
        // plus the distance the rails have gone.
        Vector3 trainFrom = train.Transform.Position, railFrom = first.Transform.Position;
        Vector3 wagonFrom = train.locomotives[0].vagon.Transform.Position;
        w.Bar.HideNavbar();
        w.Step();
        // The first click chooses the piece and the second, on the same piece, widens the choice
        // to its whole group.
        w.Click(second);
        w.Click(second);
        Assert.True(w.UI.isMultiple);
        w.Press(w.UI.moveButton);
        Vector2 to = w.ScreenOf(new Vector3(4f, 0f, 8f));
        for (int i = 1; i <= 8; i++)
        {
            // The pointer goes in eight equal parts with a frame after each, as a drag does: i = 1
            // is an eighth of the way and i = 8 lands exactly on the target.
            w.Input.MoveMouse(Vector2.Lerp(GameScreenWorld.CentreOf(w.UI.moveButton), to, i / 8f));
            w.Step();
        }
        // The distance is measured on the rail and not taken from the pointer, so the check holds
        // wherever the group really goes.
        Vector3 delta = first.Transform.Position - railFrom;
        // Without a real move the difference would be near zero, and a train left behind would
        // pass the checks below.
        Assert.True(delta.Length() > 3f, "the group should have moved");
        // Mid-move the train is already with its rails.
        Assert.True(Vector3.Distance(trainFrom + delta, train.Transform.Position) < 1e-3f);
        // This click puts the group down; the 1.5 s after it let the pieces come to rest.
        w.Click(to);
        w.Step((int)(1.5f / GameScreenWorld.FrameTime));
        // It is measured again because the resting place may differ from the place in mid-move.
        delta = first.Transform.Position - railFrom;
        Assert.True(Vector3.Distance(trainFrom + delta, train.Transform.Position) < 1e-3f, "the train should stand on its moved rail");
        Assert.True(Vector3.Distance(wagonFrom + delta, train.locomotives[0].vagon.Transform.Position) < 1e-3f, "its wagon too");

        // A click on bare ground lets go of the group before the train is started.
        w.Click(w.ScreenOf(new Vector3(-20f, 0f, 14f)));
        w.Press(w.UI.playStopButton);
        w.Step(60);
        // The train must have left its place, or the return to the start would be true without any
        // reset.
        Assert.True(Vector3.Distance(trainFrom + delta, train.Transform.Position) > 1f, "the train should run");
        w.Press(w.UI.resetButton);
        w.Step(2);
        Assert.True(Vector3.Distance(trainFrom + delta, train.Transform.Position) < 1e-3f, "back to the start is on the moved rails");
        Assert.True(Vector3.Distance(wagonFrom + delta, train.locomotives[0].vagon.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(700, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void A_running_window_resized_keeps_the_caption_clear_of_the_top_buttons(int width, int height)
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        w.Chain(first, RailType.A3);
        PutTrain(w, first);
        w.Press(w.UI.playStopButton);
        // The size changes while the train runs, so the layout must answer a live resize and not
        // only the size it started with.
        w.Input.ScreenSize(width, height);
        w.Step(2);
        Engine.Rect caption = w.Scene.Screen.Caption.GetComponent<Engine.UI.RectTransform>().ScreenRect;
        Assert.True(caption.X >= 0f && caption.XMax <= width && caption.YMax <= height, caption.ToString());
        foreach (Engine.UI.Button b in new[] { w.UI.pauseButton, w.UI.trainSpeedButton, w.UI.saveButton, w.UI.playStopButton })
        {
            Assert.True(b.GameObject.ActiveInHierarchy, b.Name);
            Engine.Rect r = b.RectTransform.ScreenRect;
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so a caption ending at 300 and a button beginning at 300 touch without
            // overlapping.
            Assert.False(r.X < caption.XMax && caption.X < r.XMax && r.Y < caption.YMax && caption.Y < r.YMax, $"{b.Name} {r} and the caption {caption} overlap");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_caption_keeps_clear_of_the_open_ends_count_while_building(int width, int height)
    {
        using var w = new GameScreenWorld(width, height);
        // A single straight has both ends open, so there is something for the count to show.
        w.Lay(RailType.A, -4f, 0f);
        w.Step(3);
        // OpenEnds is only the text; its parent is the whole badge, whose area is what must stay
        // clear.
        Engine.UI.RectTransform badge = w.Scene.Screen.OpenEnds.Transform.Parent.GameObject.GetComponent<Engine.UI.RectTransform>();
        Assert.True(badge.GameObject.ActiveInHierarchy, "the count of open ends should show");
        Engine.Rect caption = w.Scene.Screen.Caption.GetComponent<Engine.UI.RectTransform>().ScreenRect, b = badge.ScreenRect;
        // The same test on both axes as for the top buttons, here in a tall and in a wide window.
        Assert.False(b.X < caption.XMax && caption.X < b.XMax && b.Y < caption.YMax && caption.Y < b.YMax, $"the count {b} and the caption {caption} overlap");
    }
}
