using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Showcases;

/// <summary>
/// The trains on show ("trains"): every kind standing in its siding before a buffer stop, and the four of
/// them running round an oval behind, smoking, with the wagons trailing through the curves.
/// </summary>
public static class TrainGallery
{
    public const string Trains = "trains";
    public const int TrainsIndex = 140;

    public static void Register(World world) => world.Scenes.Register(TrainsIndex, Trains, Build);

    public static void Build()
    {
        World.Current.Ambient = new Color(0.5f, 0.46f, 0.44f);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 44f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.93f, 0.88f, 0.8f);
        cameraObject.Transform.Position = new Vector3(0f, 27f, -33f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -2f));

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.82f);
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);

        var carpet = new GameObject("Carpet") { Layer = Platform.GameLayers.Carpet };
        MeshRenderer r = carpet.AddComponent<MeshRenderer>();
        r.Mesh = MeshPrimitives.Plane(80f, 56f, 4, 8f);
        r.SharedMaterial = new Material("Carpet") { MainTexture = GalleryScene.CarpetTexture(128) };
        carpet.Transform.Position = new Vector3(0f, -0.01f, 0f);

        RailManager rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(rails);
        TrainManager trains = new GameObject("TrainManager").AddComponent<TrainManager>();
        TrainUnits.ApplyTo(trains);
        RailLabels labels = Labels();
        List<Train> running = AddTo(rails, trains, labels, Vector3.Zero);
        new GameObject("Gallery Start").AddComponent<GalleryTrainStarter>().running = running;
    }

    /// <summary>Lays the sidings and the oval around <paramref name="origin"/>, puts the trains on them and returns those on the oval.</summary>
    public static List<Train> AddTo(RailManager rails, TrainManager trains, RailLabels labels, Vector3 origin)
    {
        TrainType[] kinds = Enum.GetValues<TrainType>();
        for (int i = 0; i < kinds.Length; i++)
        {
            Vector3 at = origin + new Vector3(-14f, 0f, -13f + i * 2.6f);
            List<Rail> siding = LayRun(rails, at, 0f, RailType.A3, RailType.A1, RailType.L);
            Put(trains, siding[1], kinds[i]);
            labels?.Add(at + new Vector3(18.5f, 0f, 0f), kinds[i].ToString());
        }
        labels?.Add(origin + new Vector3(-3f, 0f, -15f), "standing");

        // Three straights a side and a half circle of four wide curves at each end.
        var oval = new List<RailType>();
        for (int side = 0; side < 2; side++)
        {
            oval.AddRange(new[] { RailType.A3, RailType.A3, RailType.A3 });
            oval.AddRange(new[] { RailType.EEL, RailType.EEL, RailType.EEL, RailType.EEL });
        }
        List<Rail> loop = LayRun(rails, origin + new Vector3(-18f, 0f, 0f), 0f, oval.ToArray());
        // Two trains a side, the longest ones with a whole straight behind them.
        var running = new List<Train>
        {
            Put(trains, loop[1], TrainType.Voxel), Put(trains, loop[2], TrainType.A),
            Put(trains, loop[8], TrainType.AA), Put(trains, loop[9], TrainType.Wooden),
        };
        labels?.Add(origin + new Vector3(2f, 0f, 5.6f), "running");
        return running;
    }

    /// <summary>
    /// Pieces laid one after another from <paramref name="at"/>, each starting where the last one's first output
    /// ends and turned by that output's angle, and joined to every free point they touch.
    /// </summary>
    public static List<Rail> LayRun(RailManager manager, Vector3 at, float heading, params RailType[] kinds)
    {
        var laid = new List<Rail>();
        Vector3 position = at;
        foreach (RailType kind in kinds)
        {
            Rail r = Objects.Instantiate(RailTemplates.For(kind), position, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
            manager.AddRail(r);
            manager.ConnectCollidingRailPoints(r);
            RailConnectionPoint[] outputs = r.GetOutputConnectionPoints();
            laid.Add(r);
            if (outputs.Length == 0) break;
            position = outputs[0].point;
            heading += outputs[0].extraAngle;
        }
        return laid;
    }

    private static Train Put(TrainManager trains, Rail rail, TrainType kind)
    {
        trains.CreateTrain(rail.GameObject, TrainTemplates.For(kind), 0);
        return trains.trains[^1];
    }

    private static RailLabels Labels()
    {
        var canvasObject = new GameObject("Labels");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var labelObject = new GameObject("Train Labels");
        labelObject.Transform.SetParent(canvasObject.Transform, false);
        labelObject.AddComponent<RectTransform>().Stretch();
        return labelObject.AddComponent<RailLabels>();
    }
}

/// <summary>Starts the trains on the gallery's oval once the scene stands; the ones in the sidings stay put.</summary>
public sealed class GalleryTrainStarter : Component
{
    public List<Train> running = new();
    private int _frames;

    protected override void Update()
    {
        // A frame after the trains woke, so that they have taken their speeds.
        if (++_frames != 2) return;
        foreach (Train t in running) t.StartTrain();
    }
}
