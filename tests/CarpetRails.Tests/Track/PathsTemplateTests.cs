using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Track;

/// <summary>Every route of every rail template, as a train runs it, laid plain and flipped.</summary>
public class PathsTemplateTests
{
    private const float Speed = 5f;

    public static TheoryData<RailType, bool> Kinds()
    {
        var data = new TheoryData<RailType, bool>();
        foreach (RailType type in Enum.GetValues<RailType>())
        {
            data.Add(type, false);
            data.Add(type, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_route_runs_from_its_start_point_to_its_end_point_at_the_set_speed(RailType type, bool flipped)
    {
        using var host = new HeadlessHost();
        GameObject go = Objects.Instantiate(RailTemplates.For(type), new Vector3(3, 0, -2), Rotations.Euler(0, 35, 0));
        if (flipped) go.Transform.LocalScale = new Vector3(1, 1, -1);
        var rail = go.GetComponent<Rail>();
        host.Step();
        SplineManager sm = rail.splineManager;
        BezierSpline spline = sm.bezierSpline;
        Assert.NotEmpty(sm.bezierPointsList);

        for (int route = 0; route < sm.bezierPointsList.Count; route++)
        {
            if (route > 0) sm.SetNextSpline();
            SplineManager.BezierPointArray r = sm.bezierPointsList[route];
            string where = $"{type}{(flipped ? " flipped" : "")} route {route}";
            Assert.True(spline.Count >= 2, where);
            Assert.Equal(r.bezierPoints, spline.EndPoints);
            Assert.True(Vector3.Distance(r.start.point, spline.GetPoint(0f)) < 1e-4f, where);
            if (r.end != null) Assert.True(Vector3.Distance(r.end.point, spline.GetPoint(1f)) < 1e-4f, where);

            // At a smooth frame rate and at a poor one, where each frame takes a long stride along the curve.
            foreach (float frameTime in new[] { 1f / 60f, 0.1f })
            {
                host.FrameTime = frameTime;
                RunOnce(host, spline, $"{where} at {1f / frameTime:F0} fps");
            }
        }
    }

    private static void RunOnce(HeadlessHost host, BezierSpline spline, string where)
    {
        var walker = new GameObject("Train").AddComponent<BezierWalkerWithSpeed>();
        walker.spline = spline;
        walker.speed = Speed;
        walker.Transform.Position = spline.GetPoint(0f);
        walker.move = true;
        float perFrame = Speed * host.FrameTime;
        var positions = new List<Vector3> { walker.Transform.Position };
        for (int i = 0; i < 1000 && !spline.splineEnded; i++)
        {
            host.Step();
            positions.Add(walker.Transform.Position);
        }
        Assert.True(spline.splineEnded, where);
        for (int i = 1; i < positions.Count - 1; i++)
        {
            // Measured as chords, which at these strides stay within a fraction of a per cent of the arc.
            float d = Vector3.Distance(positions[i - 1], positions[i]);
            Assert.True(Math.Abs(d - perFrame) <= 0.05f * perFrame, $"{where}, frame {i}: {d / host.FrameTime:F3} units/s");
        }
        // Arrival comes in the frame that reaches the end; float rounding may leave it a hair short.
        Assert.True(Math.Abs(positions.Count - 1 - spline.Length / perFrame) <= 1.5f, where);
        walker.move = false;
        spline.SetPathEndedFalse();
        Objects.Destroy(walker.GameObject);
    }
}
