namespace CarpetRails.Trains;

/// <summary>
/// Arc length of a spline, sampled at equal steps of t within every segment, so that distances along
/// the curve and parameters can be turned into each other. Rebuilt only when the point list or a point's
/// world placement has changed (a rail moved, turned, flipped or switched route).
/// </summary>
internal sealed class SplineLengthTable
{
    /// <summary>Samples per segment; with rail-sized curves the chords stay within 0.01 % of the arc.</summary>
    internal const int SamplesPerSegment = 32;

    private float[] _cumulative = new float[1];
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
        float within = _cumulative[k] + (u - k) * (_cumulative[k + 1] - _cumulative[k]);
        return turns * total + within;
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
        float frac = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        return turns + (lo + Math.Clamp(frac, 0f, 1f)) / last;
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
        if (_cumulative.Length != samples) _cumulative = new float[samples];
        if (_revisions.Length != points.Count) _revisions = new int[points.Count];
        _cumulative[0] = 0f;
        double sum = 0;
        int n = points.Count;
        for (int s = 0; s < segments; s++)
        {
            BezierPoint a = points[s], b = points[(s + 1) % n];
            var previous = a.position;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var here = BezierSpline.SegmentPoint(a, b, (float)k / SamplesPerSegment);
                sum += System.Numerics.Vector3.Distance(previous, here);
                _cumulative[s * SamplesPerSegment + k] = (float)sum;
                previous = here;
            }
        }
        for (int i = 0; i < n; i++)
        {
            _ = points[i].position;
            _revisions[i] = points[i].revision;
        }
        _valid = true;
    }
}
