using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenery;
using CarpetRails.Track;

namespace CarpetRails.Showcases;

/// <summary>
/// Showcases of the track: every kind of piece laid out and labelled, a closed loop of curves, a passing
/// loop with its switches set to each route, a ramp up to floor 1 and back, and one piece glowing ("rails");
/// and the same kind of track at dusk while connection points are offered to the player ("rails-picking").
/// Every stretch is joined by the rail manager itself, so the gallery shows the joins the game makes.
/// </summary>
public static class RailGallery
{
    public const string Rails = "rails";
    public const int RailsIndex = 120;
    public const string Picking = "rails-picking";
    public const int PickingIndex = 121;

    public static void Register(World world)
    {
        world.Scenes.Register(RailsIndex, Rails, BuildRails);
        world.Scenes.Register(PickingIndex, Picking, BuildPicking);
    }

    public static void BuildRails()
    {
        RailManager manager = Stage(out _, out RailLabels labels, new Vector3(-1f, 40f, -33f), new Vector3(-1f, 0f, 7f));
        AddTo(manager, labels, Vector3.Zero);
    }

    /// <summary>Lays the showcase around <paramref name="origin"/> with a rail manager of the scene.</summary>
    public static void AddTo(RailManager manager, RailLabels labels, Vector3 origin)
    {
        // Every kind, heading away from the viewer, in two rows.
        IReadOnlyList<RailType> kinds = RailTemplates.Kinds;
        for (int i = 0; i < kinds.Count; i++)
        {
            int row = i / 9, column = i % 9;
            var at = origin + new Vector3(-22f + column * 5.5f, 0f, 4f + row * 15f);
            // A falling ramp starts one floor up, so that it comes down to the carpet.
            if (kinds[i] == RailType.NDown) at.Y = RailUnits.FloorHeight;
            Rail r = Lay(manager, kinds[i], at, -90f);
            labels?.Add(at with { Y = 0f } + new Vector3(0f, 0f, -1.3f), RailTemplates.Label(kinds[i]));
            if (kinds[i] == RailType.P) r.Glow(true);
        }

        // A closed loop of eight curves.
        Rail first = Lay(manager, RailType.EL, origin + new Vector3(-27f, 0f, -12f), 0f);
        Rail last = first;
        for (int i = 1; i < 8; i++) last = Join(manager, last.connectionPoints[1], RailType.EL);
        labels?.Add(origin + new Vector3(-27f, 0f, -14f), "loop");

        // A passing loop: the first switch takes the branch, the second stays straight on.
        Rail split = Lay(manager, RailType.F1, origin + new Vector3(-8f, 0f, -11f), 0f);
        Rail bend = Join(manager, split.connectionPoints[2], RailType.ER);
        Rail merge = Join(manager, split.connectionPoints[1], RailType.G1);
        Rail on = Join(manager, merge.connectionPoints[2], RailType.A);
        Rail split2 = Join(manager, on.connectionPoints[1], RailType.F2);
        Join(manager, split2.connectionPoints[1], RailType.L);
        Join(manager, split2.connectionPoints[2], RailType.EL);
        Join(manager, split.connectionPoints[0], RailType.A1);
        split.splineManager.SetNextSpline();
        split.splineManager.ShowTrack();
        split2.splineManager.ShowTrack();
        labels?.Add(origin + new Vector3(-4f, 0f, -13.5f), "switches");
        _ = bend;

        // Up to floor 1 on a bridge and back down.
        Rail start = Lay(manager, RailType.A1, origin + new Vector3(-9f, 0f, -3.5f), 0f);
        Rail up = Join(manager, start.connectionPoints[1], RailType.NUp);
        Rail bridge = Join(manager, up.connectionPoints[1], RailType.P);
        Rail down = Join(manager, bridge.connectionPoints[1], RailType.NDown);
        Join(manager, down.connectionPoints[1], RailType.A1);
        labels?.Add(origin + new Vector3(7f, 0f, -5.6f), "floor 1");

        // Three-way switch set to each of its routes.
        for (int i = 0; i < 3; i++)
        {
            Rail t = Lay(manager, RailType.T, origin + new Vector3(-28f + i * 6f, 0f, 28f), -90f);
            for (int k = 0; k < i; k++) t.splineManager.SetNextSpline();
            t.splineManager.ShowTrack();
        }
        labels?.Add(origin + new Vector3(-22f, 0f, 26.3f), "T routes");
    }

