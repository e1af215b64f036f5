using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>Small splines for the path tests, built the way a rail template builds its path.</summary>
internal static class SplineFixture
{
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>A spline object (under an optional parent) with points given as (position, preceding, following) handles.</summary>
    public static BezierSpline Spline(Transform parent, bool loop, params (Vector3 p, Vector3 before, Vector3 after)[] points)
    {
        World.Current.BeginBuild();
        var go = new GameObject("Spline");
        if (parent != null) go.Transform.SetParent(parent, false);
        var spline = go.AddComponent<BezierSpline>();
        spline.loop = loop;
        for (int i = 0; i < points.Length; i++)
            BezierPathBuilder.AddPoint(go.Transform, $"P{i}", points[i].p, points[i].before, points[i].after);
        World.Current.EndBuild();
        return spline;
    }

    public static BezierSpline Spline(params (Vector3 p, Vector3 before, Vector3 after)[] points) => Spline(null, false, points);

    public static BezierSpline Nodes(Transform parent, params PathNode[] nodes)
    {
        World.Current.BeginBuild();
        var go = new GameObject("Spline");
        if (parent != null) go.Transform.SetParent(parent, false);
        var spline = go.AddComponent<BezierSpline>();
        BezierPathBuilder.AddSmoothPath(go.Transform, "N", nodes);
        World.Current.EndBuild();
        return spline;
    }

    /// <summary>A straight two-point path from a to b with its handles at the thirds.</summary>
    public static BezierSpline Straight(Vector3 a, Vector3 b) =>
        Spline((a, a - (b - a) / 3f, a + (b - a) / 3f), (b, b - (b - a) / 3f, b + (b - a) / 3f));

    /// <summary>A curve along a circle of the given radius, starting at the origin heading +x, turning left (+z) by the angle.</summary>
    public static PathNode[] Arc(float radius, float degrees, int nodes = 2, float climb = 0f)
    {
        var result = new PathNode[nodes];
        for (int i = 0; i < nodes; i++)
        {
            float a = degrees * Mathf.Deg2Rad * i / (nodes - 1);
            float slope = climb / (radius * degrees * Mathf.Deg2Rad);
            var pos = new Vector3(radius * MathF.Sin(a), climb * i / (nodes - 1), radius * (1f - MathF.Cos(a)));
            result[i] = new PathNode(pos, new Vector3(MathF.Cos(a), slope, MathF.Sin(a)));
        }
        return result;
    }

    public static Vector3 P(float x, float y, float z) => new(x, y, z);
}
