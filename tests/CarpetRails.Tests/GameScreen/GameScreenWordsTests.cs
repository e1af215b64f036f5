/*
 * Brings the game screen into one state after another and compares its words with the constants
 * and names the game itself uses, so a reworded text needs no change here. The caption theory sets
 * up six moments on one layout and reads the caption a frame later. The other tests cover words
 * that last only a while: the notice that names a new view, and the label beside a button under
 * the pointer. Time passes only through Step, so each wait is a number of frames.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>What the game screen says matches what the player can do at that moment.</summary>
public class GameScreenWordsTests
{
    private static string Caption(GameScreenWorld w) => w.Scene.Screen.Caption.text.Content;

    [Theory]
    [InlineData("nothing chosen")]
    [InlineData("running")]
    [InlineData("paused")]
    [InlineData("stopped at the end")]
    [InlineData("choosing the end of a new piece")]
    [InlineData("choosing where a re-joined end goes")]
    public void The_caption_says_what_a_press_does_now(string moment)
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -6f, -6f);
        Rail second = w.Chain(first, RailType.A3);
        Rail loose = w.Lay(RailType.A, -14f, 8f);
        // Only the moments about trains need one; the others keep the track free of it.
        if (moment is "running" or "paused" or "stopped at the end") FreeBuildFaultTests.PutTrain(w, first);
        w.Step();
        string expected;
        switch (moment)
        {
            case "running":
                w.Press(w.UI.playStopButton);
                expected = ChosenObjectCaption.TrainsRunning;
                break;
            case "stopped at the end":
                w.Press(w.UI.playStopButton);
                // Runs until the trains stand still, for at most 2000 frames, which is 40 seconds
                // of game time. If they never stop, the loop still ends and the caption check
                // fails.
                for (int i = 0; i < 2000 && w.Trains.AnyTrainMoving(); i++) w.Step();
                expected = ChosenObjectCaption.TrainsAtRest;
                break;
            case "paused":
                w.Press(w.UI.playStopButton);
                // The second press pauses a run that has started, which has its own caption, apart
                // from trains that came to rest by themselves.
                w.Press(w.UI.playStopButton);
                expected = ChosenObjectCaption.TrainsPaused;
                break;
            case "choosing the end of a new piece":
                // A loose straight has two free ends: the new curve waits for the player to pick one.
                w.Click(loose);
                w.Click(w.CardCentre("Curve left"));
                Assert.True(w.Rails.startChoosePointForConnection);
                expected = ChosenObjectCaption.ChooseOwnEnd;
                break;
            case "choosing where a re-joined end goes":
                w.Click(loose);
                w.Press(w.UI.setConnectionButton);
                // Re-joining takes two picks. This click settles which end of the loose rail is
                // moved, and the caption then asks where it should go.
                w.Click(w.ScreenOf(loose.connectionPoints[1].point));
                Assert.True(w.Rails.startChoosePointForExistingConnection);
                expected = ChosenObjectCaption.ChooseOtherEnd;
                break;
            default:
                expected = ChosenObjectCaption.NothingChosen;
                break;
        }
        // One more frame lets the caption catch up with the state before it is read.
        w.Step();
        Assert.Equal(expected, Caption(w));
        Assert.DoesNotContain("change its way", Caption(w));
    }

    [Fact]
    public void The_camera_button_names_each_view_for_a_moment_as_it_comes()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -6f, -6f);
        w.Chain(first, RailType.A3);
        // With a train on the track the train-follow view is not passed over, so four presses can
        // bring four different views.
        FreeBuildFaultTests.PutTrain(w, first);
        w.Bar.HideNavbar();
        w.Step();
        var seen = new List<ViewStyle>();
        for (int i = 0; i < 4; i++)
        {
            w.Press(w.UI.camerasButton);
            ViewStyle now = w.Scene.Cameras.selectedStyle;
            seen.Add(now);
            Assert.Equal(GameUIManager.ViewName(now), w.Scene.Screen.Notice.Current);
        }
        Assert.Equal(4, seen.Distinct().Count());
        // Views with the same name would pass the check in the loop, so the names are counted
        // apart from the styles.
        Assert.Equal(4, seen.Select(GameUIManager.ViewName).Distinct().Count());
        // The cast drops any part of a frame, and the two extra frames carry the wait past the end
        // of the notice.
        w.Step((int)(ScreenNotice.ShowSeconds / GameScreenWorld.FrameTime) + 2);
        Assert.Null(w.Scene.Screen.Notice.Current);
    }

    [Fact]
    public void A_button_name_goes_when_its_button_is_hidden_under_the_pointer_and_does_not_come_back_with_it()
    {
        using var w = new GameScreenWorld();
        Rail a = w.Lay(RailType.A, -10f, 6f);
        // A second rail is needed to bring the bin back after the first is deleted.
        Rail b = w.Lay(RailType.A, 8f, -6f);
        w.Step();
        w.Click(a);
        ButtonLabel label = w.UI.deleteButton.GetComponent<ButtonLabel>();
        // The pointer rests on the bin until its name shows, and the bin is pressed.
        w.Input.MoveMouse(GameScreenWorld.CentreOf(w.UI.deleteButton));
        // The name does not have to show at once: ten frames give the pointer 0.2 seconds of rest
        // on the bin.
        w.Step(10);
        Assert.True(label.labelBG.GameObject.ActiveSelf);
        w.Press(w.UI.deleteButton);
        w.Step(2);
        Assert.False(w.UI.deleteButton.GameObject.ActiveInHierarchy);

        // This click also takes the pointer off the bin, so the bin returns with nothing resting
        // on it and its name has no reason to show.
        w.Click(b);
        w.Step(2);
        Assert.True(w.UI.deleteButton.GameObject.ActiveInHierarchy);
        Assert.False(label.labelBG.GameObject.ActiveSelf, "the bin's name should not be back beside it");
        Assert.False(label.label.GameObject.ActiveSelf);
    }
}
