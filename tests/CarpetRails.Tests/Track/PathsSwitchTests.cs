/*
 * Checks that a piece's route index, spline points, current output and markers agree after its
 * route changes. The tests build one piece with PathsFixture and step the host so that it starts
 * on route 0. They then change the route through the button, SetNextSpline, SetSpline or the entry
 * point, and compare that state. Indexes follow the order in which the fixture lists its routes,
 * so reordering those breaks the expected numbers. The last test puts a walker on the piece to see
 * a change under a moving train.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;
using static CarpetRails.Tests.Track.PathsFixture;

namespace CarpetRails.Tests.Track;

public class PathsSwitchTests
{
    /// <summary>
    /// A tolerance of 0 demands exact equality, used where a path has to start or end on the
    /// connection point itself.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_piece_starts_on_route_0_with_only_its_points_on()
    {
        using var host = new HeadlessHost();
        Rail t = ThreeWay("T");
        host.Step();
        SplineManager sm = t.splineManager;
        Assert.Equal(0, sm.bezierPointsListIndex);
        Assert.Same(t.connectionPoints[1], t.currentOutputPoint);
        Assert.Equal(sm.bezierPointsList[0].bezierPoints, sm.bezierSpline.EndPoints);
        // Route 0 is in force, yet its marker stays down until a route is chosen or ShowTrack is
        // called.
        Assert.Equal(new[] { false, false, false }, Markers(t));
        Near(t.connectionPoints[0].point, sm.bezierSpline.GetPoint(0f), 0f);
        Near(t.connectionPoints[1].point, sm.bezierSpline.GetPoint(1f), 0f);
    }

    /// <summary>
    /// Route r ends at point r + 1, and the presses wrap after three: four of them go 0, 1, 2, 0,
    /// 1, which leaves by point 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 0, 1)] // after the last route comes the first
    [InlineData(4, 1, 2)]
    public void The_change_route_button_cycles_a_three_way_switch(int presses, int route, int exitPoint)
    {
        using var host = new HeadlessHost();
        Rail t = ThreeWay("T");
        var chooser = new GameObject("Chooser").AddComponent<RailWayChooser>();
        host.Step();
        for (int i = 0; i < presses; i++) chooser.ChangeRailway(t);

        SplineManager sm = t.splineManager;
        Assert.Equal(route, sm.bezierPointsListIndex);
        Assert.Same(t.connectionPoints[exitPoint], t.currentOutputPoint);
        Assert.Same(sm.bezierPointsList[route].end, t.currentOutputPoint);
        // ActivePoints gathers from all the routes, so equality also proves that the points of the
        // other two are off.
        Assert.Equal(sm.bezierPointsList[route].bezierPoints, ActivePoints(t));
        Assert.Equal(sm.bezierPointsList[route].bezierPoints, sm.bezierSpline.EndPoints);
        // The path now runs from the input to that exit, and the route's marker is up alone.
        Near(t.connectionPoints[0].point, sm.bezierSpline.GetPoint(0f), 0f);
        Near(t.connectionPoints[exitPoint].point, sm.bezierSpline.GetPoint(1f), 0f);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == route).ToArray(), Markers(t));
    }

    [Fact]
    public void The_button_on_a_one_route_piece_leaves_its_path_and_output()
    {
        using var host = new HeadlessHost();
        Rail a = Straight("A");
        a.Transform.Position = P(2, 0, 3);
        host.Step();
        BezierSpline s = a.splineManager.bezierSpline;
        Vector3 middle = s.GetPoint(0.5f);
        RailConnectionPoint output = a.currentOutputPoint;
        new GameObject("Chooser").AddComponent<RailWayChooser>().ChangeRailway(a);
        Assert.Equal(0, a.splineManager.bezierPointsListIndex);
        Assert.Same(output, a.currentOutputPoint);
        Assert.Equal(2, s.Count);
        Near(middle, s.GetPoint(0.5f), 0f);
        // The fixture makes no marker for a lone route, so track is null and these calls pass by
        // not throwing.
        a.splineManager.ShowTrack(); // a single route has no marker to show
        a.splineManager.HideTracks();
    }

    [Fact]
    public void SetSpline_puts_the_matching_route_in_force_and_a_pair_without_a_route_switches_all_off()
    {
        using var host = new HeadlessHost();
        Rail g = Merging("G");
        host.Step();
        SplineManager sm = g.splineManager;
        RailConnectionPoint in0 = g.connectionPoints[0], output = g.connectionPoints[1], in1 = g.connectionPoints[2];

        g.SetRailWayOptionAuto(in1);
        Assert.Equal(1, sm.bezierPointsListIndex);
        Assert.Equal(sm.bezierPointsList[1].bezierPoints, sm.bezierSpline.EndPoints);
        Near(in1.point, sm.bezierSpline.GetPoint(0f), 0f);
        Assert.Equal(new[] { false, true }, Markers(g));

        // Without a match the index stays at 1, but the points go off, the spline empties and the
        // output still becomes the end point passed in.
        sm.SetSpline(in0, in1); // no route runs between two inputs
        Assert.Equal(1, sm.bezierPointsListIndex);
        Assert.Empty(ActivePoints(g));
        Assert.Equal(0, sm.bezierSpline.Count);
        Assert.Same(in1, g.currentOutputPoint);
        Assert.Equal(new[] { false, false }, Markers(g));

        // A valid pair brings the piece back from that empty state, with no step of the host in
        // between.
        sm.SetSpline(in0, output);
        Assert.Equal(0, sm.bezierPointsListIndex);
        Assert.Equal(sm.bezierPointsList[0].bezierPoints, sm.bezierSpline.EndPoints);
        Assert.Same(output, g.currentOutputPoint);
    }

    [Fact]
    public void ShowTrack_and_HideTracks_work_on_the_marker_of_the_route_in_force()
    {
        using var host = new HeadlessHost();
        Rail f = Diverging("F");
        host.Step();
        f.splineManager.ShowTrack();
        Assert.Equal(new[] { true, false }, Markers(f));
        f.splineManager.SetNextSpline();
        Assert.Equal(new[] { false, true }, Markers(f));
        // Hiding does not change the route, so the next ShowTrack raises the second marker again,
        // not the first.
        f.splineManager.HideTracks();
        Assert.Equal(new[] { false, false }, Markers(f));
        f.splineManager.ShowTrack();
        Assert.Equal(new[] { false, true }, Markers(f));
    }

    [Fact]
    public void A_walker_on_a_piece_that_switches_route_goes_on_at_the_same_t_on_the_new_route()
    {
        using var host = new HeadlessHost();
        Rail f = Diverging("F");
        var walker = new GameObject("Train").AddComponent<BezierWalkerWithSpeed>();
        walker.spline = f.splineManager.bezierSpline;
        walker.speed = 1f;
        walker.NormalizedT = 0.5f;
        walker.move = true;
        host.Step();
        float t = walker.NormalizedT;
        Assert.True(walker.Transform.Position.Z < 1e-4f); // on the straight route

        // The walker holds the piece's one spline object, and the change swaps the points inside
        // it. Its t is untouched, so the position moves over to the curve at the next step.
        f.splineManager.SetNextSpline();
        BezierSpline s = f.splineManager.bezierSpline;
        Assert.Equal(t, walker.NormalizedT);
        host.Step();
        Assert.True(walker.NormalizedT > t);
        Near(s.GetPoint(walker.NormalizedT), walker.Transform.Position, 0f);
        // Halfway round the 45° curve of radius 4, z is 4 × (1 − cos 22.5°), about 0.304, and the
        // walker is already a little past half.
        Assert.True(walker.Transform.Position.Z > 0.3f); // now on the curve
    }
}
