using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Track;

/// <summary>A connection point of a test piece: where it is and which way a train runs there, in the piece's space.</summary>
internal readonly record struct TestPointLayout(Vector3 Local, Vector3 Heading, bool IsInput);

/// <summary>A route of a test piece between two of its points, through optional nodes in between.</summary>
internal readonly record struct TestRouteLayout(int Start, int End, params PathNode[] Between);

/// <summary>
/// Small pieces built the way a rail template is: points laid along local x, z to the side, routes authored in
/// the piece's own space, and a helper that lays one piece after another the way joining does.
/// </summary>
internal static class PathsFixture
{
    public const float Radius = 4f;
    private static readonly float S45 = MathF.Sqrt(0.5f);

    public static Vector3 P(float x, float y, float z) => new(x, y, z);

    // The end of a 45° curve of radius 4 that starts at the origin heading +x and bends toward +z.
    public static readonly Vector3 CurveEnd = new(Radius * S45, 0f, Radius * (1f - S45));
    public static readonly Vector3 CurveHeading = new(S45, 0f, S45);
    public static readonly Vector3 CurveEndRight = new(Radius * S45, 0f, -Radius * (1f - S45));
    public static readonly Vector3 CurveHeadingRight = new(S45, 0f, -S45);

    public static Rail Straight(string name, float length = 4f) => Piece(name,
        new[] { new TestPointLayout(Vector3.Zero, Vector3.UnitX, true), new TestPointLayout(P(length, 0, 0), Vector3.UnitX, false) },
        new TestRouteLayout(0, 1));

    public static Rail Curve(string name) => Piece(name,
        new[] { new TestPointLayout(Vector3.Zero, Vector3.UnitX, true), new TestPointLayout(CurveEnd, CurveHeading, false) },
        new TestRouteLayout(0, 1));

    public static Rail Ramp(string name) => Piece(name,
        new[] { new TestPointLayout(Vector3.Zero, Vector3.UnitX, true), new TestPointLayout(P(6, 1, 0), Vector3.UnitX, false) },
        new TestRouteLayout(0, 1, new PathNode(P(3, 0.5f, 0), Vector3.Normalize(P(3, 1, 0)))));

    /// <summary>One input, a straight output first and a curved one second.</summary>
    public static Rail Diverging(string name) => Piece(name,
        new[]
        {
            new TestPointLayout(Vector3.Zero, Vector3.UnitX, true),
            new TestPointLayout(P(4, 0, 0), Vector3.UnitX, false),
            new TestPointLayout(CurveEnd, CurveHeading, false),
        },
        new TestRouteLayout(0, 1), new TestRouteLayout(0, 2));

    /// <summary>One input and three outputs: straight, bending to +z, bending to -z.</summary>
    public static Rail ThreeWay(string name) => Piece(name,
        new[]
        {
            new TestPointLayout(Vector3.Zero, Vector3.UnitX, true),
            new TestPointLayout(P(4, 0, 0), Vector3.UnitX, false),
            new TestPointLayout(CurveEnd, CurveHeading, false),
            new TestPointLayout(CurveEndRight, CurveHeadingRight, false),
        },
        new TestRouteLayout(0, 1), new TestRouteLayout(0, 2), new TestRouteLayout(0, 3));

    /// <summary>Two inputs (straight first, then one that bends in from -z) and one output.</summary>
    public static Rail Merging(string name)
    {
        // The curve of a diverging switch turned half round and run backward ends heading +x at the output.
        Vector3 output = P(4, 0, 0);
        Vector3 side = output - CurveEnd;
        return Piece(name,
            new[]
            {
                new TestPointLayout(Vector3.Zero, Vector3.UnitX, true),
                new TestPointLayout(output, Vector3.UnitX, false),
                new TestPointLayout(side, CurveHeading, true),
            },
            new TestRouteLayout(0, 1), new TestRouteLayout(2, 1));
    }

    public static Rail Piece(string name, TestPointLayout[] points, params TestRouteLayout[] routes)
    {
        World.Current.BeginBuild();
        var root = new GameObject(name);
        var rail = root.AddComponent<Rail>();
        var splineManager = root.AddComponent<SplineManager>();
        rail.splineManager = splineManager;
        splineManager.rail = rail;

        var path = new GameObject("Path");
        path.Transform.SetParent(root.Transform, false);
        splineManager.bezierSpline = path.AddComponent<BezierSpline>();

        rail.connectionPoints = new RailConnectionPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject($"Point{i}");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = points[i].Local;
            var cp = go.AddComponent<RailConnectionPoint>();
            cp.rail = rail;
            cp.isInput = points[i].IsInput;
            rail.connectionPoints[i] = cp;
            go.AddComponent<Heading>().local = points[i].Heading;
        }

