/*
 * Checks the geometry that lets rail pieces join and trains run on across a join, using the real
 * templates in a headless RailScene. Some tests look at pieces on their own: their routes,
 * colliders and mirrored shape. The joining tests lay a standing piece, bring a second one to it
 * through the RailManager, pass the pair to CheckJoin and CheckNoContact, and call Clear before
 * the next pair, since a piece left behind could touch it. The test cases are built from the
 * RailType enum, so a new kind is covered once it is added there.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Track;

/// <summary>The geometry every rail template must keep so that pieces join exactly and trains run on smoothly.</summary>
public class TemplatesGeometryTests
{
    /// <summary>
    /// Largest distance, in world units, allowed between two points that should coincide.
    /// </summary>
    private const float Exact = 1e-4f;

    public static TheoryData<RailType> AllKinds()
    {
        var data = new TheoryData<RailType>();
        foreach (RailType t in Enum.GetValues<RailType>()) data.Add(t);
        return data;
    }

    public static TheoryData<RailType, bool> AllKindsBothWays()
    {
        var data = new TheoryData<RailType, bool>();
        foreach (RailType t in Enum.GetValues<RailType>())
        {
            data.Add(t, false);
            data.Add(t, true);
        }
        return data;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Both vectors are normalized, so only direction counts, and a dot product above 0.99999
    /// allows about a quarter of a degree. A zero vector normalizes to NaN, which fails the
    /// comparison.
    /// </summary>
    private static void SameDirection(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Dot(Vector3.Normalize(expected), Vector3.Normalize(actual)) > 0.99999f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(AllKindsBothWays))]
    public void Routes_start_and_end_on_their_points_heading_the_way_the_joining_rule_says(RailType type, bool flipped)
    {
        using var scene = new RailScene();
        // The offset position and the heading of 30 expose a mix-up of local and world coordinates
        // that a piece at the origin could hide.
        Rail r = scene.Lay(type, new Vector3(3f, 0f, -2f), heading: 30f, flipped: flipped);
        scene.Step();
        List<SplineManager.BezierPointArray> routes = r.splineManager.bezierPointsList;
        Assert.NotEmpty(routes);
        foreach (SplineManager.BezierPointArray route in routes)
        {
            Assert.True(route.bezierPoints.Length >= 2, "every route has a segment");
            Assert.True(route.start.isInput, "routes start at an input");
            Near(route.start.point, route.bezierPoints[0].position, Exact, $"{type} route start");
            SameDirection(RailScene.RuleDirection(route.start), RailScene.StartDirection(route), $"{type} start heading");
            // Only kind L may have a route without an end point; there is no output to compare
            // then, so the remaining checks are skipped.
            if (route.end == null)
            {
                Assert.Equal(RailType.L, type);
                continue;
            }
            Assert.False(route.end.isInput, "routes end at an output");
            Near(route.end.point, route.bezierPoints[^1].position, Exact, $"{type} route end");
            // The rule adds extraAngle to the piece's heading at an output: at heading 30, an
            // output with an extraAngle of 45 would have to leave at 75, while an input keeps 30.
            SameDirection(RailScene.RuleDirection(route.end), RailScene.EndDirection(route), $"{type} end heading");
            // Directions are computed from a point to its handle, so a handle lying on its point
            // would give no direction.
            foreach (BezierPoint p in route.bezierPoints)
            {
                Assert.True(Vector3.Distance(p.position, p.precedingControlPointPosition) > 0.1f, "handles stay apart from their point");
                Assert.True(Vector3.Distance(p.position, p.followingControlPointPosition) > 0.1f, "handles stay apart from their point");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_template_carries_everything_a_piece_needs(RailType type)
    {
        using var scene = new RailScene();
        Rail r = scene.Lay(type);
        scene.Step();

        Assert.Equal(type, r.railType);
        Assert.NotNull(r.mesh?.Mesh);
        Assert.True(r.mesh.Mesh.Vertices.Length > 100, "a generated model");
        Assert.True(r.mesh.SharedMaterials[0].HasProperty(Rail.GlowProperty));
        Assert.True(r.animator.HasState(Rail.CollisionState));
        Assert.NotEmpty(r.connectionPoints);
        foreach (RailConnectionPoint p in r.connectionPoints)
        {
            Assert.Same(r, p.rail);
            Assert.NotNull(p.highlightObj);
            Assert.False(p.highlightObj.ActiveSelf, "markers are hidden until offered");
            if (p.isInput) Assert.Equal(0f, p.extraAngle);
        }
        Assert.NotEmpty(r.colliders);
        foreach (Collider c in r.colliders)
        {
            Assert.True(c.IsTrigger);
            Assert.Same(r.Transform, c.Transform.Parent);
            Assert.Equal(GameLayers.Rail, c.GameObject.Layer);
            Assert.Same(r, c.GetComponent<RailCollisionController>().rail);
        }

        // Route 0 is in force and runs to the first output, which the piece starts with.
        SplineManager sm = r.splineManager;
        // For a kind without outputs this is null, and then route 0's end and the current output
        // must be null too.
        RailConnectionPoint firstOutput = r.GetOutputConnectionPoints().FirstOrDefault();
        Assert.Same(firstOutput, sm.bezierPointsList[0].end);
        Assert.Same(firstOutput, r.currentOutputPoint);
        Assert.Equal(sm.bezierPointsList[0].bezierPoints, sm.bezierSpline.EndPoints);
        if (sm.bezierPointsList.Count > 1)
            Assert.All(sm.bezierPointsList, route => Assert.NotNull(route.track));
        // Routes may start at the same input but must not share a BezierPoint, so removing
        // duplicates must leave the count unchanged.
        var points = sm.bezierPointsList.SelectMany(route => route.bezierPoints).ToList();
        Assert.Equal(points.Count, points.Distinct().Count());
    }

    [Fact]
    public void Switches_have_one_route_per_entry_and_exit()
    {
        using var scene = new RailScene();
        var expected = new Dictionary<RailType, int>
        {
            [RailType.F1] = 2, [RailType.F2] = 2, [RailType.G1] = 2, [RailType.G2] = 2, [RailType.H] = 2, [RailType.T] = 3,
        };
        foreach (var (type, routes) in expected)
        {
            // The pieces lie on top of one another at the origin; no step is run here, so the
            // contact rule does not come into play.
            Rail r = scene.Lay(type);
            var pairs = r.splineManager.bezierPointsList.Select(x => (x.start, x.end)).ToList();
            Assert.Equal(routes, pairs.Count);
            Assert.Equal(pairs.Count, pairs.Distinct().Count());
            // Each input must reach each output once: T has one input and three outputs, which
            // gives 1 x 3 = 3 routes.
            Assert.Equal(r.GetInputConnectionPoints().Length * r.GetOutputConnectionPoints().Length, pairs.Count);
        }
    }

    [Fact]
    public void A_flipped_left_curve_has_the_shape_of_a_right_curve()
    {
        using var scene = new RailScene();
        // The two curves overlap, but their creation times are equal, so neither gives way during
        // the step.
        Rail left = scene.Lay(RailType.EL, new Vector3(0f, 0f, 0f), heading: 20f, flipped: true);
        Rail right = scene.Lay(RailType.ER, new Vector3(0f, 0f, 0f), heading: 20f);
        scene.Step();
        Near(right.connectionPoints[1].point, left.connectionPoints[1].point, Exact, "output");
        Assert.Equal(right.connectionPoints[1].extraAngle, left.connectionPoints[1].extraAngle, 4);
        Near(RailScene.EndDirection(RailScene.RouteTo(right.connectionPoints[1])),
            RailScene.EndDirection(RailScene.RouteTo(left.connectionPoints[1])), Exact, "path end");
    }

    /// <summary>Every output of every piece (plain and flipped) followed by every piece joined to it.</summary>
    public static IEnumerable<object[]> StandingPieces()
    {
        foreach (RailType t in Enum.GetValues<RailType>())
        {
            yield return new object[] { t, false };
            yield return new object[] { t, true };
        }
    }

    /// <summary>
    /// For each point of the standing piece two ways of joining are tried: a new piece, where the
    /// manager chooses the arriving point, and a placed piece, where each point of the other kind
    /// takes its turn. Points of the same kind are skipped because an input joins only an output.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandingPieces))]
    public void Joining_by_Connect_meets_points_and_paths_exactly_and_neighbours_never_touch(RailType standingType, bool standingFlipped)
    {
        using var scene = new RailScene();
        RailShape standingShape = RailShapes.For(standingType);
        foreach (RailType arrivingType in Enum.GetValues<RailType>())
        {
            RailShape arrivingShape = RailShapes.For(arrivingType);
            for (int i = 0; i < standingShape.Points.Length; i++)
            {
                bool standingIsInput = standingShape.Points[i].IsInput;
                // Label for failure messages, with ~ for flipped: T~[2] is point 2 of a flipped T.
                string at = $"{standingType}{(standingFlipped ? "~" : "")}[{i}]";

                // A new piece arriving at the point, with its first point of the other kind.
                if (arrivingShape.Points.Any(p => p.IsInput != standingIsInput))
                {
                    Rail standing = LayStanding(scene, standingType, standingFlipped);
                    RailConnectionPoint a = standing.connectionPoints[i];
                    Rail arriving = scene.JoinNew(a, arrivingType);
                    Assert.True(Objects.Exists(arriving), at + " <- new " + arrivingType);
                    CheckJoin(a, a.connectedPoint, $"{at} <- new {arrivingType}");
                    CheckNoContact(scene, standing, arriving, a.point);
                    Clear(scene);
                }

                // Any point of the other kind of a placed piece, plain or flipped, brought onto it (a re-join).
                foreach (bool arrivingFlipped in new[] { false, true })
                {
                    for (int j = 0; j < arrivingShape.Points.Length; j++)
                    {
                        if (arrivingShape.Points[j].IsInput == standingIsInput) continue;
                        Rail standing = LayStanding(scene, standingType, standingFlipped);
                        // Laid far off and turned to 200, the piece can meet the point only if
                        // Connect both moves and turns it.
                        Rail moving = scene.Lay(arrivingType, new Vector3(-20f, 0f, 5f), heading: 200f, flipped: arrivingFlipped);
                        RailConnectionPoint a = standing.connectionPoints[i], m = moving.connectionPoints[j];
                        scene.Rejoin(m, a);
                        CheckJoin(a, m, $"{at} <- {arrivingType}{(arrivingFlipped ? "~" : "")}[{j}]");
                        CheckNoContact(scene, standing, moving, a.point);
                        Clear(scene);
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(StandingPieces))]
    public void A_dropped_piece_joins_the_nearest_point_exactly(RailType standingType, bool standingFlipped)
    {
        using var scene = new RailScene();
        RailShape standingShape = RailShapes.For(standingType);
        foreach (RailType droppedType in Enum.GetValues<RailType>())
        {
            foreach (bool droppedFlipped in new[] { false, true })
            {
                for (int i = 0; i < standingShape.Points.Length; i++)
                {
                    Rail standing = LayStanding(scene, standingType, standingFlipped);
                    RailConnectionPoint q = standing.connectionPoints[i];
                    // Dropped with its first point a hair from the standing point, nearer than any other pair.
                    Rail dropped = scene.Lay(droppedType, Vector3.Zero, heading: 100f, flipped: droppedFlipped);
                    // Shifts the whole piece so that its point 0 lands 0.05 from q, the long side
                    // of a triangle with sides 0.04 and 0.03.
                    dropped.Transform.Position += q.point + new Vector3(0.04f, 0f, 0.03f) - dropped.connectionPoints[0].point;
                    scene.Manager.ConnectClosestRailInRange(dropped);
                    string what = $"{droppedType}{(droppedFlipped ? "~" : "")} dropped at {standingType}{(standingFlipped ? "~" : "")}[{i}]";
                    // Point 0 may be of the same kind as q and so unable to join it. The first
                    // point of the other kind is expected then: a T dropped at an input joins with
                    // its point 1, an output, although point 0 was laid nearer. Without such a
                    // point q stays free.
                    RailConnectionPoint expected = dropped.connectionPoints.FirstOrDefault(p => p.isInput != q.isInput);
                    if (expected == null)
                    {
                        Assert.Null(q.connectedPoint);
                    }
                    else
                    {
                        Assert.Same(expected, q.connectedPoint);
                        CheckJoin(q, expected, what);
                        CheckNoContact(scene, standing, dropped, q.point);
                    }
                    Clear(scene);
                }
            }
        }
    }

    /// <summary>The standing piece lies on floor 1, so that ramps may arrive climbing or falling at any of its points.</summary>
    private static Rail LayStanding(RailScene scene, RailType type, bool flipped)
    {
        Rail r = scene.Lay(type, new Vector3(1f, RailUnits.FloorHeight, 2f), heading: 37f, flipped: flipped);
        // No step has run yet, so the floor is set from the height by hand. From floor 1, a ramp
        // that climbs one floor leads to 2 and one that falls leads to 0, both allowed.
        r.ManualFloorControl();
        Assert.Equal(1, r.currentFloor);
        return r;
    }

    /// <summary>
    /// Links and flags must be set on both sides and the points must meet within Exact. Travel runs
    /// from the output into the input, so the output's piece supplies the end of a route and the
    /// other piece the start.
    /// </summary>
    private static void CheckJoin(RailConnectionPoint standing, RailConnectionPoint moving, string what)
    {
        Assert.NotNull(moving);
        Assert.Same(moving, standing.connectedPoint);
        Assert.Same(standing, moving.connectedPoint);
        Assert.True(standing.hasConnectedRail && moving.hasConnectedRail, what);
        Near(standing.point, moving.point, Exact, what + ": points");
        RailConnectionPoint output = standing.isInput ? moving : standing;
        RailConnectionPoint input = standing.isInput ? standing : moving;
        SameDirection(RailScene.EndDirection(RailScene.RouteTo(output)), RailScene.StartDirection(RailScene.RouteFrom(input)), what + ": paths");
        Near(RailScene.RouteTo(output).bezierPoints[^1].position, RailScene.RouteFrom(input).bezierPoints[0].position, Exact, what + ": path ends");
    }

    /// <summary>
    /// The volumes of both pieces around the join take part in a physics step and touch nothing. (Pieces whose
    /// other branches cross each other further away do touch, as crossing tracks should.)
    /// </summary>
    private static void CheckNoContact(RailScene scene, Rail a, Rail b, Vector3 joint)
    {
        // Only volumes within 1.5 of the join stay enabled. Each piece must keep at least one, or
        // the test would pass with nothing left to touch.
        foreach (Collider c in a.colliders.Concat(b.colliders))
            c.Enabled = Vector3.Distance(((BoxCollider)c).Transform.Position, joint) < 1.5f;
        Assert.Contains(a.colliders, c => c.Enabled);
        Assert.Contains(b.colliders, c => c.Enabled);
        scene.Step(2);
        Assert.True(Objects.Exists(a) && Objects.Exists(b), "both pieces stay");
        // Survival alone proves little, since two pieces of equal age both outlive a contact; a
        // null lastCollided is the stronger sign that there was none.
        Assert.Null(a.lastCollided);
        Assert.Null(b.lastCollided);
    }

    private static void Clear(RailScene scene)
    {
        // ToArray takes a copy, because destroying a piece may change the list during the loop.
        // DestroyImmediate acts without waiting for a step, so the next pair is laid in an empty
        // scene.
        foreach (Rail r in scene.Manager.rails.ToArray())
            if (Objects.Exists(r)) Objects.DestroyImmediate(r.GameObject);
        // Catches pieces that are not in the manager's list, inactive ones included.
        foreach (Rail r in Objects.FindObjectsOfType<Rail>(includeInactive: true))
            Objects.DestroyImmediate(r.GameObject);
        scene.Manager.rails.Clear();
    }
}
