using System.Collections;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Scenes.Demo;

/// <summary>
/// Plays a player's first railway in the free-build scene: pieces dragged out of the bar and clicked onto the
/// chosen rail, points picked where several are offered, a switch with a branch to a buffer stop, a ramp up to
/// the first floor and down again, trees and a station, a train, the switch set, play. Every step goes
/// through the pointer at screen points; each has a frame budget, so a step that did not work is reported and
/// the demo goes on. When it is done the pointer goes back to the player.
/// </summary>
public sealed class DemoDirector : Component
{
    public const string Prefix = "Demo: ";

    /// <summary>Frames a button is held down, so that a physics step sees the press at any frame rate.</summary>
    public const int HoldFrames = 4;
    /// <summary>Frames a step may take to show its result before the demo reports it and goes on.</summary>
    public const int StepBudget = 90;
    /// <summary>Frames of rest before each step.</summary>
    public const int PauseFrames = 12;

    /// <summary>Where the first straight lies: the oval runs from here to the right and back above it.</summary>
    public static readonly Vector3 Origin = new(-14f, 0f, -4f);

    public DemoInput input;
    public bool Finished { get; private set; }
    /// <summary>Steps that did not show their result in time.</summary>
    public List<string> FailedSteps { get; } = new();

    private GameUIManager ui;
    private NavbarUIManager bar;
    private RailManager rails;
    private ObjectChooser chooser;
    private CameraManager cameras;
    private EnvironmentManager scenery;
    private TrainManager trains;

    /// <summary>Opens the free-build scene with a demo in it, playing through the world's demo input.</summary>
    public static DemoDirector Open(World world)
    {
        world.Scenes.LoadNow(CalmScene.Name);
        var director = new GameObject("Demo Director").AddComponent<DemoDirector>();
        director.input = world.InputSource as DemoInput;
        return director;
    }

    protected override void Start()
    {
        ui = Objects.FindObjectOfType<GameUIManager>();
        bar = Objects.FindObjectOfType<NavbarUIManager>();
        rails = Objects.FindObjectOfType<RailManager>();
        chooser = Objects.FindObjectOfType<ObjectChooser>();
        cameras = Objects.FindObjectOfType<CameraManager>();
        scenery = Objects.FindObjectOfType<EnvironmentManager>();
        trains = Objects.FindObjectOfType<TrainManager>();
        if (input == null)
        {
            Log.Warning(Prefix + "no demo input on this world; nothing is played.");
            Finished = true;
            return;
        }
        input.ScriptRunning = true;
        StartCoroutine(Play());
    }

    private ScriptedInput Script => input.Script;

    // ----- the script

