using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.Scenes;

/// <summary>
/// The free-build scene as the executable opens it (entrance first, then "Calm"), headless, at a chosen frame
/// rate and input path, played through the engine's pointer script at screen points. Every gesture the scene's
/// pointer pipeline hands out is recorded with the one who took it.
/// </summary>
internal sealed class CalmWorld : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-calm-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    public readonly List<(Gesture gesture, PointerOwner taker)> Delivered = new();

    public CalmWorld(RuntimePlatform platform = RuntimePlatform.Desktop, int framesPerSecond = 60, bool flyers = false)
    {
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, Platform = platform, ScreenWidth = 1280, ScreenHeight = 720, RandomSeed = 7,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = 1f / framesPerSecond };
        GameScenes.Register(Host.World);
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step();
        // Clouds and balloons drift at random; tests that want them ask for them.
        if (!flyers) SaveAndLoadGameData.instance.savedData.interactibleContentValue = 0;
        Host.Input.MoveMouse(640f, 360f);
        Host.World.Scenes.LoadNow(CalmScene.Name);
        Host.Step(3);
        Pointer.Delivered += (g, taker) => Delivered.Add((g, taker));
    }

    public bool Touch => Host.World.Platform == RuntimePlatform.Android;
    public PointerPipeline Pointer => Objects.FindObjectOfType<PointerPipeline>();
    public ObjectChooser Chooser => Objects.FindObjectOfType<ObjectChooser>();
    public RailManager Rails => Objects.FindObjectOfType<RailManager>();
    public ObjectPlacementManager Placement => Objects.FindObjectOfType<ObjectPlacementManager>();
    public GameUIManager UI => Objects.FindObjectOfType<GameUIManager>();
    public NavbarUIManager Bar => Objects.FindObjectOfType<NavbarUIManager>();
    public CameraManager Cameras => Objects.FindObjectOfType<CameraManager>();
    public Transform ViewCamera => Cameras.activeCamera.Transform;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Play(IEnumerable<Action<ScriptedInput>> script) => Host.Play(script);

    public void Click(Vector2 at, int holdFrames = 1) => Play(PointerScript.Click(at, Touch, holdFrames));

    public void Click(Vector3 world, int holdFrames = 1) => Click(Screen(world), holdFrames);

    public void Click(Rail r, int holdFrames = 1) => Click(Centre(r), holdFrames);

    public void Press(Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " is not on the screen");
        Click(ScreenCentre(button));
    }

    public static Vector2 ScreenCentre(Component c) => ScreenPoints.CentreOf(c);

    public Vector2 Screen(Vector3 world) => ScreenPoints.Through(Cameras.activeCamera, world);

    /// <summary>The middle of a piece's track, on its top.</summary>
    public static Vector3 Centre(Rail r)
    {
        Vector3 sum = Vector3.Zero;
        RailConnectionPoint[] points = r.GetConnectionPoints();
        foreach (RailConnectionPoint p in points) sum += p.point;
        return sum / points.Length + new Vector3(0f, 0.1f, 0f);
    }

    /// <summary>A run of straight pieces laid and joined end to end, none chosen.</summary>
    public List<Rail> Run(Vector3 start, int count)
    {
        var run = new List<Rail>();
        Rail first = Objects.Instantiate(RailTemplates.For(RailType.A), start, Quaternion.Identity).GetComponent<Rail>();
        Rails.AddRail(first);
        run.Add(first);
        for (int i = 1; i < count; i++)
        {
            RailConnectionPoint end = run[^1].GetOutputConnectionPoints()[0];
            Rails.NewRailConnection(run[^1], RailTemplates.For(RailType.A), 0);
            // A piece with two free ends asks which one; the run goes on from its output, as a pick there would.
            if (Rails.startChoosePointForConnection)
            {
                end.rail.DownlightConnectionPoints();
                Rails.lightManager?.OpenLights();
                Rails.startChoosePointForConnection = false;
                Rails.connectingPoint = end;
                Rails.Connect();
            }
            run.Add(Rails.rails[^1]);
        }
        Chooser.Choose(null);
        Chooser.UnchooseMultiple();
        Step(2);
        return run;
    }

    /// <summary>The picture of the item card with this name in the open tab.</summary>
    public RectTransform Card(string name)
    {
        foreach (Transform card in Bar.contentScrollRect.Content.Transform.Children)
            if (card.GameObject.ActiveSelf && ItemCard.Of(card.GameObject)?.ItemName == name)
                return ItemCard.Of(card.GameObject).picture.GameObject.GetComponent<RectTransform>();
        throw new InvalidOperationException("No card " + name);
    }

    /// <summary>Who took the gestures of each stroke handed out since <paramref name="from"/>.</summary>
    public Dictionary<int, HashSet<PointerOwner>> TakersByStroke(int from = 0)
    {
        var byStroke = new Dictionary<int, HashSet<PointerOwner>>();
        foreach ((Gesture g, PointerOwner taker) in Delivered.Skip(from))
        {
            if (g.Stroke == 0) continue;
            if (!byStroke.TryGetValue(g.Stroke, out HashSet<PointerOwner> set)) byStroke[g.Stroke] = set = new();
            set.Add(taker);
        }
        return byStroke;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
