using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Trains;
using static CarpetRails.Tests.Trains.SplineFixture;

namespace CarpetRails.Tests.Trains;

public class SplineTests
{
    // Three points in an L with uneven handles: the segment arithmetic and the end rules are visible in it.
    private static BezierSpline Corner(bool loop) => Spline(null, loop,
        (P(0, 0, 0), P(-1, 0, 0), P(2, 0, 0)),
        (P(4, 0, 0), P(3, 0, 0), P(4, 0, 1)),
        (P(4, 0, 4), P(4, 0, 3), P(4, 0, 5)));

    [Theory]
    [InlineData(false, -0.5f, 0f, 0f, 0f)]    // before the start: the first point
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(false, 0.5f, 4f, 0f, 0f)]     // a segment boundary is the point itself
    [InlineData(false, 1f, 4f, 0f, 4f)]
    [InlineData(false, 7f, 4f, 0f, 4f)]       // past the end: the last point
    [InlineData(true, 0f, 0f, 0f, 0f)]
    [InlineData(true, 1f / 3f, 4f, 0f, 0f)]   // with a loop there are three segments
    [InlineData(true, 1f, 0f, 0f, 0f)]        // one turn wraps back to the start
    [InlineData(true, 4f / 3f, 4f, 0f, 0f)]
    [InlineData(true, -1f / 3f, 4f, 0f, 4f)]
    public void GetPoint_answers_ends_and_segment_boundaries_at_the_points(bool loop, float t, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        Near(P(x, y, z), Corner(loop).GetPoint(t), 1e-4f);
    }

    [Fact]
    public void GetPoint_is_the_cubic_of_the_segment_and_GetTangent_its_derivative()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Corner(false);
        // Second segment at τ = 0.5: P0 (4,0,0), P1 (4,0,1), P2 (4,0,3), P3 (4,0,4).
        Near(P(4, 0, 2), s.GetPoint(0.75f));
        Near(P(0, 0, 4.5f), s.GetTangent(0.75f)); // 3·.25·1 + 6·.25·2 + 3·.25·1
        // First segment at τ = 0.5: P0 (0), P1 (2), P2 (3), P3 (4) along x.
        Near(P(2.375f, 0, 0), s.GetPoint(0.25f));
        Near(P(0, 0, 0), s.GetTangent(0f) - P(6, 0, 0));      // 3 × (following handle − point)
        Near(P(0, 0, 3), s.GetTangent(1f));                   // 3 × (point − preceding handle)
        Near(P(0, 0, 3), s.GetTangent(2f));
    }

    [Fact]
    public void A_loop_closes_from_the_last_point_back_to_the_first()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Corner(true);
        Assert.Equal(3, s.SegmentCount);
        // Closing segment from (4,0,4) [following (4,0,5)] to (0,0,0) [preceding (-1,0,0)].
        Vector3 mid = BezierSpline.Cubic(P(4, 0, 4), P(4, 0, 5), P(-1, 0, 0), P(0, 0, 0), 0.5f);
        Near(mid, s.GetPoint(5f / 6f));
        Near(s.GetPoint(0.9f), s.GetPoint(-0.1f));
    }

    [Fact]
    public void Refresh_takes_switched_on_points_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        World.Current.BeginBuild();
        var root = new GameObject("Spline");
        var spline = root.AddComponent<BezierSpline>();
        BezierPoint Add(Transform parent, string name) => BezierPathBuilder.AddPoint(parent, name, Vector3.Zero, -Vector3.UnitX, Vector3.UnitX);
        var a = Add(root.Transform, "a");
        var group = new GameObject("group");
        group.Transform.SetParent(root.Transform, false);
        var b = Add(group.Transform, "b");
        var c = Add(b.Transform, "c");          // a child point comes right after its parent
        var d = Add(root.Transform, "d");
        var off = Add(root.Transform, "off");
        var under = Add(off.Transform, "under"); // under a switched-off point: left out too
        World.Current.EndBuild();

        Assert.Equal(new[] { a, b, c, d, off, under }, spline.EndPoints);
        off.GameObject.SetActive(false);
        group.SetActive(false);
        Assert.Equal(6, spline.Count); // nothing changes until the spline is refreshed
        spline.Refresh();
        Assert.Equal(new[] { a, d }, spline.EndPoints);
        group.SetActive(true);
        spline.Refresh();
        Assert.Equal(new[] { a, b, c, d }, spline.EndPoints);
    }

    [Fact]
    public void Points_follow_their_rail_when_it_moves_turns_and_flips()
    {
        using var host = new HeadlessHost();
        var rail = new GameObject("Rail").Transform;
        BezierSpline s = Spline(rail, false,
            (P(0, 0, 0), P(-1, 0, 0), P(1, 0, 1)),
            (P(4, 0, 0), P(3, 0, 1), P(5, 0, 0)));
        BezierPoint first = s[0];
        Vector3 middle = s.GetPoint(0.5f);
        Near(P(1, 0, 1), first.followingControlPointPosition);
        int revision = first.revision;
        _ = first.position;
        Assert.Equal(revision, first.revision); // an unchanged point is not recomputed

        rail.Position = P(10, 0, 0);
        rail.Rotation = Rotations.Euler(0, 90, 0); // +x turns to -z
        Near(P(10, 0, 0), first.position);
        Near(P(11, 0, -1), first.followingControlPointPosition);
        Near(P(10, 0, -4), s.GetPoint(1f));
        Near(P(11, 0, -3), s[1].precedingControlPointPosition);

        rail.Rotation = Quaternion.Identity;
        rail.LocalScale = new Vector3(1, 1, -1); // a flipped piece mirrors its path across its own x axis
        Near(P(11, 0, -1), first.followingControlPointPosition);
        Near(P(13, 0, -1), s[1].precedingControlPointPosition);
        Near(P(middle.X + 10, middle.Y, -middle.Z), s.GetPoint(0.5f));
    }

    public static TheoryData<string, PathNode[]> Shapes => new()
    {
        { "straight", new[] { new PathNode(P(0, 0, 0), P(1, 0, 0)), new PathNode(P(6, 0, 0), P(1, 0, 0)) } },
        { "45° curve", Arc(4f, 45f) },
        { "wide curve in two segments", Arc(8f, 45f, 3) },
        { "ramp", new[] { new PathNode(P(0, 0, 0), P(1, 0, 0)), new PathNode(P(3, 0.5f, 0), P(2, 0.5f, 0).Normalized()), new PathNode(P(6, 1, 0), P(1, 0, 0)) } },
        { "S bend of a short and a long segment", new[] { new PathNode(P(0, 0, 0), P(1, 0, 0)), new PathNode(P(1, 0, 1), P(0, 0, 1)), new PathNode(P(1, 0, 9), P(1, 0, 1).Normalized()) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MoveAlongSpline_covers_the_asked_distance_on_every_shape(string shape, PathNode[] nodes)
    {
        using var host = new HeadlessHost();
        BezierSpline s = Nodes(null, nodes);
        Near(nodes[0].Position, s.GetPoint(0f), 0f);
        Near(nodes[^1].Position, s.GetPoint(1f), 0f);

        foreach (float step in new[] { 5f / 60f, 0.5f })
        {
            float t = 0f, travelled = 0f;
            Vector3 at = s.GetPoint(0f);
            int steps = 0;
            while (t < 1f)
            {
                Vector3 next = s.MoveAlongSpline(ref t, step, 3);
                float d = Vector3.Distance(at, next);
                if (t < 1f)
                {
                    // A chord is a little shorter than its arc; more than 2 % short would be a real slowdown.
                    Assert.InRange(d, step * 0.98f, step * 1.001f);
                }
                travelled += d;
                at = next;
                steps++;
            }
            Assert.True(Math.Abs(steps - s.Length / step) <= 1, $"{shape}: {steps} steps of {step} over {s.Length}");
        }
        Assert.Equal(s.Length, s.DistanceAt(1f), 3);
    }

    [Fact]
    public void MoveAlongSpline_leaves_0_to_1_by_the_distance_left_over()
    {
        using var host = new HeadlessHost();
        BezierSpline s = Straight(P(0, 0, 0), P(10, 0, 0));
        float t = 0.9f;
        Near(P(10, 0, 0), s.MoveAlongSpline(ref t, 3f, 3));
        Assert.Equal(1.2f, t, 4);
        t = 0.1f;
        s.MoveAlongSpline(ref t, -2f, 3);
        Assert.Equal(-0.1f, t, 4);
        t = 0.5f;
        s.MoveAlongSpline(ref t, 1f, 0); // no sub-steps: no movement
        Assert.Equal(0.5f, t);
    }

    [Fact]
    public void MoveAlongSpline_on_a_loop_runs_on_into_the_next_turn()
    {
        using var host = new HeadlessHost();
        World.Current.BeginBuild();
        var go = new GameObject("Loop");
        var s = go.AddComponent<BezierSpline>();
        s.loop = true;
        // A circle of radius 2 in four quarter arcs.
        var nodes = Arc(2f, 360f, 5);
        BezierPathBuilder.AddSmoothPath(go.Transform, "Q", nodes[..4]);
        World.Current.EndBuild();
        // The closing segment uses the last point's following handle and the first point's preceding one.
        Assert.Equal(2f * MathF.PI * 2f, s.Length, 1);
        float t = 0.9f;
        s.MoveAlongSpline(ref t, 0.2f * s.Length, 3);
        Assert.InRange(t, 1f, 1.2f);
        Assert.Equal(0.2f * s.Length, s.Length - s.DistanceAt(0.9f) + s.DistanceAt(t - 1f), 3);
    }

    [Fact]
    public void The_length_table_follows_a_moved_or_reshaped_path()
    {
        using var host = new HeadlessHost();
        var rail = new GameObject("Rail").Transform;
        BezierSpline s = Spline(rail, false, (P(0, 0, 0), P(-1, 0, 0), P(1, 0, 0)), (P(3, 0, 0), P(2, 0, 0), P(4, 0, 0)));
        Assert.Equal(3f, s.Length, 4);
        rail.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(6f, s.Length, 4);
        s[1].Transform.LocalPosition = P(6, 0, 0);
        s[1].precedingControlPointLocalPosition = P(-4, 0, 0);
        Assert.Equal(12f, s.Length, 4);
        s[1].GameObject.SetActive(false);
        BezierPathBuilder.AddPoint(s.Transform, "late", P(1, 0, 0), P(0.5f, 0, 0), P(1.5f, 0, 0));
        s.Refresh();
        Assert.Equal(2f, s.Length, 4);
    }
}