    private IEnumerator Play()
    {
        // The scene settles first: the bar fills and the cameras take their places.
        yield return Frames(10);

        int before = rails.rails.Count;
        yield return Step("drag a straight out of the bar onto the carpet",
            DragCard("Straight", Origin), () => rails.rails.Count == before + 1 && Chosen is Rail);
        Rail first = Chosen as Rail;

        Rail sw = null;
        if (first != null)
        {
            yield return Step("click the right switch onto the straight and pick its far end", ClickCardThenPick("Switch right", () => OutputOf(first, 0)),
                () => LastRail is { } r && r.railType == Data.RailType.F2 && Joined(first, r));
            sw = LastRail?.railType == Data.RailType.F2 ? LastRail : null;
        }
        if (sw != null)
        {
            yield return Step("click a buffer stop onto the switch and pick its branch", ClickCardThenPick("Buffer stop", () => OutputOf(sw, 1)),
                () => LastRail is { } r && r.railType == Data.RailType.L && Joined(sw, r));
            yield return Step("choose the switch again", ClickWorld(() => MiddleOf(sw, straightHalf: true)), () => Chosen == sw);
            foreach (string piece in new[] { "Straight", "Straight", "Straight", "Straight", "Straight",
                         "Curve left", "Curve left", "Curve left", "Curve left", "Ramp up", "Bridge", "Ramp down",
                         "Curve left", "Curve left", "Curve left", "Curve left" })
            {
                Rail from = Chosen as Rail;
                if (from == null) break;
                yield return Step("click " + piece.ToLowerInvariant() + " in the bar", ClickCard(piece), () => Chosen is Rail r && r != from && Joined(from, r));
            }
            yield return Step("the oval closes back at the first straight", Frames(1), () => first.GetFreeConnectionPoints().Length == 0);
        }

        foreach ((string item, Vector3 at) in new[]
                 {
                     ("Train station", Origin + new Vector3(16f, 0f, -4f)),
                     ("Beech", Origin + new Vector3(6f, 0f, 10f)),
                     ("Juniper", Origin + new Vector3(20f, 0f, 10.5f)),
                     ("Beech", Origin + new Vector3(34f, 0f, 3f)),
                     ("Rock", Origin + new Vector3(-6f, 0f, 2f)),
                 })
        {
            if (item == "Train station") yield return Step("open the scenery tab", ClickUi(bar.envsContentButton), () => bar.envsContent.GameObject.ActiveSelf);
            int count = scenery.environments.Count;
            yield return Step("drag a " + item.ToLowerInvariant() + " beside the track", DragCard(item, at), () => scenery.environments.Count == count + 1);
        }

        Rail trainRail = sw != null ? NextAlong(sw, 4) : null;
        if (trainRail != null)
        {
            yield return Step("choose a straight for the train", ClickWorld(() => MiddleOf(trainRail)), () => Chosen == trainRail);
            yield return Step("open the trains tab", ClickUi(bar.trainsContentButton), () => bar.trainsContent.GameObject.ActiveSelf);
            int count = trains.trains.Count;
            yield return Step("click the steam train to put it on the straight", ClickCard("Steam train"), () => trains.trains.Count == count + 1);
        }
        if (sw != null)
        {
            yield return Step("choose the switch", ClickWorld(() => MiddleOf(sw, straightHalf: true)), () => Chosen == sw);
            yield return Step("change the way to the branch", ClickUi(ui.changeRailWayButton), () => sw.splineManager.bezierPointsListIndex == 1);
            yield return Step("change the way back to the oval", ClickUi(ui.changeRailWayButton), () => sw.splineManager.bezierPointsListIndex == 0);
        }
        if (trains.trains.Count > 0)
            yield return Step("press play", ClickUi(ui.playStopButton), () => trains.isStarted && ui.isPlaying);

        Log.Info(Prefix + (FailedSteps.Count == 0 ? "done; the trains run and the mouse is yours." : $"done with {FailedSteps.Count} step(s) that did not work; the mouse is yours."));
        input.ScriptRunning = false;
        Finished = true;
    }

    // ----- what the player sees

    private InteractibleBase Chosen => ui.interactible != null && !ui.interactible.IsDestroyed ? ui.interactible : null;

    private Rail LastRail => rails.rails.Count > 0 ? rails.rails[^1] : null;

    private static bool Joined(Rail a, Rail b) =>
        a.connectionPoints.Any(p => p.connectedPoint != null && p.connectedPoint.rail == b);

    private static Vector3 OutputOf(Rail r, int output) => r.GetOutputConnectionPoints()[output].point;

    /// <summary>The middle of a piece; of a switch, the middle of its straight way, clear of the branch.</summary>
    private static Vector3 MiddleOf(Rail r, bool straightHalf = false)
    {
        if (straightHalf)
            return Vector3.Lerp(r.GetInputConnectionPoints()[0].point, r.GetOutputConnectionPoints()[0].point, 0.6f);
        Vector3 sum = Vector3.Zero;
        foreach (Collider c in r.colliders) sum += c.WorldBounds.Center;
        return sum / r.colliders.Length;
    }

