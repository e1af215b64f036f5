using System.Numerics;

namespace CarpetRails.Trains;

/// <summary>
/// Arc length of a spline, sampled at equal steps of t within every segment, so that distances along
/// the curve and parameters can be turned into each other. Each step's length is integrated
/// (Gauss-Legendre), and within a step the distance is a cubic through both ends with the curve's speed
/// at each end, so t and distance stay true to each other to well below a millimetre of a rail.
/// Rebuilt only when the point list or a point's world placement has changed (a rail moved, turned,
/// flipped or switched route).
/// </summary>
internal sealed class SplineLengthTable
{
    internal const int SamplesPerSegment = 16;
    private const int NewtonSteps = 3;

    private float[] _cumulative = new float[1];
    // The curve's speed (length per unit of step) at the start and end of each step.
    private float[] _startSpeed = Array.Empty<float>();
    private float[] _endSpeed = Array.Empty<float>();
    private int[] _revisions = Array.Empty<int>();
    private int _segments;
    private bool _loop;
    private bool _valid;

    public void Invalidate() => _valid = false;

    public float Total(BezierSpline spline)
    {
        Ensure(spline);
        return _cumulative[_segments * SamplesPerSegment];
    }

    /// <summary>Distance from the start to t. Outside 0..1 a path without loop extends in proportion to its length.</summary>
    public float DistanceAt(BezierSpline spline, float t)
    {
        Ensure(spline);
        float total = _cumulative[_segments * SamplesPerSegment];
        float turns = 0f;
        if (_loop)
        {
            if (t < 0f) { t += 1f; turns = -1f; }
            else if (t >= 1f) { t -= 1f; turns = 1f; }
        }
        else
        {
            if (t <= 0f) return t * total;
            if (t >= 1f) return total + (t - 1f) * total;
        }
        t = Math.Clamp(t, 0f, 1f);
        float u = t * _segments * SamplesPerSegment;
        int k = Math.Min((int)u, _segments * SamplesPerSegment - 1);
        return turns * total + _cumulative[k] + WithinStep(k, u - k);
    }

    /// <summary>The t at a distance from the start; the inverse of <see cref="DistanceAt"/>.</summary>
    public float ParameterAt(BezierSpline spline, float distance)
    {
        Ensure(spline);
        int last = _segments * SamplesPerSegment;
        float total = _cumulative[last];
        if (total <= 0f) return 0f;
        float turns = 0f;
        if (_loop)
        {
            turns = MathF.Floor(distance / total);
            distance -= turns * total;
        }
        else
        {
            if (distance <= 0f) return distance / total;
            if (distance >= total) return 1f + (distance - total) / total;
        }
        // The last sample whose distance is not beyond the wanted one.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float wanted = distance - _cumulative[lo];
        float x = span > 0f ? Math.Clamp(wanted / span, 0f, 1f) : 0f;
        for (int i = 0; i < NewtonSteps; i++)
        {
            float slope = StepSlope(lo, x);
            if (slope <= 1e-9f) break;
            x = Math.Clamp(x - (WithinStep(lo, x) - wanted) / slope, 0f, 1f);
        }
        return turns + (lo + x) / last;
    }

    // Distance from the start of step k to the fraction x of it: the Hermite cubic with the step's
    // length and the curve's speed at both ends.
    private float WithinStep(int k, float x)
    {
        float length = _cumulative[k + 1] - _cumulative[k];
        float ma = _startSpeed[k] / SamplesPerSegment, mb = _endSpeed[k] / SamplesPerSegment;
        float x2 = x * x, x3 = x2 * x;
        return (x3 - 2f * x2 + x) * ma + (3f * x2 - 2f * x3) * length + (x3 - x2) * mb;
    }

    private float StepSlope(int k, float x)
    {
        float length = _cumulative[k + 1] - _cumulative[k];
        float ma = _startSpeed[k] / SamplesPerSegment, mb = _endSpeed[k] / SamplesPerSegment;
        float x2 = x * x;
        return (3f * x2 - 4f * x + 1f) * ma + (6f * x - 6f * x2) * length + (3f * x2 - 2f * x) * mb;
    }

    private void Ensure(BezierSpline spline)
    {
        var points = spline.EndPoints;
        int segments = spline.SegmentCount;
        bool fresh = _valid && segments == _segments && spline.loop == _loop && _revisions.Length == points.Count;
        if (fresh)
        {
            for (int i = 0; i < points.Count; i++)
            {
                // Reading the position recomputes a moved point and bumps its revision.
                _ = points[i].position;
                if (points[i].revision != _revisions[i]) { fresh = false; break; }
            }
        }
        if (fresh) return;
        Build(spline, points, segments);
    }

    private void Build(BezierSpline spline, IReadOnlyList<BezierPoint> points, int segments)
    {
        _segments = segments;
        _loop = spline.loop;
        int samples = segments * SamplesPerSegment + 1;
        if (_cumulative.Length != samples)
        {
            _cumulative = new float[samples];
            _startSpeed = new float[samples - 1];
            _endSpeed = new float[samples - 1];
        }
        if (_revisions.Length != points.Count) _revisions = new int[points.Count];
        _cumulative[0] = 0f;
        double sum = 0;
        int n = points.Count;
        for (int s = 0; s < segments; s++)
        {
            BezierPoint a = points[s], b = points[(s + 1) % n];
            Vector3 p0 = a.position, p1 = a.followingControlPointPosition, p2 = b.precedingControlPointPosition, p3 = b.position;
            for (int k = 0; k < SamplesPerSegment; k++)
            {
                int step = s * SamplesPerSegment + k;
                float from = (float)k / SamplesPerSegment, to = (float)(k + 1) / SamplesPerSegment;
                sum += StepLength(p0, p1, p2, p3, from, to);
                _cumulative[step + 1] = (float)sum;
                _startSpeed[step] = BezierSpline.CubicDerivative(p0, p1, p2, p3, from).Length();
                _endSpeed[step] = BezierSpline.CubicDerivative(p0, p1, p2, p3, to).Length();
            }
        }
        for (int i = 0; i < n; i++)
        {
            _ = points[i].position;
            _revisions[i] = points[i].revision;
        }
        _valid = true;
    }

    // Five-point Gauss-Legendre quadrature of the curve's speed over [from, to].
    private static readonly double[] GaussNodes = { 0.0, -0.5384693101056831, 0.5384693101056831, -0.9061798459386640, 0.9061798459386640 };
    private static readonly double[] GaussWeights = { 0.5688888888888889, 0.4786286704993665, 0.4786286704993665, 0.2369268850561891, 0.2369268850561891 };

    private static double StepLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float from, float to)
    {
        double half = (to - from) * 0.5, middle = (to + from) * 0.5, sum = 0;
        for (int i = 0; i < GaussNodes.Length; i++)
            sum += GaussWeights[i] * BezierSpline.CubicDerivative(p0, p1, p2, p3, (float)(middle + half * GaussNodes[i])).Length();
        return sum * half;
    }
}
