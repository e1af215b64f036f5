/*
 * Tests that building steps can be undone and redone, by comparing whole scenes, rail and scenery
 * counts, budgets and positions. The free-build tests call the history directly on a
 * SnapshotWorld, while the level and group tests press the undo and redo buttons as a player
 * would. In all of them frames must run after an action before its result is read. Pieces are
 * mostly looked up again by index after an undo or redo, because an object held from before need
 * not be the one now in the scene.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.History;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.History;

/// <summary>Undo and redo of building in free build: every step back and forth gives exactly the scene of that moment.</summary>
public class BuildHistoryTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test opens its
    /// own free-build scene and disposes of it at the end.
    /// </summary>
    private readonly SnapshotWorld _game = new();

    public BuildHistoryTests() => _game.OpenFreeBuild();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These three are searched for on each use and not stored, so they return what is in the scene
    /// at that moment.
    /// </summary>
    private static BuildHistory History => Objects.FindObjectOfType<BuildHistory>();
    private static GameUIManager Screen => Objects.FindObjectOfType<GameUIManager>();
    private static ObjectChooser Chooser => Objects.FindObjectOfType<ObjectChooser>();

    /// <summary>
    /// Gives an action 30 frames to finish before the scene is captured or the next action starts.
    /// The expected step counts rest on this separation of one action from the next.
    /// </summary>
    private void Settle() => _game.Step(30);

    /// <summary>
    /// Finds a rail by its index. Single makes the test fail at once if the rail is missing or if
    /// two rails share the number.
    /// </summary>
    private static Rail RailNumber(uint id) => SnapshotWorld.Rails.GetRails().Single(r => r.index == id);

    private static void Choose(Component c) => Chooser.Choose(c.GameObject);

    /// <summary>Twenty actions of every kind, each through the code its button runs, and the scene after each.</summary>
    private List<SceneState> BuildTwentySteps()
    {
        // The list starts with the empty carpet, so states[0] is the scene before any action and
        // states[i] the scene after action i: 21 entries for 20 actions.
        var states = new List<SceneState> { History.Capture() };
        void Then(Action act)
        {
            act();
            Settle();
            states.Add(History.Capture());
        }

        // Declared outside the actions because one action assigns them and later ones use them.
        // The order of the lines below therefore matters.
        Rail start = null, switchRail = null, branch = null;
        EnvironmentObject tree = null, station = null, juniper = null;
        Then(() => start = SnapshotWorld.Lay(RailType.A, new Vector3(0f, 0f, 0f)));
        Then(() => _game.JoinAfter(start, RailType.ER));
        // Rails are numbered in the order they are laid: the start is 1, this joins number 3 to
        // number 2, and the switch becomes 5 and its branch 6.
        Then(() => _game.JoinAfter(RailNumber(2), RailType.ER));
        Then(() => _game.JoinAfter(RailNumber(3), RailType.A));
        Then(() => switchRail = _game.JoinAfter(RailNumber(4), RailType.F1));
        Then(() => branch = _game.JoinAfter(switchRail, RailType.A));
        Then(() => tree = SnapshotWorld.Plant(EnvType.Beech, new Vector3(-8f, 0f, 6f), 0f));
        Then(() => station = SnapshotWorld.Plant(EnvType.TrainStation, new Vector3(-10f, 0f, -10f), 90f));
        Then(() => _game.Put(start, TrainType.A));
        Rail loose = null;
        Then(() => loose = SnapshotWorld.Lay(RailType.EL, new Vector3(-12f, 0f, 12f)));
        // The screen's buttons act on the chosen piece, so each of these actions chooses first and
        // then runs the button's code.
        Then(() => { Choose(loose); Screen.RotateButtonClick(); });
        Then(() => { Choose(branch); Screen.FlipRailButtonClick(); });
        Then(() => { Choose(switchRail); Screen.ChangeRailWayButtonClick(); });
        Then(() => { Choose(tree); Screen.RotateButtonClick(); });
        Then(() => { Choose(station); Screen.DeleteButtonClick(); });
        Then(() => { Choose(loose); Screen.DeleteButtonClick(); });
        Then(() => _game.JoinAfter(switchRail, RailType.EL));
        Then(() => juniper = SnapshotWorld.Plant(EnvType.Juniper, new Vector3(-15f, 0f, 0f), 45f));
        Then(() => { Choose(juniper); Screen.DeleteButtonClick(); });
        // Takes a curve out of the middle of the line, leaving rail 1 with the train cut off from
        // the rest. Being the last action, it is the first to be undone.
        Then(() => { Choose(RailNumber(2)); Screen.DeleteButtonClick(); });
        // Leaves nothing chosen, so that the undoing starts without a piece still held by the
        // screen.
        Chooser.Choose(null);
        Settle();
        return states;
    }

    /// <summary>
    /// Walks the whole history back and forward and compares each stop with the scene noted when it
    /// was built, then runs the train over the restored track.
    /// </summary>
    [Fact]
    public void TwentyActionsUndoneToTheEmptyCarpetAndRedoneGiveTheSceneOfEveryStep()
    {
        List<SceneState> states = BuildTwentySteps();
        // Two equal neighbouring scenes would hide an undo that did nothing, so each action must
        // have changed something.
        for (int i = 1; i < states.Count; i++) Assert.False(states[i].SameAs(states[i - 1]), $"action {i} changed nothing: " + string.Join(" ", states[i-1].Rails.Select(r => $"{r.Id}:{r.Type}@{r.Position}")) + " envs " + string.Join(" ", states[i-1].Scenery.Select(r => $"{r.Kind}@{r.Position}")));
        Assert.Equal(20, History.UndoSteps);

        // Starts at the last entry but one: after 20 actions the first undo must give states[19],
        // and the twentieth states[0].
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(History.Undo(), $"undo to step {i} refused");
            Settle();
            // DifferenceFrom gives null for equal scenes. Any difference is turned into a text,
            // and since that is not null, the assertion fails and shows which step and what
            // differed.
            Assert.Null(states[i].DifferenceFrom(History.Capture()) is { } d ? $"after undoing to step {i}: {d}" : null);
        }
        Assert.False(History.CanUndo);
        Assert.Empty(SnapshotWorld.Rails.GetRails());
        Assert.Empty(SnapshotWorld.Scenery.GetEnvironments());

        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(History.Redo(), $"redo to step {i} refused");
            Settle();
            Assert.Null(states[i].DifferenceFrom(History.Capture()) is { } d ? $"after redoing step {i}: {d}" : null);
        }
        Assert.False(History.CanRedo);

        // The railway that comes back runs: with the deleted curve back, the train goes round it onto the switch.
        Assert.True(History.Undo());
        Settle();
        // Looked up after the undo, as the train in the scene may not be the object that was first
        // put there.
        Train train = Assert.Single(SnapshotWorld.Trains.trains);
        // Put on the first rail, it stands forward on the track so that its wagons are on the rails.
        Assert.Equal(1u, train.startingRailId);
        SnapshotWorld.Trains.StartTrains();
        // There are still 19 steps to undo, yet none may be taken while the trains are running.
        Assert.False(History.CanUndo);
        var visited = new HashSet<uint>();
        // Follows the train for 360 frames and keeps the index of each rail it stands on.
        for (int f = 0; f < 60 * 6; f++)
        {
            _game.Step();
            visited.Add(train.rail.index);
        }
        // Rail 4 lies beyond the curves 2 and 3, so the train only gets there if the curve that
        // came back is truly joined at both ends.
        Assert.Contains(4u, visited);
    }

    /// <summary>
    /// Lays two equal rails on the same spot, of which the later is removed by the game itself.
    /// Laying and removing it must not add a step, or the player would press undo and see nothing
    /// happen.
    /// </summary>
    [Fact]
    public void APieceThatGaveWayLeavesNoStepThatUndoesNothing()
    {
        Rail first = SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        Settle();
        // Made later than the first, as a piece from the bar is, so it is the one that gives way.
        Rail second = SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        second.creationTime = Time.time + 1f;
        Settle();
        Assert.True(second.IsDestroyed, "the piece dropped onto the other should have given way");
        // Only the first rail counts, so the single undo below must empty the carpet.
        Assert.Equal(1, History.UndoSteps);

        Assert.True(History.Undo());
        Settle();
        Assert.Empty(SnapshotWorld.Rails.GetRails());
    }

    /// <summary>
    /// Two actions and one undo leave one step to undo and one to redo. Planting the tree adds a
    /// step and discards the redo.
    /// </summary>
    [Fact]
    public void ANewActionAfterUndoDropsTheStepsThatCouldBeRedone()
    {
        Rail first = SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        Settle();
        _game.JoinAfter(first, RailType.ER);
        Settle();
        History.Undo();
        Settle();
        Assert.True(History.CanRedo);

        SnapshotWorld.Plant(EnvType.Beech, new Vector3(5f, 0f, 5f), 0f);
        Settle();

        Assert.False(History.CanRedo);
        // The two steps are the first rail and the tree; the curve that was undone is no longer
        // among them.
        Assert.Equal(2, History.UndoSteps);
        History.Undo();
        Settle();
        Assert.Single(SnapshotWorld.Rails.GetRails());
        Assert.Empty(SnapshotWorld.Scenery.GetEnvironments());
    }
}

/// <summary>In a level the history pays and refunds as the actions did, and never touches the level's own pieces.</summary>
public class LevelHistoryTests
{
    /// <summary>
    /// Buys a rail and deletes it again, then undoes and redoes both through the buttons, noting
    /// the budget after each press. Rails with isStatic set are the level's own, and all others the
    /// player's.
    /// </summary>
    [Fact]
    public void UndoAndRedoMoveTheBudgetAsTheActionsDidAndLeaveTheLevelsPiecesAlone()
    {
        using var w = new Levels.LevelWorld().Open(1);
        w.ReadStory();
        BuildHistory history = Objects.FindObjectOfType<BuildHistory>();
        // Copies index and position into a list now, so the comparison at the end is with the
        // values from the start.
        var fixedRails = w.Rails.rails.Where(r => r.isStatic).Select(r => (r.index, r.Transform.Position)).ToList();
        int start = w.Level.budget;

        w.DragCard("Straight", new Vector3(-2f, 0f, 0f));
        w.Step(10);
        int afterBuy = w.Level.budget;
        Assert.True(afterBuy < start);
        Rail bought = w.Rails.rails.Single(r => !r.isStatic);
        // Clears the choice first, so that choosing the bought rail begins from nothing chosen.
        w.UI.interactible = null;
        Objects.FindObjectOfType<ObjectChooser>().Choose(bought.GameObject);
        w.Press(w.UI.deleteButton);
        w.Step(10);
        // Deleting refunds the full price, so the budget is back where it began.
        Assert.Equal(start, w.Level.budget);

        var budgets = new List<int>();
        var buttons = Objects.FindObjectOfType<HistoryButtons>();
        // The first undo takes back the deletion: the rail returns and is paid for again. The
        // second takes back the purchase and refunds it, and the two redos repeat these in order.
        w.Press(buttons.undoButton);
        w.Step(5);
        budgets.Add(w.Level.budget);
        Assert.Single(w.Rails.rails, r => !r.isStatic);
        w.Press(buttons.undoButton);
        w.Step(5);
        budgets.Add(w.Level.budget);
        Assert.DoesNotContain(w.Rails.rails, r => !r.isStatic);
        w.Press(buttons.redoButton);
        w.Step(5);
        budgets.Add(w.Level.budget);
        w.Press(buttons.redoButton);
        w.Step(5);
        budgets.Add(w.Level.budget);

        // If a rail cost 10 of 100, the four values would be 90, 100, 90, 100.
        Assert.Equal(new[] { afterBuy, start, afterBuy, start }, budgets);
        Assert.Equal(w.Level.budget.ToString(), w.Screen.budgetText.Content);
        Assert.Equal(fixedRails, w.Rails.rails.Where(r => r.isStatic).Select(r => (r.index, r.Transform.Position)).ToList());
        Assert.False(history.CanRedo);
    }
}

/// <summary>A track group moved with its train, through the screen as a player moves it, undone and redone.</summary>
public class GroupMoveHistoryTests
{
    /// <summary>
    /// The train has to travel with its track in both directions, so rail and train are each
    /// compared with their places before and after the move.
    /// </summary>
    [Fact]
    public void AMovedGroupAndItsTrainGoBackOnUndoAndOverAgainOnRedo()
    {
        using var w = new GameScreen.GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, -6f);
        Rail second = w.Chain(first, RailType.A3);
        w.Chain(second, RailType.A);
        w.Trains.CreateTrain(first.GameObject, CarpetRails.Content.Trains.TrainTemplates.For(TrainType.A), 0);
        Train train = w.Trains.trains[^1];
        w.Bar.HideNavbar();
        w.Step(10);
        // The train's place is read from its parent where it has one, and from the train itself
        // otherwise. The same expression is used in every later comparison.
        Vector3 trainFrom = (train.Transform.Parent ?? train.Transform).Position, railFrom = first.Transform.Position;

        w.Click(second);
        // The first click chooses the rail and the second its whole group, which isMultiple
        // confirms.
        w.Click(second);
        Assert.True(w.UI.isMultiple);
        w.Press(w.UI.moveButton);
        Vector2 to = w.ScreenOf(new Vector3(4f, 0f, 8f));
        // Moves the mouse in eight steps from the move button to the target, one frame each, so
        // the group is carried along and does not jump. The click after the loop puts it down.
        for (int i = 1; i <= 8; i++)
        {
            w.Input.MoveMouse(Vector2.Lerp(GameScreen.GameScreenWorld.CentreOf(w.UI.moveButton), to, i / 8f));
            w.Step();
        }
        w.Click(to);
        // Turns 1.5 seconds into a number of frames, to let the move come to rest before it is
        // measured.
        w.Step((int)(1.5f / GameScreen.GameScreenWorld.FrameTime));
        // The distance is measured and not taken from the mouse target, so the check after the
        // redo holds wherever the group came to rest.
        Vector3 delta = first.Transform.Position - railFrom;
        Assert.True(delta.Length() > 3f, "the group should have moved");
        w.Click(w.ScreenOf(new Vector3(-20f, 0f, 14f)));
        w.Step(10);

        HistoryButtons buttons = Objects.FindObjectOfType<HistoryButtons>();
        w.Press(buttons.undoButton);
        w.Step(5);
        Rail firstNow = w.Rails.rails.Single(r => r.index == first.index);
        Train trainNow = Assert.Single(w.Trains.trains);
        Assert.True(Vector3.Distance(railFrom, firstNow.Transform.Position) < 1e-3f, "the group should be back");
        Assert.True(Vector3.Distance(trainFrom, (trainNow.Transform.Parent ?? trainNow.Transform).Position) < 1e-3f, "its train too");
        // The train must stand on the rail that is now in the scene, not on one left over from
        // before the undo.
        Assert.Same(firstNow, trainNow.rail);
        // The group is a chain of three, so after the undo its two ends have one free point each
        // and the middle has none. This relies on the list holding the rails in chain order.
        Assert.All(w.Rails.rails, r => Assert.Equal(r == w.Rails.rails[0] || r == w.Rails.rails[^1] ? 1 : 0, r.GetFreeConnectionPoints().Length));

        w.Press(buttons.redoButton);
        w.Step(5);
        // Both are looked up once more, since the redo may have changed the objects again.
        firstNow = w.Rails.rails.Single(r => r.index == first.index);
        trainNow = Assert.Single(w.Trains.trains);
        Assert.True(Vector3.Distance(railFrom + delta, firstNow.Transform.Position) < 1e-3f, "the group should be moved again");
        Assert.True(Vector3.Distance(trainFrom + delta, (trainNow.Transform.Parent ?? trainNow.Transform).Position) < 1e-3f);
    }
}
