/*
 * Plays the ride-along view through the real screen: clicks and key presses go in through the
 * headless host, and the results are read from the camera manager, the notice and the cab camera's
 * place. The constructor opens free build, so a test starts with a running game but no train and
 * must lay its own rails. Input is acted on when the world steps, so the helpers step after they
 * send it. One test calls the camera manager directly, since it is about where the eyes sit and
 * not about how the view is entered.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.Interaction;

/// <summary>The ride-along view from the cab: in by its button or V, along the track, out by the button, Esc or the camera button.</summary>
public class CabViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no rails, trains or camera
    /// state pass from one case to the next.
    /// </summary>
    private readonly SnapshotWorld _game = new();

    public CabViewTests() => _game.OpenFreeBuild();

    public void Dispose() => _game.Dispose();

    private static GameUIManager Screen => Objects.FindObjectOfType<GameUIManager>();
    private static CameraManager Cameras => Objects.FindObjectOfType<CameraManager>();

    private void Press(Button b)
    {
        // The layout must be up to date before the button's rectangle is read, or the click could
        // land where the button used to be.
        Canvas.ForceUpdateCanvases();
        _game.Host.Click(b.Rect().ScreenRect.Center);
        _game.Step();
    }

    private void Key(KeyCode key)
    {
        // Down and up get a step each, so two calls in a row with the same key arrive as two
        // separate presses.
        _game.Host.Input.KeyDown(key);
        _game.Step();
        _game.Host.Input.KeyUp(key);
        _game.Step();
    }

    /// <summary>
    /// Two visible buttons of the same name also throw, from SingleOrDefault, so a click is never
    /// sent to an arbitrary one of them.
    /// </summary>
    private static Button Named(string name) =>
        Objects.FindObjectsOfType<Button>().SingleOrDefault(b => b.Name == name && b.GameObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException(name + " is not shown; shown: " + string.Join(", ", Objects.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.Name)));

    /// <summary>An oval with a ramp up and down on its far side, and a train on its first piece.</summary>
    private Train OvalWithARampAndATrain()
    {
        Rail first = SnapshotWorld.Lay(RailType.A, new Vector3(-12f, 0f, 0f));
        Rail last = first;
        foreach (RailType type in new[] { RailType.A, RailType.A, RailType.A, RailType.A, RailType.A, RailType.ER, RailType.ER, RailType.ER, RailType.ER,
                                          RailType.NUp, RailType.NDown, RailType.ER, RailType.ER, RailType.ER, RailType.ER })
            last = _game.JoinAfter(last, type);
        // No free connection point on any rail proves that the sixteen pieces closed into a loop;
        // on an open track the train could not go round.
        Assert.All(SnapshotWorld.Rails.GetRails(), r => Assert.Empty(r.GetFreeConnectionPoints()));
        Train train = _game.Put(first, TrainType.A);
        _game.Step(3);
        return train;
    }

    [Fact]
    public void TheCabButtonRidesAlongLookingAheadAndTheCameraButtonComesBackToTheSameStyle()
    {
        Train train = OvalWithARampAndATrain();
        Press(Named("Hide Bar Button"));
        // Kept before entering, to show later that leaving the cab does not move on to another
        // style.
        ViewStyle style = Cameras.selectedStyle;

        Press(Screen.cabViewButton);
        Assert.True(Cameras.InCabView);
        Assert.Same(Cameras.cabCamera, Cameras.activeCamera);
        Assert.Contains("driver's cab", Screen.notice.Current);

        Screen.PlayStopButtonClick();
        Vector3 lastForward = Cameras.cabCamera.Transform.Forward;
        // The extremes start at the opposite ends of the float range, so the first frame sets
        // both.
        float steepestTurn = 0f, highest = float.MinValue, lowest = float.MaxValue;
        var visited = new HashSet<RailType>();
        for (int f = 0; f < 60 * 20; f++)
        {
            _game.Step();
            Transform eye = Cameras.cabCamera.Transform;
            Assert.True(Vector3.Distance(eye.Position, train.Transform.Position) < 2.5f, "the camera left the cab");
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp keeps the angle a number.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(lastForward, eye.Forward), -1f, 1f)) * 180f / MathF.PI;
            steepestTurn = MathF.Max(steepestTurn, turn);
            lastForward = eye.Forward;
            highest = MathF.Max(highest, eye.Position.Y);
            lowest = MathF.Min(lowest, eye.Position.Y);
            if (train.rail != null) visited.Add(train.rail.railType);
        }
        // The height and smoothness checks below mean something only if the ride really crossed
        // both ramp pieces.
        Assert.Contains(RailType.NUp, visited);
        Assert.Contains(RailType.NDown, visited);
        Assert.True(highest - lowest > 1f, "the ride went over the ramp");
        Assert.True(steepestTurn < 4f, $"the view turned {steepestTurn} degrees in one frame");
        // A dot product of 0.8 allows about 37 degrees between the view and the train's heading.
        Assert.True(Vector3.Dot(Cameras.cabCamera.Transform.Forward, train.Transform.Forward) > 0.8f, "the view looks ahead");

        Press(Screen.camerasButton);
        Assert.False(Cameras.InCabView);
        Assert.Equal(style, Cameras.selectedStyle);
        Assert.Same(Cameras.rtsCamera, Cameras.activeCamera);
        Assert.True(Cameras.rtsCamera.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(TrainType.A)]
    [InlineData(TrainType.Voxel)]
    [InlineData(TrainType.Wooden)]
    public void TheEyesInTheCabAreOutsideEveryCarOfTheTrainSoTheTrainNeverFillsTheView(TrainType type)
    {
        Rail first = SnapshotWorld.Lay(RailType.A2, new Vector3(-6f, 0f, 0f));
        Train train = _game.Put(first, type);
        _game.Step(3);
        Assert.True(Cameras.EnterCabView(train));
        _game.Step(2);

        Vector3 eye = Cameras.cabCamera.Transform.Position;
        // The search starts at the train's parent, where there is one, so that cars beside the
        // train object are covered as well as those beneath it.
        foreach (Collider car in (train.Transform.Parent ?? train.Transform).GetComponentsInChildren<Collider>())
            Assert.False(car.WorldBounds.Contains(eye), $"the eyes {eye} are inside {car.GameObject.Name} {car.WorldBounds.Min}..{car.WorldBounds.Max}");
    }

    [Fact]
    public void VEntersTheCabEscLeavesItAndWithoutATrainItSaysWhy()
    {
        Press(Named("Hide Bar Button"));
        Key(KeyCode.V);
        // With no train, V must leave the view alone and give the reason as a notice.
        Assert.False(Cameras.InCabView);
        Assert.Equal(GameUIManager.NoTrainForCab, Screen.notice.Current);

        OvalWithARampAndATrain();
        Key(KeyCode.V);
        Assert.True(Cameras.InCabView);
        Key(KeyCode.Escape);
        Assert.False(Cameras.InCabView);
        Assert.Same(Cameras.rtsCamera, Cameras.activeCamera);
        // V works as a switch: the first press enters, as shown above, and the second leaves.
        Key(KeyCode.V);
        Key(KeyCode.V);
        Assert.False(Cameras.InCabView);
    }
}
