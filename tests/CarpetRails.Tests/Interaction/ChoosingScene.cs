using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.Interaction;

/// <summary>
/// A building scene run headless and played at screen points: a camera looking straight down on a real
/// carpet, the rail manager with the game's settings, the group mover, the chooser, the placement, the game
/// screen controller with its context buttons on a panel along the left edge, the light and the audio.
/// Every frame runs exactly one physics step, so a click is seen by one step, as at 50 frames a second.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float FrameTime = 0.02f;
    /// <summary>The panel of buttons covers the screen left of this x (of 1280).</summary>
    public const float PanelRight = 400f;

    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly CameraManager Cameras;
    public readonly PlayGround Carpet;
    public readonly RailManager Rails;
    public readonly RailMover Mover;
    public readonly ObjectChooser Chooser;
    public readonly ObjectPlacementManager Placement;
    public readonly GameUIManager UI;
    public readonly AudioManager Audio;
    public readonly Light Sun;
    public readonly Button DeleteButton, MoveButton, RotateButton, FlipButton, ConnectButton;

    public PlayScene(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Host = new HeadlessHost(new WorldOptions
        {
            Platform = platform, RandomSeed = 3, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = FrameTime };
        GameLayers.Apply(Host.World);

        var cameraObject = new GameObject("Top Camera");
        cameraObject.Transform.Position = new Vector3(0f, 50f, 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Cameras = new GameObject("Camera Manager").AddComponent<CameraManager>();
        Cameras.activeCamera = Camera;

        var lights = new GameObject("Lights");
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(lights.Transform, false);
        Sun = sun.AddComponent<Light>();
        lights.AddComponent<LightManager>();
        PlaygroundManager carpetManager = new GameObject("Playground").AddComponent<PlaygroundManager>();
        Carpet = Objects.Instantiate(CarpetTemplates.For(PlaygroundType.CarpetDull), carpetManager.Transform).GetComponent<PlayGround>();
        carpetManager.playground = Carpet;

        new GameObject("PointerPipeline").AddComponent<PointerPipeline>();
        Rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(Rails);
        Mover = new GameObject("Rail Mover").AddComponent<RailMover>();
        Chooser = new GameObject("ObjectChooser").AddComponent<ObjectChooser>();
        Placement = new GameObject("Placement").AddComponent<ObjectPlacementManager>();
        Audio = new GameObject("AudioManager").AddComponent<AudioManager>();

        Canvas canvas = UiFactory.Canvas();
        UiFactory.EventSystem();
        Image panel = UiFactory.Panel(canvas.RectTransform);
        panel.Rect().Anchor(Vector2.Zero, new Vector2(PanelRight / 1280f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        UI = new GameObject("GameUIManager").AddComponent<GameUIManager>();
        DeleteButton = UI.deleteButton = ContextButton(panel, "Delete", 0, UI.DeleteButtonClick);
        MoveButton = UI.moveButton = ContextButton(panel, "Move", 1, UI.MoveButtonClick);
        RotateButton = UI.rotateButton = ContextButton(panel, "Rotate", 2, UI.RotateButtonClick);
        FlipButton = UI.flipButton = ContextButton(panel, "Flip", 3, UI.FlipRailButtonClick);
        ConnectButton = UI.setConnectionButton = ContextButton(panel, "Connect", 4, UI.SetConnectionButtonClick);
        Input.MoveMouse(640f, 360f);
        Step();
    }

    private static Button ContextButton(Image panel, string label, int row, Action click)
    {
        Button b = UiFactory.Button(panel.Rect(), label);
        b.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f - 70f * row), new Vector2(200f, 56f));
        b.OnClick.AddListener(click);
        b.GameObject.SetActive(false);
        return b;
    }

    public ScriptedInput Input => Host.Input;
    public EngineLog Log => Host.World.Log;
    public bool Android => Host.World.Platform == RuntimePlatform.Android;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float s) => Host.Run(s);

    // ----- the screen

    public Vector2 Screen(Vector3 world) => ScreenPoints.Through(Camera, world);

    /// <summary>A screen point whose ray passes beside the carpet and everything on it.</summary>
    public static readonly Vector2 OffCarpet = new(1270f, 10f);

    /// <summary>A click (desktop) or a tap (Android) at a screen point: down in one frame, up in the next.</summary>
    public void Click(Vector2 at) => Host.Click(at);

    public void Click(Vector3 world) => Click(Screen(world));

    public void Click(Component c) => Click(c.GameObject.GetComponent<Rail>() is { } r ? Centre(r) : c.Transform.Position);

    /// <summary>Presses a button of the game screen where the player sees it.</summary>
    public void Press(Button b)
    {
        Assert.True(b.GameObject.ActiveInHierarchy, b.Name + " is not on the screen");
        Click(b.Rect().ScreenRect.Center);
    }

    /// <summary>The middle of a piece's first route, on top of its volumes.</summary>
    public static Vector3 Centre(Rail r) => ScreenPoints.Centre(r);

    // ----- pieces

    /// <summary>A piece laid loose at a place and heading and registered, as if it had been dropped there.</summary>
    public Rail Lay(RailType type, Vector3 at, float heading = 0f)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        Rails.AddRail(r);
        return r;
    }

    public Rail Lay(RailType type, float x, float z, float heading = 0f) => Lay(type, new Vector3(x, 0f, z), heading);

    /// <summary>A new piece joined at a standing point, the way the rail button and a pick make it.</summary>
    public Rail Chain(RailConnectionPoint standing, RailType type)
    {
        int before = Rails.rails.Count;
        Rails.NewRailConnection(standing.rail, RailTemplates.For(type), 0);
        if (Rails.startChoosePointForConnection)
        {
            standing.rail.DownlightConnectionPoints();
            Rails.lightManager.OpenLights();
            Rails.startChoosePointForConnection = false;
            Rails.connectingPoint = standing;
            Rails.Connect();
        }
        Assert.Equal(before + 1, Rails.rails.Count);
        return Rails.rails[^1];
    }

    /// <summary>A run of pieces, each joined at the output of the one before.</summary>
    public List<Rail> Run(Vector3 start, float heading, params RailType[] types)
    {
        var run = new List<Rail> { Lay(types[0], start, heading) };
        for (int i = 1; i < types.Length; i++) run.Add(Chain(run[^1].GetOutputConnectionPoints()[0], types[i]));
        Chooser.Choose(null);
        return run;
    }

    /// <summary>A scenery object with one trigger volume standing on the carpet, as a template would make it.</summary>
    public static EnvironmentObject Scenery(string name, Vector3 at = default)
    {
        var go = new GameObject(name) { Layer = GameLayers.Scenery };
        go.Transform.Position = at;
        EnvironmentObject env = go.AddComponent<EnvironmentObject>();
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 3f, 1.5f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        env.colliders = new Collider[] { box };
        return env;
    }

    /// <summary>How far apart two headings are, in degrees, the short way round.</summary>
    public static float TurnBetween(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    public bool Glows(Rail r) => r.mesh.Materials[0].GetInt(Rail.GlowProperty) == 3;

    public void Dispose() => Host.Dispose();
}
