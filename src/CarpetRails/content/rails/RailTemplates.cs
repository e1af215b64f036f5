/*
 * Builds and caches one template per kind of rail piece from its RailShape. A template's builder
 * runs Build, which creates the root, its connection points and then its routes, each sampled as a
 * RoutePath. The model mesh, route markers, pillars and trigger boxes are all derived from those
 * sampled paths, so they follow the same curve. Meshes and materials are shared between copies,
 * while game objects and components are made anew for each one. The lock Gate guards the template
 * and mesh caches.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Content.Rails;

/// <summary>
/// The rail templates, one per kind. Each copy is a piece with its model (on a child, with the animator
/// that shows a bump), its path under a spline child with one set of control points per route, its
/// connection points with their highlight markers, a route marker per route on switches, and trigger
/// volumes on direct children, a little inside the ends of every route.
/// </summary>
public static class RailTemplates
{
    private static readonly Dictionary<RailType, Template> Templates = new();
    private static readonly Dictionary<RailType, Mesh> Models = new();
    /// <summary>
    /// Keyed by kind and route index, because each route of a switch has its own marker mesh.
    /// </summary>
    private static readonly Dictionary<(RailType, int), Mesh> Markers = new();
    /// <summary>
    /// Held around each read and write of the caches. C# locks are re-entrant, so a build that runs
    /// on a thread already holding it can still take it for the meshes.
    /// </summary>
    private static readonly object Gate = new();
    private static Mesh _highlight, _pillar;

    /// <summary>Every kind of piece, in the order of their numbers.</summary>
    public static IReadOnlyList<RailType> Kinds { get; } = Enum.GetValues<RailType>().OrderBy(t => (int)t).ToArray();

    /// <summary>The shared look of the track; each piece's glow works on its own copy.</summary>
    public static Material TrackMaterial { get; } = NewTrackMaterial();

    public static Material HighlightMaterial { get; } = new("PointHighlight") { Lit = false, Color = Color.White };

    public static Material MarkerMaterial { get; } = new("RouteMarker") { Lit = false, Color = Color.White };

    /// <summary>
    /// Looks the template up, or makes and stores it on first use. A kind without a shape throws in
    /// RailShapes.For before anything is stored. The builder captures the one shape object, so
    /// copies of a kind share it and must not change it.
    /// </summary>
    public static Template For(RailType type)
    {
        lock (Gate)
        {
            if (!Templates.TryGetValue(type, out Template t))
            {
                RailShape shape = RailShapes.For(type);
                t = new Template("Rail_" + shape.Label, () => Build(shape));
                Templates[type] = t;
            }
            return t;
        }
    }

    /// <summary>The label a kind is shown with.</summary>
    public static string Label(RailType type) => RailShapes.For(type).Label;

    /// <summary>
    /// Runs while the static fields are being initialised, in the order they are written, so it
    /// must not use one declared after TrackMaterial: that would still be null.
    /// </summary>
    private static Material NewTrackMaterial()
    {
        var m = new Material("Track") { Color = Color.White };
        m.SetInt(Rail.GlowProperty, 0);
        return m;
    }

    /// <summary>
    /// The order matters: routes refer to connection points by index, the model needs the paths of
    /// all routes, and the pillars need route 0.
    /// </summary>
    private static GameObject Build(RailShape shape)
    {
        var root = new GameObject("Rail_" + shape.Label);
        var rail = root.AddComponent<Rail>();
        rail.railType = shape.Type;
        rail.floorAdder = shape.FloorAdder;

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = TrackMaterial;
        var animator = model.AddComponent<Animator>();
        animator.AddState(AnimationState.Shake(Rail.CollisionState));
        rail.mesh = renderer;
        rail.animator = animator;

        var splineObject = new GameObject("Spline");
        splineObject.Transform.SetParent(root.Transform, false);
        var spline = splineObject.AddComponent<BezierSpline>();
        var splineManager = root.AddComponent<SplineManager>();
        splineManager.bezierSpline = spline;
        splineManager.rail = rail;
        rail.splineManager = splineManager;

        rail.connectionPoints = new RailConnectionPoint[shape.Points.Length];
        for (int i = 0; i < shape.Points.Length; i++) rail.connectionPoints[i] = AddPoint(root, rail, shape.Points[i], i);

        var paths = new List<RoutePath>();
        for (int r = 0; r < shape.Routes.Length; r++)
        {
            RailRouteLayout layout = shape.Routes[r];
            // Only a piece with several routes gets markers; on a single route this stays null and
            // the parenting below is skipped.
            GameObject marker = shape.Routes.Length > 1 ? new GameObject("Track" + r) : null;
            marker?.Transform.SetParent(root.Transform, false);
            // A negative End means the route has no point to join at its far end, as with the
            // buffer piece L, whose End is -1.
            RailConnectionPoint end = layout.End >= 0 ? rail.connectionPoints[layout.End] : null;
            SplineManager.BezierPointArray route = splineManager.AddRoute(rail.connectionPoints[layout.Start], end, marker, layout.Nodes);
            // RoutePath samples the control points now, so moving them later does not change it.
            // Its positions are local to the spline child and are used unchanged under the root
            // and the model, which works because both children keep their default local transform.
            var path = new RoutePath(route.bezierPoints);
            paths.Add(path);
            if (marker != null)
            {
                var mr = marker.AddComponent<MeshRenderer>();
                mr.SharedMaterial = MarkerMaterial;
                mr.Mesh = MarkerMesh(shape.Type, r, path);
                mr.CastShadows = false;
            }
        }

        renderer.Mesh = Model(shape, paths);
        AddPillars(rail, model, shape, paths[0]);
        rail.colliders = AddTriggers(root, rail, paths);
        return root;
    }

    /// <summary>
    /// The object itself is not rotated; the point's heading is carried only by extraAngle. The
    /// index keeps names distinct, so a merging switch has In0, In1 and Out2.
    /// </summary>
    private static RailConnectionPoint AddPoint(GameObject root, Rail rail, RailPointLayout layout, int index)
    {
        var go = new GameObject((layout.IsInput ? "In" : "Out") + index);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = layout.Position;
        var point = go.AddComponent<RailConnectionPoint>();
        point.rail = rail;
        point.isInput = layout.IsInput;
        point.extraAngle = layout.ExtraAngle;

        var marker = new GameObject("Highlight");
        marker.Transform.SetParent(go.Transform, false);
        var mr = marker.AddComponent<MeshRenderer>();
        mr.SharedMaterial = HighlightMaterial;
        mr.CastShadows = false;
        lock (Gate) mr.Mesh = _highlight ??= TrackModel.HighlightMesh();
        // Markers start hidden; the point keeps the reference through which one can be shown.
        marker.SetActive(false);
        point.highlightObj = marker;
        return point;
    }

    /// <summary>
    /// The first copy's paths shape the mesh for all later copies of the kind. This holds because
    /// every copy is built from the same layout.
    /// </summary>
    private static Mesh Model(RailShape shape, List<RoutePath> paths)
    {
        lock (Gate)
        {
            if (Models.TryGetValue(shape.Type, out Mesh cached)) return cached;
            var mb = new MeshBuilder();
            var sleepers = new List<Vector3>();
            foreach (RoutePath p in paths) TrackModel.AddRoute(mb, p, sleepers);
            if (shape.BufferStop) TrackModel.BufferBlock(mb, new Vector3(RailUnits.BufferStopLength - 0.22f, 0f, 0f));
            foreach (float f in shape.Pillars)
            {
                // Fractions become distances along route 0. AddPillars uses the same conversion,
                // so each cap sits over its pillar.
                float s = f * paths[0].Length;
                TrackModel.PillarCapAt(mb, paths[0].At(s), paths[0].TangentAt(s));
            }
            Mesh mesh = mb.Build("Rail_" + shape.Label);
            Models[shape.Type] = mesh;
            return mesh;
        }
    }

    private static Mesh MarkerMesh(RailType type, int route, RoutePath path)
    {
        lock (Gate)
        {
            if (!Markers.TryGetValue((type, route), out Mesh mesh))
                Markers[(type, route)] = mesh = TrackModel.RouteMarkerMesh(path, $"Route_{type}_{route}");
            return mesh;
        }
    }

    /// <summary>
    /// Places pillar tops 0.14 below the track and hands them to RailPillars, which stretches them
    /// to their height above the carpet. At fraction 0.25 of a 4-unit level route, a pillar stands
    /// at x = 1, y = -0.14 in the piece's space.
    /// </summary>
    private static void AddPillars(Rail rail, GameObject model, RailShape shape, RoutePath path)
    {
        if (shape.Pillars.Length == 0) return;
        var pillars = new Transform[shape.Pillars.Length];
        for (int i = 0; i < pillars.Length; i++)
        {
            var go = new GameObject("Pillar" + i);
            go.Transform.SetParent(model.Transform, false);
            go.Transform.LocalPosition = path.At(shape.Pillars[i] * path.Length) - new Vector3(0f, 0.14f, 0f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.SharedMaterial = TrackMaterial;
            lock (Gate) mr.Mesh = _pillar ??= TrackModel.PillarMesh();
            pillars[i] = go.Transform;
        }
        var fitter = rail.GameObject.AddComponent<RailPillars>();
        fitter.pillars = pillars;
    }

    /// <summary>
    /// Covers each route with a chain of boxes, each laid along the chord between two path points,
    /// so short boxes keep close to a curve.
    /// </summary>
    private static Collider[] AddTriggers(GameObject root, Rail rail, List<RoutePath> paths)
    {
        var colliders = new List<Collider>();
        foreach (RoutePath path in paths)
        {
            float from = RailUnits.TriggerInset, to = path.Length - RailUnits.TriggerInset;
            // Rounding up keeps pieces within TriggerPieceLength: a 4-unit route leaves 3.4
            // between the insets, and 3.4 / 1.2 gives 3 boxes of about 1.13 each. The minimum of 1
            // also keeps the divisions by n valid.
            int n = Math.Max(1, (int)MathF.Ceiling((to - from) / RailUnits.TriggerPieceLength));
            for (int k = 0; k < n; k++)
            {
                Vector3 a = path.At(from + (to - from) * k / n), b = path.At(from + (to - from) * (k + 1) / n);
                Vector3 along = b - a;
                var go = new GameObject("Trigger" + colliders.Count) { Layer = GameLayers.Rail };
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalRotation = Rotations.LookRotation(along, Vector3.UnitY);
                // Raised by half its height along the track's own up direction, so the box's
                // underside rests on the path, on ramps too.
                go.Transform.LocalPosition = (a + b) / 2 + RoutePath.UpOf(Vector3.Normalize(along)) * (RailUnits.TriggerHeight / 2);
                var box = go.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Length goes on z, the axis that LookRotation points along the chord.
                box.Size = new Vector3(RailUnits.TriggerWidth, RailUnits.TriggerHeight, along.Length());
                go.AddComponent<RailCollisionController>().rail = rail;
                colliders.Add(box);
            }
        }
        return colliders.ToArray();
    }
}
