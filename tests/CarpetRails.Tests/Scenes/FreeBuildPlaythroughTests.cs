using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Scenes;
using CarpetRails.Showcases.Demo;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.Scenes;

/// <summary>
/// A player in the free-build scene as the executable opens it (entrance first, then "Calm"), acting only
/// through clicks, drags and touches at screen points, at the frame rate of the window.
/// </summary>
public class FreeBuildPlaythroughTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-play-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public void Dispose()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private void Open(RuntimePlatform platform, int framesPerSecond)
    {
        _host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, Platform = platform, ScreenWidth = 1280, ScreenHeight = 720, RandomSeed = 7,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = 1f / framesPerSecond };
        GameScenes.Register(_host.World);
        _host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        _host.Step();
        // Clouds and balloons drift through the view at random; without them a click meant for a rail lands on it.
        SaveAndLoadGameData.instance.savedData.interactibleContentValue = 0;
        _host.Input.MoveMouse(640f, 360f);
        _host.World.Scenes.LoadNow(CalmScene.Name);
        _host.Step(3);
    }

    private bool Android => _host.World.Platform == RuntimePlatform.Android;
    private ScriptedInput Input => _host.Input;
    private static GameUIManager UI => Objects.FindObjectOfType<GameUIManager>();
    private static RailManager Rails => Objects.FindObjectOfType<RailManager>();

    private static Vector2 Screen(Vector3 world) => ScreenPoints.Of(world);

    private void Click(Vector2 at)
    {
        if (Android) Input.TouchDown(0, at);
        else Input.MoveMouse(at).MouseDown();
        _host.Step(3);
        if (Android) Input.TouchUp(0, at);
        else Input.MouseUp();
        _host.Step(3);
    }

    private void Click(Vector3 world) => Click(Screen(world));

    private void Press(Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " is not on the screen");
        Click(button.GameObject.GetComponent<RectTransform>().ScreenRect.Center);
    }

    /// <summary>Drags the item card with this name out of the open tab and lets go over a carpet point.</summary>
    private void DragOut(string card, Vector3 to)
    {
        Vector2 from = Card(card).ScreenRect.Center, end = Screen(to);
        if (Android) Input.TouchDown(0, from);
        else Input.MoveMouse(from).MouseDown();
        _host.Step(2);
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, end, i / 12f);
            if (Android) Input.TouchMove(0, p);
            else Input.MoveMouse(p);
            _host.Step();
        }
        _host.Step(3);
        if (Android) Input.TouchUp(0, end);
        else Input.MouseUp();
        _host.Step(3);
    }

    private static RectTransform Card(string name)
    {
        foreach (Transform card in Objects.FindObjectOfType<NavbarUIManager>().contentScrollRect.Content.Transform.Children)
            if (card.GameObject.ActiveSelf && ItemCard.Of(card.GameObject) is { } parts && parts.ItemName == name)
                return parts.picture.GameObject.GetComponent<RectTransform>();
        throw new InvalidOperationException("No card " + name);
    }

    private static void Joined(RailConnectionPoint a, RailConnectionPoint b)
    {
        Assert.Same(b, a.connectedPoint);
        Assert.Same(a, b.connectedPoint);
        Assert.True(Vector3.Distance(a.point, b.point) < 1e-3f, $"{a.point} and {b.point} should meet");
    }

    /// <summary>
    /// The core path: two pieces dragged out of the bar far apart, the first chosen again with a click and joined to
    /// the second with the connection button, by picking its far end and then the second piece's near end. At 30
    /// frames a second some frames run two physics steps; a click must still choose the one piece.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 60)]
    [InlineData(RuntimePlatform.Desktop, 30)]
    [InlineData(RuntimePlatform.Android, 60)]
    public void Two_pieces_dragged_out_of_the_bar_are_joined_with_the_connection_button_by_picking_their_points(RuntimePlatform platform, int fps)
    {
        Open(platform, fps);
        DragOut("Straight", new Vector3(-12f, 0f, -6f));
        // A card dragged while a rail is chosen would join the new piece to it: a click on the bare carpet lets go first.
        Click(new Vector3(0f, 0f, 12f));
        Assert.Null(UI.interactible);
        DragOut("Curve left", new Vector3(6f, 0f, 4f));
        Assert.Equal(2, Rails.rails.Count);
        Rail straight = Rails.rails[0], curve = Rails.rails[1];
        Assert.Same(curve, UI.interactible);
        Assert.All(Rails.rails, r => Assert.All(r.connectionPoints, p => Assert.Null(p.connectedPoint)));

        Click(Vector3.Lerp(straight.connectionPoints[0].point, straight.connectionPoints[1].point, 0.5f));
        Assert.Same(straight, UI.interactible);
        Assert.False(UI.isMultiple);

        Press(UI.setConnectionButton);
        Assert.True(UI.buttonLock);
        // The straight's output is the point that moves; the curve's input is where it goes.
        Click(straight.connectionPoints[1].point + new Vector3(0.5f, 0f, 0f));
        Assert.Same(straight.connectionPoints[1], Rails.connectionChangingPoint);
        Assert.True(curve.connectionPoints[0].isHighlighted);
        Click(curve.connectionPoints[0].point);

        Joined(curve.connectionPoints[0], straight.connectionPoints[1]);
        Assert.False(UI.buttonLock);
        Assert.DoesNotContain(Rails.rails.SelectMany(r => r.connectionPoints), p => p.isHighlighted);
        // The straight came to the curve and now points along it.
        Assert.True(GameScreen.GameScreenWorld.TurnBetween(straight.Transform.EulerAngles.Y, curve.Transform.EulerAngles.Y) < 0.01f);
        _host.Step(5);
        Assert.DoesNotContain(_host.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// On the demo's railway, after a reset, the switch set to its branch with the change-way button sends the train
    /// off the oval to the buffer stop, where it comes to rest; set back, the next run keeps it on the oval.
    /// </summary>
    [Fact]
    public void The_switch_set_with_the_change_way_button_sends_the_train_to_the_buffer_stop_and_set_back_keeps_it_on_the_oval()
    {
        Open(RuntimePlatform.Desktop, 60);
        var input = new DemoInput(_host.Input);
        _host.World.InputSource = input;
        DemoDirector demo = DemoDirector.Open(_host.World);
        for (int i = 0; i < 4000 && !demo.Finished; i++) _host.Step();
        Assert.Empty(demo.FailedSteps);
        // The player's own input takes over here.
        _host.World.InputSource = _host.Input;
        Train train = Assert.Single(Objects.FindObjectOfType<TrainManager>().trains);
        Rail sw = Rails.rails.Single(r => r.railType == RailType.F2);
        Rail stop = Rails.rails.Single(r => r.railType == RailType.L);
        _host.Run(3f);

        Press(UI.resetButton);
        Assert.False(Objects.FindObjectOfType<TrainManager>().isStarted);
        Click(Vector3.Lerp(sw.connectionPoints[0].point, sw.GetOutputConnectionPoints()[0].point, 0.6f));
        Assert.Same(sw, UI.interactible);
        Press(UI.changeRailWayButton);
        Assert.Same(stop.connectionPoints[0].connectedPoint, sw.currentOutputPoint);
        Press(UI.playStopButton);
        _host.Run(40f);
        Vector3 rest = train.Transform.Position;
        _host.Run(1f);
        Assert.True(Vector3.Distance(rest, train.Transform.Position) < 0.01f, "the train should stand at the end of the branch");
        Assert.Same(stop, train.rail);

        Press(UI.resetButton);
        Click(Vector3.Lerp(sw.connectionPoints[0].point, sw.GetOutputConnectionPoints()[0].point, 0.6f));
        Press(UI.changeRailWayButton);
        Press(UI.playStopButton);
        Vector3 before = train.Transform.Position;
        var visited = new HashSet<Rail>();
        for (int i = 0; i < 30; i++)
        {
            _host.Run(1f);
            Vector3 now = train.Transform.Position;
            Assert.True(Vector3.Distance(before, now) > 0.1f, $"the train stood still at {now} after {i + 1} s");
            before = now;
            visited.Add(train.rail);
        }
        Assert.Contains(sw, visited);
        Assert.DoesNotContain(stop, visited);
        Assert.DoesNotContain(_host.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
