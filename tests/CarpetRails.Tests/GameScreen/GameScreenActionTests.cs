/*
 * Drives a headless building scene through pointer presses and checks the state each button leaves
 * behind in the rails, trains, cameras, lock and sounds. One theory lays the same track for every
 * action, chooses what that action needs, presses the button in a switch and ends on a shared
 * count of click sounds. The level tests get their world from Level, which puts a level UI and a
 * LevelManager into the scene before the game screen is built, so that the screen comes up under
 * level rules. Every test disposes its world, which also deletes its temporary data folder.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

using CarpetRails.Tests.Levels;

namespace CarpetRails.Tests.GameScreen;

/// <summary>Every game-screen button does what its face says, and the screen of a level keeps its own rules.</summary>
public class GameScreenActionTests
{
    [Theory]
    [InlineData("rotate")]
    [InlineData("flip")]
    [InlineData("change way")]
    [InlineData("join")]
    [InlineData("delete")]
    [InlineData("delete group")]
    [InlineData("move group")]
    [InlineData("speed")]
    [InlineData("cameras")]
    public void Each_button_does_what_its_face_says_with_one_click_sound(string action)
    {
        // The track is four rails: one loose curve, and two straights with a switch joined into a
        // group. The counts further down rest on this.
        using var w = new GameScreenWorld();
        Rail loose = w.Lay(RailType.EL, -14f, 6f);
        var run = new List<Rail> { w.Lay(RailType.A3, -6f, -4f) };
        run.Add(w.Chain(run[^1], RailType.A3));
        Rail points = w.Chain(run[^1], RailType.F1);
        run.Add(points);
        w.Step();
        // The cameras button is off the screen while the item bar is up, and Press fails on a
        // hidden button, so the bar has to go first.
        w.Bar.HideNavbar();
        w.Step();
        // Rotate is offered for a loose rail but not a joined one, and only a switch has a way to
        // change. Speed and cameras need no choice, so their target stays null.
        Rail target = action switch
        {
            "rotate" or "flip" => loose,
            "change way" or "join" => points,
            "delete" => run[1],
            "delete group" or "move group" => run[0],
            _ => null,
        };
        if (target != null) w.Click(target);
        // A second click on the chosen rail widens the choice to all the rails joined to it.
        if (action is "delete group" or "move group") w.Click(run[0]);
        // Heading and route are read after the choosing clicks, so that a difference can only come
        // from the button.
        float heading = loose.Transform.EulerAngles.Y;
        int route = points.splineManager.bezierPointsListIndex;
        // Choosing may play sounds of its own; clearing them here lets the last assertion count
        // just the press.
        w.Sounds.Clear();

        switch (action)
        {
            case "rotate":
                w.Press(w.UI.rotateButton);
                // The turn is measured the short way round, so passing 360 does no harm: from 270
                // to 0 gives (270 + 540) % 360 - 180 = -90, which is 90 degrees.
                Assert.Equal(90f, GameScreenWorld.TurnBetween(heading, loose.Transform.EulerAngles.Y), 2);
                break;
            case "flip":
                w.Press(w.UI.flipButton);
                Assert.True(loose.Transform.LocalScale.Z < 0f);
                break;
            case "change way":
                w.Press(w.UI.changeRailWayButton);
                Assert.NotEqual(route, points.splineManager.bezierPointsListIndex);
                // Changing the way is finished at once, while joining below keeps the lock until
                // the player has picked the ends.
                Assert.False(w.UI.buttonLock);
                break;
            case "join":
                w.Press(w.UI.setConnectionButton);
                Assert.True(w.UI.buttonLock);
                // Joining may wait for the player to pick an end or may already hold one; either
                // state shows that it has begun.
                Assert.True(w.Rails.startChoosePointForConnection || w.Rails.connectionChangingPoint != null);
                break;
            case "delete":
                w.Press(w.UI.deleteButton);
                w.Step();
                Assert.True(run[1].IsDestroyed);
                Assert.Equal(3, w.Rails.rails.Count);
                // The choice passes on to a neighbour of the deleted piece.
                Assert.Contains(w.UI.GetChoosed()?.GetComponent<Rail>(), new[] { run[0], points });
                break;
            case "delete group":
                Assert.True(w.UI.isMultiple);
                w.Press(w.UI.deleteButton);
                w.Step();
                Assert.All(run, r => Assert.True(r.IsDestroyed));
                // The switch goes with the straights because it is joined to them, and the loose
                // curve stays because it is not.
                Assert.Equal(new[] { loose }, w.Rails.rails);
                Assert.Null(w.UI.GetChoosed());
                Assert.False(w.UI.deleteButton.GameObject.ActiveInHierarchy || w.UI.moveButton.GameObject.ActiveInHierarchy);
                break;
            case "move group":
                w.Press(w.UI.moveButton);
                Assert.True(w.Scene.Placement.isPlacing);
                Assert.True(w.UI.buttonLock);
                break;
            case "speed":
                w.Press(w.UI.trainSpeedButton);
                Assert.Equal(SpeedType.x2, w.Trains.speedType);
                Assert.Equal("x2", w.UI.trainSpeedButton.GetComponentInChildren<SpeedBadge>().text.Content);
                break;
            case "cameras":
                w.Press(w.UI.camerasButton);
                // Without a train the train-follow style is passed over.
                Assert.Equal(ViewStyle.FREEFLY, w.Scene.Cameras.selectedStyle);
                break;
        }
        Assert.Equal(1, w.Clicks);
    }

    /// <summary>
    /// Builds a world under level rules and hands back the recording UI, whose list of budget
    /// changes the tests can read.
    /// </summary>
    private static GameScreenWorld Level(out RecordingLevelUI level)
    {
        // A lambda cannot capture an out parameter, so the UI goes through a local. The world's
        // constructor loads the scene and so runs the lambda, which means the local is set before
        // it is copied out.
        RecordingLevelUI made = null;
        var w = new GameScreenWorld(scene: () =>
        {
            made = new GameObject("LevelUI").AddComponent<RecordingLevelUI>();
            LevelManager rules = new GameObject("LevelManager").AddComponent<LevelManager>();
            // Two rails, no surroundings and one train: the card counts in the level test follow
            // from these lists.
            rules.levelRails = new List<RailType> { RailType.NUp, RailType.A };
            rules.levelEnvs = new List<EnvType>();
            rules.levelTrains = new List<TrainType> { TrainType.Wooden };
            rules.budget = rules.startingBudget = 100;
        });
        level = made;
        return w;
    }

    [Fact]
    public void A_level_offers_its_own_items_pays_for_each_new_piece_and_never_shows_the_free_build_save()
    {
        using GameScreenWorld w = Level(out RecordingLevelUI level);
        Assert.Same(level, w.UI.levelUI);
        Assert.True(w.Controls.isLevel);
        Assert.False(w.UI.saveButton.GameObject.ActiveInHierarchy);
        Assert.Equal(2, w.Bar.railsContent.Transform.ChildCount);
        Assert.Empty(w.Bar.envsContent.Transform.Children);
        Assert.Equal(1, w.Bar.trainsContent.Transform.ChildCount);

        w.Drag(w.CardCentre("Straight"), w.ScreenOf(new Vector3(0f, 0f, 4f)));
        int cost = GameDataManager.instance.allRails.Find(r => r.railType == RailType.A).cost;
        // Exactly one change, with a minus sign: the whole drag is charged once, not once per
        // step.
        Assert.Equal(new[] { -cost }, level.budgetChanges);
        Rail placed = Assert.Single(w.Rails.rails);
        Assert.Equal(cost, placed.cost);

        w.Click(placed);
        w.Press(w.Bar.trainsContentButton);
        // The train goes onto the rail chosen just before; without a train there is no play button
        // to press.
        w.Click(w.CardCentre("Wooden train"));
        w.Bar.HideNavbar();
        w.Step();
        w.Press(w.UI.playStopButton);
        // Save is checked a second time because starting the trains changes which buttons are
        // shown.
        Assert.False(w.UI.saveButton.GameObject.ActiveInHierarchy);

        // The level's menu has no level editor.
        w.Press(w.UI.pauseButton);
        Assert.True(w.Controls.restart.ActiveInHierarchy);
        Assert.False(w.Controls.levelCreatingModeToggle.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(RailType.A, "")]
    [InlineData(RailType.F1, "way")]
    public void A_rail_fixed_by_the_level_offers_only_the_change_of_way(RailType type, string buttons)
    {
        using GameScreenWorld w = Level(out _);
        Rail fixedRail = w.Lay(type, 0f, 0f);
        // The mark is set before the click, so that the buttons are worked out for a rail that is
        // already fixed.
        fixedRail.isStatic = true;
        w.Step();
        w.Click(fixedRail);

        // A fixed rail can still be chosen; what the level takes away is the buttons.
        Assert.Same(fixedRail, w.UI.interactible);
        var shown = new List<string>();
        if (w.UI.deleteButton.GameObject.ActiveInHierarchy) shown.Add("delete");
        if (w.UI.rotateButton.GameObject.ActiveInHierarchy) shown.Add("rotate");
        if (w.UI.flipButton.GameObject.ActiveInHierarchy) shown.Add("flip");
        if (w.UI.setConnectionButton.GameObject.ActiveInHierarchy) shown.Add("join");
        if (w.UI.changeRailWayButton.GameObject.ActiveInHierarchy) shown.Add("way");
        // Names are joined with spaces, so an empty expectation means that none of the five
        // buttons is shown.
        Assert.Equal(buttons, string.Join(" ", shown));
    }
}
