using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Trains;
using Xunit.Abstractions;

namespace CarpetRails.Tests.Trains;

/// <summary>
/// Wagons trailing believably: on every template at every speed and at 30, 60 and 120 frames a second, from
/// the start through the release of the joints and round an oval of the tightest curves, consecutive cars keep
/// their standing distance to within a quarter, never overlap and stay near the middle of the track.
/// </summary>
public class TrainWagonQualityTests(ITestOutputHelper output)
{
    public static TheoryData<TrainType, int, int> Cases()
    {
        var data = new TheoryData<TrainType, int, int>();
        foreach (TrainType t in Enum.GetValues<TrainType>())
            for (int presses = 0; presses < 3; presses++) data.Add(t, presses, 60);
        // A screen that manages only half the frames, and a fast one.
        foreach (TrainType t in Enum.GetValues<TrainType>())
            foreach (int fps in new[] { 30, 120 })
                for (int presses = 0; presses < 3; presses++) data.Add(t, presses, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wagons_keep_their_spacing_and_never_overlap_round_the_tightest_curves(TrainType type, int speedPresses, int framesPerSecond)
    {
        using var scene = new TrainScene();
        scene.Host.FrameTime = 1f / framesPerSecond;
        var oval = scene.Oval();
        for (int i = 0; i < speedPresses; i++) scene.Manager.ChangeSpeed();
        Train train = scene.Put(oval[1], type);
        List<Transform> cars = TrainScene.Cars(train);
        Assert.InRange(train.locomotives.Count, 2, 4);
        BoxCollider[] boxes = cars.Select(c => c.GameObject.GetComponent<BoxCollider>()).ToArray();
        float[] standing = Gaps(cars);

        scene.Manager.StartTrains();
        float low = float.MaxValue, high = 0f, offTrack = 0f, turn = 0f;
        int overlaps = 0;
        var curvesSeen = new HashSet<int>();
        // Once round the oval at the slowest speed, more at the others.
        scene.Run(22f, () =>
        {
            float[] gaps = Gaps(cars);
            for (int i = 0; i < gaps.Length; i++)
            {
                low = MathF.Min(low, gaps[i] / standing[i]);
                high = MathF.Max(high, gaps[i] / standing[i]);
            }
            for (int i = 0; i < boxes.Length; i++)
                for (int j = i + 1; j < boxes.Length; j++)
                    if (Overlap(boxes[i], boxes[j])) overlaps++;
            foreach (Transform c in cars) offTrack = MathF.Max(offTrack, OffTrack(c.Position));
            for (int i = 1; i < cars.Count; i++) turn = MathF.Max(turn, HeadingOffToCarAhead(cars[i], cars[i - 1]));
            if (train.rail.railType == RailType.EL) curvesSeen.Add(oval.IndexOf(train.rail));
        });
        output.WriteLine($"{type} speed {scene.Manager.speedType} at {framesPerSecond} Hz: gap ratio {low:0.000}..{high:0.000}, widest off the track {offTrack:0.000}, widest turn off the car ahead {turn:0.0}°");
        Assert.True(train.walker.move);
        Assert.Equal(8, curvesSeen.Count);
        Assert.InRange(low, 0.75f, 1.25f);
        Assert.InRange(high, 0.75f, 1.25f);
        Assert.Equal(0, overlaps);
        // Each wagon stands on the path its leader ran, so none cuts in even on the tightest curve.
        Assert.True(offTrack < 0.05f, $"a car ran {offTrack} off the middle of the track");
        // Each wagon turns toward the heading recorded ahead of it, so it faces the car it follows.
        Assert.True(turn < 60f, $"a wagon faced {turn}° away from the car ahead");
    }

    /// <summary>Degrees between a car's forward (+z) and the level direction from it to the car ahead.</summary>
    private static float HeadingOffToCarAhead(Transform car, Transform ahead)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, car.Rotation);
        Vector3 toAhead = ahead.Position - car.Position;
        forward.Y = toAhead.Y = 0f;
        float cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toAhead));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    private static float[] Gaps(List<Transform> cars)
    {
        var gaps = new float[cars.Count - 1];
        for (int i = 0; i < gaps.Length; i++) gaps[i] = Vector3.Distance(cars[i].Position, cars[i + 1].Position);
        return gaps;
    }

    /// <summary>Whether two car volumes overlap as seen from above (separating axes of two rectangles).</summary>
    private static bool Overlap(BoxCollider a, BoxCollider b)
    {
        a.GetBox(out Vector3 ca, out Vector3 ax, out _, out Vector3 az);
        b.GetBox(out Vector3 cb, out Vector3 bx, out _, out Vector3 bz);
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        Vector2 d = Flat(cb - ca);
        Vector2[] ha = { Flat(ax), Flat(az) }, hb = { Flat(bx), Flat(bz) };
        foreach (Vector2 axis in ha.Concat(hb).Select(Vector2.Normalize))
        {
            float ra = MathF.Abs(Vector2.Dot(ha[0], axis)) + MathF.Abs(Vector2.Dot(ha[1], axis));
            float rb = MathF.Abs(Vector2.Dot(hb[0], axis)) + MathF.Abs(Vector2.Dot(hb[1], axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>Distance from the centre line of the oval: straights along x at the two sides, half circles at the ends.</summary>
    private static float OffTrack(Vector3 p)
    {
        float r = RailUnits.CurveRadius, length = 2 * RailUnits.ExtraLongStraight;
        float side = MathF.Abs(p.Z) > r ? MathF.Sign(p.Z) * 2 * r : 0f;
        if (p.X >= 0f && p.X <= length && MathF.Abs(p.Z - side) < r) return MathF.Abs(p.Z - side);
        var centre = new Vector2(p.X < length / 2 ? 0f : length, MathF.Sign(p.Z == 0 ? 1 : p.Z) * r);
        return MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), centre) - r);
    }
}
