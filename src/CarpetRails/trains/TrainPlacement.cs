using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Trains;

/// <summary>
/// Stands a new train on the track from the chosen rail's input: each car on the rails' paths at its place
/// behind the locomotive. When the track behind the input is too short for the wagons, the locomotive goes
/// forward along each piece's current route until the last car stands on rails, but never so far that its
/// nose passes the end of the track in front; a car that still cannot fit stands straight behind the track.
/// </summary>
public static class TrainPlacement
{
    // A join carries the path on only where the next piece's route starts at the very point of the join.
    private const float JoinTolerance = 1e-2f;

    /// <summary>One rail's current path, as a stretch of the line the train stands on.</summary>
    private readonly record struct Stretch(Rail Rail, BezierSpline Spline, float From, float Length);

    /// <summary>Lays <paramref name="train"/> on the track entered at <paramref name="input"/> of <paramref name="chosen"/>.</summary>
    public static void Lay(Train train, Rail chosen, RailConnectionPoint input, float height)
    {
        BezierSpline first = chosen?.splineManager?.bezierSpline;
        if (train == null || first == null || first.Count == 0 || !Near(first.GetPoint(0f), input.point)) return;

        var cars = new List<(Transform car, float back)> { (train.Transform, 0f) };
        foreach (Locomotiv l in train.locomotives) cars.Add((l.vagon.Transform, -l.vagon.Transform.LocalPosition.X));
        float last = cars[^1].back + HalfLength(cars[^1].car);

        var line = new List<Stretch>();
        float behind = Behind(input, last, line);
        float ahead = Ahead(chosen, last + train.NoseLength, line, behind);
        // The shortest move forward that puts the last car on the rails, held so that the nose stays on them.
        float at = behind + MathF.Max(0f, MathF.Min(last - behind, ahead - train.NoseLength));

        Vector3 up = new(0f, height, 0f);
        Stretch stand = StretchAt(line, at);
        train.rail = stand.Rail;
        train.walker.NormalizedT = stand.Spline.ParameterAtDistance(at - stand.From);
        foreach ((Transform car, float back) in cars)
        {
            Pose(line, at - back, out Vector3 p, out Vector3 heading);
            car.Position = p + up;
            if (heading.LengthSquared() > 1e-8f) car.Rotation = Rotations.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        }
        train.LaidOnTrack();
        for (int i = 0; i < train.locomotives.Count; i++)
        {
            Locomotiv l = train.locomotives[i];
            float from = at - cars[i + 1].back, to = at - cars[i].back;
            var path = new List<Vector3>();
            const int Steps = 8;
            for (int s = 0; s <= Steps; s++)
            {
                Pose(line, from + (to - from) * s / Steps, out Vector3 p, out _);
                path.Add(p + up);
            }
            l.LaidOnTrack(path);
        }
    }

    /// <summary>
    /// The track behind <paramref name="input"/>, as far back as <paramref name="need"/> reaches: pieces whose
    /// current route ends at the join. Fills <paramref name="line"/> from the back; returns its length.
    /// </summary>
    private static float Behind(RailConnectionPoint input, float need, List<Stretch> line)
    {
        var back = new List<(Rail rail, BezierSpline spline, float length)>();
        var seen = new HashSet<Rail> { input.rail };
        float length = 0f;
        RailConnectionPoint join = input;
        while (length < need && join?.connectedPoint != null)
        {
            RailConnectionPoint end = join.connectedPoint;
            Rail r = end.rail;
            BezierSpline s = r?.splineManager?.bezierSpline;
            if (r == null || !seen.Add(r) || s == null || s.Count == 0 || !Near(s.GetPoint(1f), end.point)) break;
            back.Add((r, s, s.Length));
            length += s.Length;
            // Further back only through a piece with one way in, whose route starts there.
            RailConnectionPoint[] inputs = r.GetInputConnectionPoints();
            join = inputs.Length == 1 && Near(s.GetPoint(0f), inputs[0].point) ? inputs[0] : null;
        }
        float from = 0f;
        for (int i = back.Count - 1; i >= 0; i--)
        {
            line.Add(new Stretch(back[i].rail, back[i].spline, from, back[i].length));
            from += back[i].length;
        }
        // Summed in the order the line is laid, so that the chosen rail begins exactly where its last stretch ends.
        return from;
    }

    /// <summary>The track from <paramref name="chosen"/> on along the current routes, as far as <paramref name="need"/> reaches.</summary>
    private static float Ahead(Rail chosen, float need, List<Stretch> line, float from)
    {
        var seen = new HashSet<Rail>();
        float length = 0f;
        Rail r = chosen;
        while (r != null && seen.Add(r))
        {
            BezierSpline s = r.splineManager.bezierSpline;
            line.Add(new Stretch(r, s, from + length, s.Length));
            length += s.Length;
            if (length >= need || !r.HasNextRail()) break;
            RailConnectionPoint entry = r.currentOutputPoint.connectedPoint;
            Rail next = entry.rail;
            BezierSpline ns = next?.splineManager?.bezierSpline;
            if (ns == null || ns.Count == 0 || !Near(ns.GetPoint(0f), entry.point)) break;
            r = next;
        }
        return length;
    }

    /// <summary>The stretch under this distance; at a join, the one that begins there.</summary>
    private static Stretch StretchAt(List<Stretch> line, float d)
    {
        foreach (Stretch s in line)
            if (d < s.From + s.Length) return s;
        return line[^1];
    }

    /// <summary>The point and heading this far along the line; before its start, straight on back from it.</summary>
    private static void Pose(List<Stretch> line, float d, out Vector3 point, out Vector3 heading)
    {
        Stretch s = d < line[0].From ? line[0] : StretchAt(line, d);
        float local = d - s.From;
        if (local < 0f)
        {
            heading = s.Spline.GetTangent(0f);
            Vector3 dir = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.Zero;
            point = s.Spline.GetPoint(0f) + dir * local;
            return;
        }
        float t = s.Spline.ParameterAtDistance(MathF.Min(local, s.Length));
        point = s.Spline.GetPoint(t);
        heading = s.Spline.GetTangent(t);
    }

    private static float HalfLength(Transform car)
    {
        BoxCollider box = car.GameObject.GetComponent<BoxCollider>();
        return box == null ? 0f : MathF.Abs(box.Size.Z * car.LossyScale.Z) / 2f;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < JoinTolerance * JoinTolerance;
}
