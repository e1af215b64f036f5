/*
 * Puts a small layout with one train on the carpet by the player's own clicks, then checks what
 * the screen shows after each choice and each press of play, pause, reset or delete. Layout hands
 * back the rails and the train with nothing chosen, so a test's next click alone decides the
 * context buttons, which Shown turns into a list of words. Two state flags run through the tests:
 * isPlaying goes off on pause, while isStarted stays on until reset, and the item bar stays away
 * for as long as the trains are started. The last two theories lay their own rails, because they
 * need other numbers of trains.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>Which buttons the game screen offers for what is chosen, the button lock, and the trains' play, pause and reset.</summary>
public class GameScreenButtonTests
{
    private static string[] Shown(GameUIManager ui)
    {
        // The order here is the order of the words in the expected strings, so moving an entry
        // breaks rows such as "delete flip join".
        var named = new (string, Button)[]
        {
            ("delete", ui.deleteButton), ("rotate", ui.rotateButton), ("flip", ui.flipButton),
            ("join", ui.setConnectionButton), ("move", ui.moveButton), ("way", ui.changeRailWayButton),
        };
        // ActiveInHierarchy also counts a hidden parent, so a button that is switched on inside a
        // hidden panel is left out.
        return named.Where(n => n.Item2.GameObject.ActiveInHierarchy).Select(n => n.Item1).ToArray();
    }

    /// <summary>A loose straight, a run of three straights, a switch at the end of the run, and a train on the run.</summary>
    private static (Rail loose, List<Rail> run, Rail points, Train train) Layout(GameScreenWorld w)
    {
        // The loose rail stands well away from the run, so that it joins nothing and keeps its
        // rotate button.
        Rail loose = w.Lay(RailType.A, -14f, -4f);
        var run = new List<Rail> { w.Lay(RailType.A3, -4f, -6f) };
        run.Add(w.Chain(run[^1], RailType.A3));
        run.Add(w.Chain(run[^1], RailType.A));
        // With the switch the joined group has four rails, the number that the group caption
        // names.
        Rail points = w.Chain(run[^1], RailType.F1);
        w.Step();
        // The train goes on as the player puts it: the rail chosen, then the train item.
        w.Click(run[0]);
        // CardCentre looks only in the open tab, so the trains tab must be opened before the
        // train's card can be found.
        w.Press(w.Bar.trainsContentButton);
        w.Click(w.CardCentre("Steam train"));
        // Going back to the rails tab lets later steps find rail cards again, such as "Curve left"
        // in the lock test.
        w.Press(w.Bar.railsContentButton);
        // A click on bare carpet drops the choice. The assertion after it would catch a piece
        // lying under that point, which would spoil the "nothing" rows.
        w.Click(w.ScreenOf(new Vector3(8f, 0f, 10f)));
        Assert.Null(w.UI.GetChoosed());
        return (loose, run, points, w.Trains.trains.Single());
    }

    [Theory]
    [InlineData("nothing", false, "", "Nothing chosen")]
    [InlineData("loose rail", false, "delete rotate flip join", "Chosen: Straight")]
    [InlineData("joined rail", false, "delete flip join", "Chosen: Straight")]
    [InlineData("switch", false, "delete flip join way", "Chosen: Switch left")]
    [InlineData("train", false, "delete", "Chosen: Steam train")]
    [InlineData("group", false, "delete move", "Chosen: a group of 4 rails")]
    [InlineData("joined rail", true, "", "Chosen: Straight")]
    [InlineData("switch", true, "way", "Chosen: Switch left")]
    [InlineData("train", true, "", "Chosen: Steam train")]
    public void The_context_buttons_fit_what_is_chosen_and_the_caption_names_it(string chosen, bool running, string buttons, string caption)
    {
        using var w = new GameScreenWorld();
        (Rail loose, List<Rail> run, Rail points, Train train) = Layout(w);
        // Play is pressed before the choice, so the running rows test a choice made while the
        // trains move.
        if (running) w.Press(w.UI.playStopButton);
        w.Sounds.Clear();

        switch (chosen)
        {
            case "loose rail": w.Click(loose); break;
            // This straight has neighbours at both ends, so rotate is not offered, as turning it
            // would pull it off the track.
            case "joined rail": w.Click(run[2]); break;
            case "switch": w.Click(points); break;
            // The screen point is worked out at the moment of the click, so a train that has
            // already moved is still hit.
            case "train": w.Click(w.ScreenOf(train)); break;
            case "group":
                w.Click(run[1]);
                // The first click chooses the rail alone, the second the whole group it belongs
                // to.
                w.Click(run[1]);
                break;
        }

        Assert.Equal(buttons, string.Join(" ", Shown(w.UI)));
        Assert.StartsWith(caption, w.Scene.Screen.Caption.text.Content);
        // The horn answers the choice of a train, standing or running, and stays silent for the
        // other choices.
        Assert.Equal(chosen == "train", w.Sounds.Contains(GameUIManager.HornSound));
        // While building, a choice brings the bar; while the trains run, it stays away.
        Assert.Equal(!running, w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "Nothing chosen: click a piece", "The trains are running: click a switch")]
    [InlineData(RuntimePlatform.Android, "Nothing chosen: tap a piece", "The trains are running: tap a switch")]
    public void The_caption_hint_names_the_press_of_the_input_path(RuntimePlatform platform, string idle, string running)
    {
        using var w = new GameScreenWorld(platform: platform);
        Layout(w);
        // Only the start of the hint is compared, as that is where the word for the press, click
        // or tap, stands.
        Assert.StartsWith(idle, w.Scene.Screen.Caption.text.Content);
        w.Press(w.UI.playStopButton);
        w.Step();
        Assert.StartsWith(running, w.Scene.Screen.Caption.text.Content);
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("rotate")]
    [InlineData("flip")]
    [InlineData("join")]
    [InlineData("play")]
    [InlineData("rail item")]
    public void While_the_lock_is_set_the_buttons_do_nothing_and_stay_silent(string button)
    {
        using var w = new GameScreenWorld();
        (Rail loose, _, _, _) = Layout(w);
        // The rail is chosen before the lock is set, because its buttons must be on the screen for
        // Press to reach them.
        w.Click(loose);
        int rails = w.Rails.rails.Count;
        Quaternion heading = loose.Transform.Rotation;
        Vector3 scale = loose.Transform.LocalScale;
        w.Sounds.Clear();
        // Set by hand, as if a placing or joining were under way. From here a press still lands on
        // its button, but must have no effect.
        w.UI.buttonLock = true;

        switch (button)
        {
            case "delete": w.Press(w.UI.deleteButton); break;
            case "rotate": w.Press(w.UI.rotateButton); break;
            case "flip": w.Press(w.UI.flipButton); break;
            case "join": w.Press(w.UI.setConnectionButton); break;
            case "play": w.Press(w.UI.playStopButton); break;
            case "rail item": w.Click(w.CardCentre("Curve left")); break;
        }

        Assert.DoesNotContain(GameUIManager.ClickSound, w.Sounds);
        Assert.False(loose.IsDestroyed);
        // The state is compared with the values taken before the lock, so one set of checks serves
        // all six rows.
        Assert.Equal(rails, w.Rails.rails.Count);
        Assert.Equal(heading, loose.Transform.Rotation);
        Assert.Equal(scale, loose.Transform.LocalScale);
        Assert.False(w.UI.isPlaying);
        Assert.False(w.Rails.startChoosePointForExistingConnection || w.Rails.startChoosePointForConnection);
    }

    [Fact]
    public void Play_pause_and_play_again_keep_the_bar_away_until_the_trains_are_reset()
    {
        using var w = new GameScreenWorld();
        (Rail loose, _, _, Train train) = Layout(w);
        w.Click(loose);
        Assert.True(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        Assert.False(w.UI.camerasButton.GameObject.ActiveInHierarchy);
        // The value is remembered instead of assumed, since the test only asks that play and pause
        // leave the save button as it was.
        bool saveShown = w.UI.saveButton.GameObject.ActiveInHierarchy;
        Vector3 standing = train.Transform.Position;

        w.Press(w.UI.playStopButton);
        Assert.True(w.UI.isPlaying && w.Trains.isStarted);
        Assert.False(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        // The loose rail was chosen before play, so this shows that starting the trains takes its
        // buttons away.
        Assert.Empty(Shown(w.UI));
        Assert.True(w.UI.stopImage.GameObject.ActiveSelf);
        Assert.False(w.UI.playImage.GameObject.ActiveSelf);
        foreach (Button b in new[] { w.UI.camerasButton, w.UI.resetButton, w.UI.pauseButton, w.UI.trainSpeedButton })
            Assert.True(b.GameObject.ActiveInHierarchy, b.Name + " should show while the trains run");
        // Thirty frames of 0.02 seconds are 0.6 seconds, in which the train must cover more than
        // half a unit.
        w.Step(30);
        Assert.True(Vector3.Distance(standing, train.Transform.Position) > 0.5f, "the train should run");

        w.Press(w.UI.playStopButton);
        Assert.False(w.UI.isPlaying);
        // A pause stops the movement but not the run: isStarted stays on, and that keeps the bar
        // away.
        Assert.True(w.Trains.isStarted);
        Assert.True(w.UI.playImage.GameObject.ActiveSelf);
        Vector3 paused = train.Transform.Position;
        w.Step(20);
        // The positions must be equal without any tolerance, so even a slow creep during the pause
        // would fail.
        Assert.Equal(paused, train.Transform.Position);

        // A choice while paused leaves the bar away.
        w.Click(loose);
        Assert.False(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);

        w.Press(w.UI.playStopButton);
        Assert.True(w.UI.isPlaying);
        Assert.False(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        Assert.Equal(saveShown, w.UI.saveButton.GameObject.ActiveInHierarchy);

        w.Press(w.UI.resetButton);
        // Unlike a pause, reset clears both flags, and only then does the bar come back.
        Assert.False(w.UI.isPlaying || w.Trains.isStarted);
        Assert.True(w.Bar.navbarTransform.GameObject.ActiveInHierarchy);
        Assert.Null(w.UI.GetChoosed());
        Assert.True(w.UI.playImage.GameObject.ActiveSelf);
        Assert.False(w.UI.stopImage.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Deleting_the_last_train_hides_play(int trains, bool playStays)
    {
        using var w = new GameScreenWorld();
        // Two rails that are not joined, so that each train gets a track of its own.
        Rail first = w.Lay(RailType.A3, -6f, -4f);
        Rail second = w.Lay(RailType.A3, 6f, 6f);
        for (int i = 0; i < trains; i++)
        {
            // The rail must be chosen anew for each train, since a train item goes onto the chosen
            // rail.
            w.Click(i == 0 ? first : second);
            w.Press(w.Bar.trainsContentButton);
            w.Click(w.CardCentre("Steam train"));
        }
        Assert.Equal(trains, w.Trains.trains.Count);
        Assert.True(w.UI.playStopButton.GameObject.ActiveInHierarchy);

        w.Click(w.ScreenOf(w.Trains.trains[0]));
        // Makes sure the click took the train and not the rail under it; otherwise delete would
        // remove the rail.
        Assert.Equal(w.Trains.trains[0], w.UI.interactible);
        w.Press(w.UI.deleteButton);
        w.Step();

        Assert.Equal(trains - 1, w.Trains.trains.Count);
        // From one train to none, play goes away; from two to one, it stays because there is still
        // something to run.
        Assert.Equal(playStays, w.UI.playStopButton.GameObject.ActiveInHierarchy);
        // The deleted train's buttons do not stay behind.
        Assert.Empty(Shown(w.UI));
        Assert.Null(w.UI.GetChoosed());
    }

    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("rail", 1)]
    public void A_train_item_needs_a_chosen_rail(string chosen, int trains)
    {
        using var w = new GameScreenWorld();
        Rail rail = w.Lay(RailType.A3, 0f, 0f);
        w.Step();
        if (chosen == "rail") w.Click(rail);
        w.Press(w.Bar.trainsContentButton);
        // Cleared after the tab press, so that only the click on the train's card can be counted.
        w.Sounds.Clear();
        w.Click(w.CardCentre("Steam train"));

        Assert.Equal(trains, w.Trains.trains.Count);
        // The same number serves for trains and click sounds: a refused item is silent, an
        // accepted one sounds once.
        Assert.Equal(trains, w.Clicks);
        Assert.Equal(trains > 0, w.UI.playStopButton.GameObject.ActiveInHierarchy);
        Assert.False(w.UI.buttonLock);
    }
}
