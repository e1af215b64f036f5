using CarpetRails.Scenes;
using System.Collections;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Showcases.Demo;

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
    /// <summary>Frames a step that will be tried again may take.</summary>
    public const int RetryBudget = 20;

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
        // The pointer rests in the middle of the screen from the first frame on: at an edge it would pan the camera away.
        director.input?.Script.MoveMouse(world.Input.ScreenWidth / 2f, world.Input.ScreenHeight / 2f);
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
        _stepFrame = Time.frameCount;
        StartCoroutine(Play());
    }

    private ScriptedInput Script => input.Script;

    /// <summary>The frame the last step began in.</summary>
    private int _stepFrame;

    /// <summary>
    /// The watchdog: a script that stopped moving (a step that threw, a wait that never ends) must not keep the
    /// pointer from the player.
    /// </summary>
    protected override void Update()
    {
        if (Finished || input == null || Time.frameCount - _stepFrame < 8 * StepBudget) return;
        StopAllCoroutines();
        Log.Warning(Prefix + "the script stopped moving; the mouse is yours.");
        input.ScriptRunning = false;
        Finished = true;
    }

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
            yield return ChooseStep("choose the switch once more", sw);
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
            if (item != "Train station" || Chosen is not EnvironmentObject station) continue;
            // The platform is on the station's front: two quarter turns bring it round to the track.
            float heading = station.Transform.EulerAngles.Y;
            for (int turn = 1; turn <= 2; turn++)
            {
                float wanted = (heading + turn * scenery.rotateAngle) % 360f;
                yield return Step("turn the station towards the track", ClickUi(ui.rotateButton),
                    () => MathF.Abs(((station.Transform.EulerAngles.Y - wanted) % 360f + 540f) % 360f - 180f) < 0.5f);
            }
        }

        Rail trainRail = sw != null ? NextAlong(sw, 4) : null;
        if (trainRail != null)
        {
            yield return ChooseStep("choose a straight for the train", trainRail);
            yield return Step("open the trains tab", ClickUi(bar.trainsContentButton), () => bar.trainsContent.GameObject.ActiveSelf);
            int count = trains.trains.Count;
            yield return Step("click the steam train to put it on the straight", ClickCard("Steam train"), () => trains.trains.Count == count + 1);
        }
        if (sw != null)
        {
            yield return ChooseStep("choose the switch", sw);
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

    /// <summary>A place on a piece's straight way, this far from its input, clear of a switch's branch.</summary>
    private static Vector3 Along(Rail r, float fraction) =>
        Vector3.Lerp(r.GetInputConnectionPoints()[0].point, r.GetOutputConnectionPoints()[0].point, fraction);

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
            if (card.GameObject.ActiveSelf && ItemCard.Of(card.GameObject) is { } parts && parts.ItemName == name)
                return parts.picture.GameObject.GetComponent<RectTransform>();
        return null;
    }

    // ----- steps

    private IEnumerator Step(string what, IEnumerator act, Func<bool> done, bool report = true)
    {
        // A short rest between steps lets a watcher follow what happens.
        for (int i = 0; i < PauseFrames; i++) yield return null;
        _stepFrame = Time.frameCount;
        Log.Info(Prefix + what);
        int frames = 0;
        while (act.MoveNext())
        {
            yield return act.Current;
            frames++;
        }
        while (!Safe(done) && frames < (report ? StepBudget : RetryBudget))
        {
            yield return null;
            frames++;
        }
        if (Safe(done) || !report) yield break;
        FailedSteps.Add(what);
        Log.Warning(Prefix + "'" + what + "' did not work (chosen: " + (Chosen?.Name ?? "nothing") + "); going on.");
        // Whatever the step left half done is ended as a player would end it: a click on free carpet drops a
        // piece that follows the pointer and takes the offered end nearest to it.
        for (int tries = 0; tries < 3 && HalfDone; tries++) yield return ClickWorld(() => FreeCarpet);
    }

    private bool HalfDone => ui.buttonLock || rails.startChoosePointForConnection || rails.startChoosePointForExistingConnection;

    /// <summary>A place on the carpet beside the sample railway.</summary>
    private static Vector3 FreeCarpet => Origin + new Vector3(8f, 0f, -14f);

    /// <summary>A click that chooses a piece; should it miss (the view moved meanwhile), it is tried again at another place on the piece.</summary>
    private IEnumerator ChooseStep(string what, Rail r)
    {
        float[] places = { 0.6f, 0.35f, 0.8f, 0.5f };
        for (int i = 0; i < places.Length; i++)
        {
            float place = places[i];
            bool last = i == places.Length - 1;
            IEnumerator step = Step(i == 0 ? what : what + " (again)", ClickWorld(() => Along(r, place)), () => Chosen == r && !ui.isMultiple, report: last);
            while (step.MoveNext()) yield return step.Current;
            if (Chosen == r && !ui.isMultiple) yield break;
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

    private bool Touch => Application.IsAndroid;

    /// <summary>Plays a pointer script, one frame per item, as the tests do.</summary>
    private IEnumerator Perform(IEnumerable<Action<ScriptedInput>> script)
    {
        foreach (Action<ScriptedInput> frame in script)
        {
            frame(Script);
            yield return null;
        }
    }

    private IEnumerator ClickAt(Func<Vector2> at)
    {
        Vector2 p = at();
        // The mouse comes over the place first, as a hand would bring it there.
        if (!Touch) yield return Perform(PointerScript.Hover(p, 2));
        yield return Perform(PointerScript.Click(p, Touch, HoldFrames, settleFrames: 3));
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
        if (!Touch) yield return Perform(PointerScript.Hover(from, 2));
        // Resting a moment at the end lets the piece catch up with the pointer before it drops.
        yield return Perform(PointerScript.Drag(from, ScreenOf(to), Touch, moves: 24, holdFrames: HoldFrames, restFrames: 6));
        yield return Frames(4);
    }

    /// <summary>
    /// Drags the bar sideways until the card lies wholly in view. The drag starts in a gap between two cards, where
    /// it moves the bar and makes no item; the wheel would scroll the bar too, but it also zooms the camera.
    /// </summary>
    private IEnumerator ShowCard(string name)
    {
        RectTransform view = bar.contentScrollRect.Viewport;
        for (int drags = 0; drags < 8; drags++)
        {
            RectTransform card = Card(name);
            if (card == null)
            {
                Log.Warning(Prefix + "there is no '" + name + "' in the bar.");
                yield break;
            }
            Rect c = card.ScreenRect, v = view.ScreenRect;
            if (c.XMin >= v.XMin && c.XMax <= v.XMax) yield break;
            if (drags == 0) Log.Info(Prefix + "slide the bar to bring '" + name + "' into view");
            float? gap = GapNear(v);
            if (gap == null) yield break;
            float shift = c.XMax > v.XMax ? -(c.XMax - v.XMax + 24f) : v.XMin - c.XMin + 24f;
            // One drag moves the bar at most most of its width; the next one goes on from there.
            shift = Math.Clamp(shift, -v.Width * 0.6f, v.Width * 0.6f);
            float from = Math.Clamp(gap.Value, v.XMin + 4f, v.XMax - 4f);
            Vector2 a = new(from, v.Center.Y), b = new(Math.Clamp(from + shift, 4f, Screen.width - 4f), v.Center.Y);
            IEnumerator drag = DragScreen(a, b);
            while (drag.MoveNext()) yield return drag.Current;
            yield return Frames(10);
        }
    }

    /// <summary>The middle of the gap between two cards of the open tab nearest the middle of the view.</summary>
    private float? GapNear(Rect view)
    {
        float? best = null;
        Rect? previous = null;
        foreach (Transform t in bar.contentScrollRect.Content.Transform.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            Rect r = t.GameObject.GetComponent<RectTransform>().ScreenRect;
            if (previous != null)
            {
                float x = (previous.Value.XMax + r.XMin) / 2f;
                if (r.XMin - previous.Value.XMax >= 4f && x > view.XMin + 8f && x < view.XMax - 8f
                    && (best == null || MathF.Abs(x - view.Center.X) < MathF.Abs(best.Value - view.Center.X))) best = x;
            }
            previous = r;
        }
        return best;
    }

    /// <summary>A press, a slow drag and a rest before the release, so that the bar keeps no speed of its own.</summary>
    private IEnumerator DragScreen(Vector2 from, Vector2 to)
    {
        if (!Touch) yield return Perform(PointerScript.Hover(from, 2));
        yield return Perform(PointerScript.Drag(from, to, Touch, moves: 16, holdFrames: HoldFrames, restFrames: 8));
        yield return Frames(3);
    }
}
