using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>
/// The path of a rail: a chain of cubic Bézier segments through the switched-on control points under
/// this object, in hierarchy order. t runs from 0 at the first point to 1 at the last, each segment
/// taking an equal share of t.
/// </summary>
public class BezierSpline : Component
{
    /// <summary>The default interpolation of extra data: each of the four values linearly, factor unclamped.</summary>
    public static ExtraDataLerpFunction defaultExtraDataLerpFunction = (a, b, t) => new ExtraData(
        Mathf.LerpUnclamped(a.c1, b.c1, t), Mathf.LerpUnclamped(a.c2, b.c2, t),
        Mathf.LerpUnclamped(a.c3, b.c3, t), Mathf.LerpUnclamped(a.c4, b.c4, t));

    /// <summary>Material of the editor drawing; trains never use it.</summary>
    public static Material gizmoMaterial;

    public bool splineEnded;
    private readonly List<BezierPoint> endPoints = new();
    public bool loop;
    public bool drawGizmos;
    public Color gizmoColor = Color.White;
    public float gizmoStep = 0.05f;
    private int m_gizmoSmoothness = 4;

    private readonly SplineLengthTable _lengths = new();

    public int Count => endPoints.Count;

    /// <summary>The points in path order, as the last <see cref="Refresh"/> found them.</summary>
    public IReadOnlyList<BezierPoint> EndPoints => endPoints;

    public BezierPoint this[int index] => endPoints[index];

    /// <summary>Number of segments: one fewer than the points, or as many with a loop.</summary>
    public int SegmentCount => loop ? endPoints.Count : Math.Max(0, endPoints.Count - 1);

    /// <summary>Length of the whole path in world units.</summary>
    public float Length => _lengths.Total(this);

    public int gizmoSmoothness
    {
        get => m_gizmoSmoothness;
        set => m_gizmoSmoothness = Math.Max(1, value);
    }

    protected override void Awake() => Refresh();

    public void Refresh()
    {
        endPoints.Clear();
        CollectPoints(GameObject, endPoints);
        _lengths.Invalidate();
    }

    private static void CollectPoints(GameObject go, List<BezierPoint> into)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BezierPoint p && !p.IsDestroyed) into.Add(p);
        var children = go.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            GameObject child = children[c].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) CollectPoints(child, into);
        }
    }

    public void SetPathEndedFalse() => splineEnded = false;

    public Vector3 GetPoint(float normalizedT)
    {
        int n = endPoints.Count;
        if (!loop)
        {
            if (normalizedT <= 0f) return endPoints[0].position;
            if (normalizedT >= 1f) return endPoints[n - 1].position;
        }
        Segment(normalizedT, out int i, out int j, out float tau);
        return SegmentPoint(endPoints[i], endPoints[j], tau);
    }

    public Vector3 GetTangent(float normalizedT)
    {
        int n = endPoints.Count;
        if (!loop)
        {
            if (normalizedT <= 0f)
            {
                BezierPoint first = endPoints[0];
                return 3f * (first.followingControlPointPosition - first.position);
            }
            if (normalizedT >= 1f)
            {
                BezierPoint last = endPoints[n - 1];
                return 3f * (last.position - last.precedingControlPointPosition);
            }
        }
        Segment(normalizedT, out int i, out int j, out float tau);
        return SegmentTangent(endPoints[i], endPoints[j], tau);
    }

    /// <summary>The extra data at t: the two points of the segment interpolated at the segment parameter.</summary>
    public ExtraData GetExtraData(float normalizedT, ExtraDataLerpFunction lerpFunction)
    {
        int n = endPoints.Count;
        if (!loop)
        {
            if (normalizedT <= 0f) return endPoints[0].extraData;
            if (normalizedT >= 1f) return endPoints[n - 1].extraData;
        }
        Segment(normalizedT, out int i, out int j, out float tau);
        return lerpFunction(endPoints[i].extraData, endPoints[j].extraData, tau);
    }

    public ExtraData GetExtraData(float normalizedT) => GetExtraData(normalizedT, defaultExtraDataLerpFunction);

    /// <summary>
    /// Advances t by <paramref name="deltaMovement"/> world units measured along the curve and returns the
    /// point there. The distance is read from a table of the curve's arc length, so a walker keeps its speed
    /// over segments of any shape and length. Past an end t leaves 0..1 in proportion to the distance left
    /// over (a loop carries on into the next turn); the walker handles the ends. An accuracy below 1 moves nothing.
    /// </summary>
    public Vector3 MoveAlongSpline(ref float normalizedT, float deltaMovement, int accuracy = 3)
    {
        if (accuracy >= 1 && deltaMovement != 0f)
        {
            float total = _lengths.Total(this);
            // A path without length has nowhere to go; staying put beats a position of infinities.
            if (total > 0f)
                normalizedT = _lengths.ParameterAt(this, _lengths.DistanceAt(this, normalizedT) + deltaMovement);
        }
        return GetPoint(normalizedT);
    }

    /// <summary>World distance along the curve from t = 0 to the given t (0..1; a loop wraps one turn).</summary>
    public float DistanceAt(float normalizedT) => _lengths.DistanceAt(this, normalizedT);

    /// <summary>The t that lies the given world distance along the curve from its start.</summary>
    public float ParameterAtDistance(float distance) => _lengths.ParameterAt(this, distance);

    // Step 1-3 of the segment lookup: wrap once for a loop, then split t into a segment and its parameter.
    internal void Segment(float t, out int i, out int j, out float tau)
    {
        int n = endPoints.Count;
        int segments;
        if (loop)
        {
            if (t < 0f) t += 1f;
            else if (t >= 1f) t -= 1f;
            segments = n;
        }
        else
        {
            segments = n - 1;
        }
        float u = t * segments;
        i = (int)u;
        if (i >= segments) i = segments - 1; // t a hair below 1 can round up to the last point
        if (i < 0) i = 0;
        j = i + 1;
        if (j == n) j = 0;
        tau = u - i;
    }

    internal static Vector3 SegmentPoint(BezierPoint a, BezierPoint b, float tau) =>
        Cubic(a.position, a.followingControlPointPosition, b.precedingControlPointPosition, b.position, tau);

    internal static Vector3 SegmentTangent(BezierPoint a, BezierPoint b, float tau) =>
        CubicDerivative(a.position, a.followingControlPointPosition, b.precedingControlPointPosition, b.position, tau);

    internal static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float tau)
    {
        float o = 1f - tau;
        return o * o * o * p0 + 3f * o * o * tau * p1 + 3f * o * tau * tau * p2 + tau * tau * tau * p3;
    }

    internal static Vector3 CubicDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float tau)
    {
        float o = 1f - tau;
        return 3f * o * o * (p1 - p0) + 6f * o * tau * (p2 - p1) + 3f * tau * tau * (p3 - p2);
    }
}
