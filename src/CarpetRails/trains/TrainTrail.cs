using System.Numerics;

namespace CarpetRails.Trains;

/// <summary>
/// The path a car has just run, as a line of the points it passed with the distance run to each: a wagon
/// stands on it a fixed distance behind the car it follows, so every wagon keeps to the track its
/// locomotive took, round curves and switches, without cutting in.
/// </summary>
public sealed class TrainTrail
{
    private readonly List<Vector3> _points = new();
    private readonly List<float> _distances = new();

    /// <summary>How far the leader has run along the trail.</summary>
    public float Length => _distances.Count > 0 ? _distances[^1] : 0f;

    public int Count => _points.Count;

    /// <summary>A fresh trail: a straight stretch from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Seed(Vector3 from, Vector3 to)
    {
        _points.Clear();
        _distances.Clear();
        _points.Add(from);
        _distances.Add(0f);
        Add(to);
    }

    /// <summary>The leader's next position; one that has not moved adds nothing.</summary>
    public void Add(Vector3 p)
    {
        if (_points.Count == 0)
        {
            _points.Add(p);
            _distances.Add(0f);
            return;
        }
        float step = Vector3.Distance(_points[^1], p);
        if (step < 1e-4f) return;
        _points.Add(p);
        _distances.Add(_distances[^1] + step);
    }

    /// <summary>The point this far along the trail, held to its ends.</summary>
    public Vector3 PointAt(float distance)
    {
        if (_points.Count == 0) return Vector3.Zero;
        if (distance <= _distances[0]) return _points[0];
        if (distance >= _distances[^1]) return _points[^1];
        int hi = _distances.BinarySearch(distance);
        if (hi >= 0) return _points[hi];
        hi = ~hi;
        int lo = hi - 1;
        float span = _distances[hi] - _distances[lo];
        float f = span > 0f ? (distance - _distances[lo]) / span : 0f;
        return Vector3.Lerp(_points[lo], _points[hi], f);
    }

    /// <summary>Forgets the points more than <paramref name="keep"/> behind the leader, keeping one before them.</summary>
    public void Trim(float keep)
    {
        float from = Length - keep;
        int first = 0;
        while (first + 1 < _distances.Count && _distances[first + 1] < from) first++;
        if (first == 0) return;
        _points.RemoveRange(0, first);
        _distances.RemoveRange(0, first);
    }
}