    /// <summary>The piece this many joins on from a piece, along its first output.</summary>
    private static Rail NextAlong(Rail r, int steps)
    {
        for (int i = 0; i < steps && r != null; i++) r = r.GetOutputConnectionPoints().FirstOrDefault()?.connectedPoint?.rail;
        return r;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = cameras.activeCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>The picture of the item card with this name on the open tab.</summary>
    private RectTransform Card(string name)
    {
        RectTransform content = bar.contentScrollRect.Content;
        foreach (Transform card in content.Transform.Children)
            if (card.GameObject.ActiveSelf && card.GetChild(1).GetChild(0).GameObject.GetComponent<Text>().Content == name)
                return card.GetChild(0).GameObject.GetComponent<RectTransform>();
        return null;
    }

    // ----- steps

    private IEnumerator Step(string what, IEnumerator act, Func<bool> done)
    {
        // A short rest between steps lets a watcher follow what happens.
        for (int i = 0; i < PauseFrames; i++) yield return null;
        Log.Info(Prefix + what);
        int frames = 0;
        while (act.MoveNext())
        {
            yield return act.Current;
            frames++;
        }
        while (!Safe(done) && frames < StepBudget)
        {
            yield return null;
            frames++;
        }
        if (Safe(done)) yield break;
        FailedSteps.Add(what);
        Log.Warning(Prefix + "'" + what + "' did not work (chosen: " + (Chosen?.Name ?? "nothing") + "); going on.");
        // Whatever the step left half done (a point offered, a piece following the pointer) is ended by a click beside the carpet.
        if (ui.buttonLock || rails.startChoosePointForConnection || rails.startChoosePointForExistingConnection)
        {
            rails.startChoosePointForConnection = rails.startChoosePointForExistingConnection = false;
            rails.lightManager?.OpenLights();
            rails.DownlightRails();
            chooser.CanChoose();
            ui.buttonLock = false;
        }
    }

    private static bool Safe(Func<bool> check)
    {
        try
        {
            return check();
        }
        catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    // ----- pointer actions

    private IEnumerator Press(Vector2 at)
    {
        if (Application.IsAndroid) Script.TouchDown(0, at);
        else Script.MoveMouse(at).MouseDown();
        yield return Frames(HoldFrames);
        if (Application.IsAndroid) Script.TouchUp(0, at);
        else Script.MouseUp();
        yield return Frames(3);
    }

    private IEnumerator ClickAt(Func<Vector2> at)
    {
        Vector2 p = at();
        if (!Application.IsAndroid)
        {
            Script.MoveMouse(p);
            yield return Frames(2);
        }
        IEnumerator press = Press(p);
        while (press.MoveNext()) yield return press.Current;
    }

    private IEnumerator ClickUi(Component button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy) yield break;
        IEnumerator click = ClickAt(() => CentreOf(button));
        while (click.MoveNext()) yield return click.Current;
    }

    private IEnumerator ClickWorld(Func<Vector3> at)
    {
        IEnumerator click = ClickAt(() => ScreenOf(at()));
        while (click.MoveNext()) yield return click.Current;
    }

    private IEnumerator ClickCard(string name)
    {
        IEnumerator show = ShowCard(name);
        while (show.MoveNext()) yield return show.Current;
        RectTransform card = Card(name);
        if (card == null) yield break;
        IEnumerator click = ClickAt(() => card.ScreenRect.Center);
        while (click.MoveNext()) yield return click.Current;
    }

    /// <summary>A click on a card with a rail chosen offers the chosen rail's free ends; a click beside the one wanted picks it.</summary>
    private IEnumerator ClickCardThenPick(string name, Func<Vector3> point)
    {
        IEnumerator click = ClickCard(name);
        while (click.MoveNext()) yield return click.Current;
        if (!rails.startChoosePointForConnection) yield break;
        Log.Info(Prefix + "several ends are lit; pick one");
        yield return Frames(20);
        IEnumerator pick = ClickWorld(point);
        while (pick.MoveNext()) yield return pick.Current;
    }

    /// <summary>Presses on a card, drags out over the carpet in small moves, rests there and lets go.</summary>
    private IEnumerator DragCard(string name, Vector3 to)
    {
        IEnumerator show = ShowCard(name);
        while (show.MoveNext()) yield return show.Current;
        RectTransform card = Card(name);
        if (card == null) yield break;
        Vector2 from = card.ScreenRect.Center;
        bool touch = Application.IsAndroid;
        if (touch) Script.TouchDown(0, from);
        else
        {
            Script.MoveMouse(from);
            yield return Frames(2);
            Script.MouseDown();
        }
        yield return Frames(HoldFrames);
        const int moves = 24;
        for (int i = 1; i <= moves; i++)
        {
            Vector2 p = Vector2.Lerp(from, ScreenOf(to), i / (float)moves);
            if (touch) Script.TouchMove(0, p);
            else Script.MoveMouse(p);
            yield return null;
        }
        // Resting a moment lets the piece catch up with the pointer before it drops.
        for (int i = 0; i < 6; i++)
        {
            if (touch) Script.TouchMove(0, ScreenOf(to));
            else Script.MoveMouse(ScreenOf(to));
            yield return null;
        }
        if (touch) Script.TouchUp(0, ScreenOf(to));
        else Script.MouseUp();
        yield return Frames(4);
    }

    /// <summary>Turns the wheel over the bar until the card lies wholly in view.</summary>
    private IEnumerator ShowCard(string name)
    {
        RectTransform view = bar.contentScrollRect.Viewport;
        for (int turns = 0; turns < 60; turns++)
        {
            RectTransform card = Card(name);
            if (card == null)
            {
                Log.Warning(Prefix + "there is no '" + name + "' in the bar.");
                yield break;
            }
            Rect c = card.ScreenRect, v = view.ScreenRect;
            if (c.XMin >= v.XMin && c.XMax <= v.XMax) yield break;
            Script.MoveMouse(v.Center).Scroll(c.XMin < v.XMin ? 1f : -1f);
            yield return Frames(2);
        }
    }
}