        foreach (TestRouteLayout r in routes)
        {
            GameObject marker = null;
            if (routes.Length > 1)
            {
                marker = new GameObject($"Track{splineManager.bezierPointsList.Count}");
                marker.Transform.SetParent(root.Transform, false);
            }
            var nodes = new List<PathNode> { new(points[r.Start].Local, points[r.Start].Heading) };
            nodes.AddRange(r.Between);
            nodes.Add(new PathNode(points[r.End].Local, points[r.End].Heading));
            splineManager.AddRoute(rail.connectionPoints[r.Start], rail.connectionPoints[r.End], marker, nodes);
        }
        World.Current.EndBuild();
        return rail;
    }

    private static Vector3 HeadingOf(RailConnectionPoint p) => p.GetComponent<Heading>().local;

    private static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;

    /// <summary>Lays the piece of <paramref name="entry"/> so that the point sits on <paramref name="exit"/> running the same way, and joins them.</summary>
    public static void LayAfter(RailConnectionPoint exit, RailConnectionPoint entry) => Lay(exit, entry);

    /// <summary>Lays the piece of <paramref name="exit"/> so that the point arrives on <paramref name="entry"/>, and joins them.</summary>
    public static void LayBefore(RailConnectionPoint entry, RailConnectionPoint exit) => Lay(entry, exit);

    // Turns and moves the piece of the moving point so that it lies on the standing point with the same heading.
    private static void Lay(RailConnectionPoint standing, RailConnectionPoint moving)
    {
        Transform piece = moving.rail.Transform;
        Vector3 worldHeading = standing.rail.Transform.TransformDirection(HeadingOf(standing));
        piece.Rotation = Rotations.Euler(0, Yaw(worldHeading) - Yaw(HeadingOf(moving)), 0);
        piece.Position = Vector3.Zero;
        piece.Position = standing.point - moving.point;
        Join(standing, moving);
    }

    public static void Join(RailConnectionPoint a, RailConnectionPoint b)
    {
        a.SetConnection(b);
        b.SetConnection(a);
    }

    public static BezierPoint[] ActivePoints(Rail rail) =>
        rail.splineManager.bezierPointsList.SelectMany(r => r.bezierPoints).Where(p => p.GameObject.ActiveSelf).ToArray();

    public static bool[] Markers(Rail rail) =>
        rail.splineManager.bezierPointsList.Select(r => r.track != null && r.track.ActiveSelf).ToArray();
}

/// <summary>Which way a train runs at a test point, in its piece's space.</summary>
internal sealed class Heading : Component
{
    public Vector3 local;
}

/// <summary>
/// Hands a walker from piece to piece the way a train does: at the end of a spline it takes the next piece
/// through the current output, sets a merging switch's route from where it enters, and stops at the end of
/// the track. Records where the walker was in every frame.
/// </summary>
internal sealed class PieceRunner : Component
{
    public BezierWalkerWithSpeed walker;
    public Rail rail;
    public bool stopped;
    public readonly List<(Rail rail, Vector3 position)> trace = new();
    public readonly List<Rail> entered = new();

    public void Run(Rail start, float speed)
    {
        rail = start;
        entered.Add(start);
        walker.spline = start.splineManager.bezierSpline;
        walker.speed = speed;
        walker.NormalizedT = 0f;
        walker.Transform.Position = walker.spline.GetPoint(0f);
        walker.move = true;
        stopped = false;
    }

    protected override void Update()
    {
        if (stopped || walker.spline == null || !walker.spline.splineEnded) return;
        BezierSpline ended = walker.spline;
        if (rail.HasNextRail())
        {
            Rail next = rail.GetNextRail();
            if (next.connectionPoints.Length >= 3 && next.GetOutputConnectionPoints().Length == 1)
                next.SetRailWayOptionAuto(rail.currentOutputPoint.connectedPoint);
            rail = next;
            entered.Add(next);
            walker.NormalizedT = 0f;
            walker.spline = next.splineManager.bezierSpline;
        }
        else
        {
            walker.move = false;
            walker.spline = null;
            stopped = true;
        }
        ended.SetPathEndedFalse();
    }

    protected override void LateUpdate()
    {
        if (walker.move) trace.Add((rail, walker.Transform.Position));
    }

    /// <summary>A walker and its runner; the runner steps before the walker when <paramref name="runnerFirst"/> is set.</summary>
    public static PieceRunner Create(bool runnerFirst = true)
    {
        var go = new GameObject("Train");
        PieceRunner runner;
        BezierWalkerWithSpeed walker;
        if (runnerFirst)
        {
            runner = go.AddComponent<PieceRunner>();
            walker = go.AddComponent<BezierWalkerWithSpeed>();
        }
        else
        {
            walker = go.AddComponent<BezierWalkerWithSpeed>();
            runner = go.AddComponent<PieceRunner>();
        }
        runner.walker = walker;
        return runner;
    }
}