    /// <summary>Dusk on the carpet: a switch offers its free points, and a loose piece lights the point it would join.</summary>
    public static void BuildPicking()
    {
        RailManager manager = Stage(out LightManager lights, out RailLabels labels, new Vector3(0f, 13f, -11f), new Vector3(0f, 0f, 1.5f));
        Rail a = Lay(manager, RailType.A, new Vector3(-8f, 0f, 0f), 0f);
        Rail t = Join(manager, a.connectionPoints[1], RailType.T);
        labels.Add(new Vector3(-2f, 0f, -2.8f), "pick a point");

        Rail standing = Lay(manager, RailType.EER, new Vector3(2f, 0f, 4f), -30f);
        Rail loose = Lay(manager, RailType.A, standing.connectionPoints[1].point + new Vector3(1.5f, 0f, 1.2f), 10f);
        manager.HighlightClosestConnectionPoint(loose);
        loose.Glow(true);
        labels.Add(new Vector3(6f, 0f, 3f), "nearest point");
        // Offered last: the nearest-point search takes the highlight off every other free point.
        t.HighlightConnectionPoints();
        lights.CloseLights();
    }

    /// <summary>Camera, sun, carpet and the track managers of a showcase.</summary>
    private static RailManager Stage(out LightManager lights, out RailLabels labels, Vector3 eye, Vector3 target)
    {
        World.Current.Ambient = new Color(0.5f, 0.46f, 0.44f);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.93f, 0.88f, 0.8f);
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(target);

        var lightObject = new GameObject("Lights");
        lights = lightObject.AddComponent<LightManager>();
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(lightObject.Transform, false);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.82f);
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);
        lights.light = light;

        var carpet = new GameObject("Carpet") { Layer = Platform.GameLayers.Carpet };
        MeshRenderer r = carpet.AddComponent<MeshRenderer>();
        r.Mesh = MeshPrimitives.Plane(72f, 58f, 4, 8f);
        r.SharedMaterial = new Material("Carpet") { MainTexture = GalleryScene.CarpetTexture(128) };
        carpet.Transform.Position = new Vector3(0f, -0.01f, 8f);

        RailManager manager = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(manager);

        var canvasObject = new GameObject("Labels");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var labelObject = new GameObject("Rail Labels");
        labelObject.Transform.SetParent(canvasObject.Transform, false);
        labelObject.AddComponent<RectTransform>().Stretch();
        labels = labelObject.AddComponent<RailLabels>();
        return manager;
    }

    private static Rail Lay(RailManager manager, RailType type, Vector3 at, float heading)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        manager.AddRail(r);
        r.ManualFloorControl();
        return r;
    }

    /// <summary>A new piece joined at a point the way the rail button and the player's pick do it.</summary>
    private static Rail Join(RailManager manager, RailConnectionPoint standing, RailType type)
    {
        var before = new HashSet<Rail>(manager.rails);
        manager.NewRailConnection(standing.rail, RailTemplates.For(type), 0);
        if (manager.startChoosePointForConnection)
        {
            standing.rail.DownlightConnectionPoints();
            manager.startChoosePointForConnection = false;
            manager.connectingPoint = standing;
            manager.Connect();
        }
        return manager.rails.FirstOrDefault(r => !before.Contains(r));
    }
}

/// <summary>Names written on the carpet beside the pieces, following the camera.</summary>
public sealed class RailLabels : Graphic
{
    private readonly List<(Vector3 At, string Text)> _labels = new();

    public float FontSize { get; set; } = 26f;

    public RailLabels() => RaycastTarget = false;

    public void Add(Vector3 at, string text) => _labels.Add((at, text));

    protected override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        Camera camera = Camera.Main;
        if (camera == null) return;
        ITextMeasurer measure = TextMeasurement.Current;
        float size = FontSize * ctx.UnitScale;
        foreach (var (at, text) in _labels)
        {
            Vector3 p = camera.WorldToScreenPoint(at);
            if (p.Z <= 0f) continue;
            float w = measure.MeasureWidth(text, size) + 14f, h = measure.LineHeight(size) + 4f;
            var box = new Rect(p.X - w / 2, p.Y - h / 2, w, h);
            list.FillRect(box, new Color(1f, 0.98f, 0.92f, 0.85f), h / 2);
            list.DrawText(box, text, size, new Color(0.3f, 0.18f, 0.12f), TextAnchor.MiddleCenter);
        }
    }
}
