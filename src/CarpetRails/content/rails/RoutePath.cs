using System.Numerics;
using CarpetRails.Trains;

namespace CarpetRails.Content.Rails;

/// <summary>
/// A route's control points read as a curve in the piece's own space, sampled by distance, so that the
/// model, the trigger volumes and the pillars follow exactly the path that trains run on.
/// </summary>
internal sealed class RoutePath
{
    private const int SamplesPerSegment = 96;
    private readonly List<Vector3> _samples = new();
    private readonly List<float> _distance = new();

    public float Length => _distance[^1];
    public Vector3 Start => _samples[0];
    public Vector3 End => _samples[^1];

    public RoutePath(IReadOnlyList<BezierPoint> points)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector3 p0 = points[i].Transform.LocalPosition;
            Vector3 p1 = p0 + points[i].followingControlPointLocalPosition;
            Vector3 p3 = points[i + 1].Transform.LocalPosition;
            Vector3 p2 = p3 + points[i + 1].precedingControlPointLocalPosition;
            for (int k = i == 0 ? 0 : 1; k <= SamplesPerSegment; k++)
            {
                float t = k / (float)SamplesPerSegment, u = 1f - t;
                Vector3 p = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                _distance.Add(_samples.Count == 0 ? 0f : _distance[^1] + Vector3.Distance(_samples[^1], p));
                _samples.Add(p);
            }
        }
    }

    /// <summary>The point at a distance along the route, clamped to its ends.</summary>
    public Vector3 At(float s)
    {
        if (s <= 0f) return _samples[0];
        if (s >= Length) return _samples[^1];
        int lo = 0, hi = _distance.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distance[mid] <= s) lo = mid; else hi = mid;
        }
        float span = _distance[hi] - _distance[lo];
        return Vector3.Lerp(_samples[lo], _samples[hi], span > 0f ? (s - _distance[lo]) / span : 0f);
    }

    /// <summary>The direction of travel at a distance along the route.</summary>
    public Vector3 TangentAt(float s)
    {
        const float h = 0.02f;
        float a = MathF.Max(0f, s - h), b = MathF.Min(Length, s + h);
        return Vector3.Normalize(At(b) - At(a));
    }

    /// <summary>Sideways, level, to the left of the direction of travel.</summary>
    public static Vector3 LeftOf(Vector3 tangent) => Vector3.Normalize(new Vector3(-tangent.Z, 0f, tangent.X));

    public static Vector3 UpOf(Vector3 tangent) => Vector3.Normalize(Vector3.Cross(LeftOf(tangent), tangent));
}
