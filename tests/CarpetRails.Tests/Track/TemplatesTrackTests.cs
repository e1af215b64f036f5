/*
 * These tests build whole stretches of track in a RailScene and check where the pieces end up,
 * which connection points are linked and what floor each piece has. Each test creates its own
 * scene, lays a first piece at a known place with Lay, steps the scene, and extends from one of
 * its connection points with JoinNew. Joints that no JoinNew call made are then checked from both
 * positions and links. The later tests compare the rail catalog with the RailType values and
 * measure how far down the pillars of a raised piece reach.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>Whole stretches of track built from the templates: loops, floors, and the settings they rely on.</summary>
public class TemplatesTrackTests
{
    /// <summary>
    /// Eight equal curves make a full turn, so each has to turn 45°. The off-axis start and the 15°
    /// heading keep a loop that closes only at the origin from passing.
    /// </summary>
    [Theory]
    [InlineData(RailType.EL, false)]
    [InlineData(RailType.ER, false)]
    [InlineData(RailType.EEL, false)]
    [InlineData(RailType.EER, false)]
    [InlineData(RailType.EL, true)]
    public void Eight_curves_close_a_loop_and_the_last_joins_the_first_by_distance(RailType curve, bool flipped)
    {
        using var scene = new RailScene();
        Rail first = scene.Lay(curve, new Vector3(5f, 0f, -3f), heading: 15f, flipped: flipped);
        scene.Step();
        Rail last = first;
        // Counting starts at 1 because the first curve is already laid: seven joins make eight
        // pieces.
        for (int i = 1; i < 8; i++)
        {
            Rail next = scene.JoinNew(last.connectionPoints[1], curve);
            // JoinNew is given only the kind of piece, so in the flipped case each joined curve is
            // turned over by its own call.
            if (flipped) scene.Flip(next);
            last = next;
        }
        RailConnectionPoint start = first.connectionPoints[0], end = last.connectionPoints[1];
        Assert.True(Vector3.Distance(start.point, end.point) < 0.001f, $"gap {Vector3.Distance(start.point, end.point)}");
        // No call joined these two ends. The link has to come from their lying together, and it
        // must be set on both sides.
        Assert.Same(start, end.connectedPoint);
        Assert.Same(end, start.connectedPoint);
        Assert.Equal(8, scene.Manager.rails.Count);
        Assert.All(scene.Manager.rails, r => Assert.Empty(r.GetFreeConnectionPoints()));
        scene.Step(3);
        Assert.All(scene.Manager.rails, r => Assert.Null(r.lastCollided));
    }

    /// <summary>
    /// The curve leaves the switch at point 2 and the merge sits on point 1, so both routes must
    /// meet at the merge's point 1. That last joint is never asked for, which makes it the proof
    /// that the three shapes fit.
    /// </summary>
    [Fact]
    public void A_passing_loop_of_a_switch_a_curve_and_a_merge_closes()
    {
        using var scene = new RailScene();
        Rail split = scene.Lay(RailType.F1, 0f, 0f);
        scene.Step();
        Rail bend = scene.JoinNew(split.connectionPoints[2], RailType.ER);
        Rail merge = scene.JoinNew(split.connectionPoints[1], RailType.G1);
        Assert.True(Vector3.Distance(bend.connectionPoints[1].point, merge.connectionPoints[1].point) < 0.001f);
        Assert.Same(merge.connectionPoints[1], bend.connectionPoints[1].connectedPoint);
    }

    [Theory]
    [InlineData(RailType.NUp, 0, 1)]
    [InlineData(RailType.NDown, 1, 0)]
    public void A_ramp_climbs_one_floor_so_chained_and_measured_floors_agree_after_it(RailType ramp, int startFloor, int endFloor)
    {
        using var scene = new RailScene();
        // The start height follows from the floor: the downward ramp begins at one FloorHeight and
        // must end at 0, the upward one the other way round.
        Rail before = scene.Lay(RailType.A, new Vector3(0f, startFloor * RailUnits.FloorHeight, 0f), heading: 60f);
        before.ManualFloorControl();
        Assert.Equal(startFloor, before.currentFloor);
        scene.Step();

        Rail slope = scene.JoinNew(before.connectionPoints[1], ramp);
        Rail after = scene.JoinNew(slope.connectionPoints[1], RailType.A);
        Assert.Equal(endFloor * RailUnits.FloorHeight, after.Transform.Position.Y, 4);
        Assert.Equal(RailUnits.FloorHeight, MathF.Abs(slope.connectionPoints[1].point.Y - slope.connectionPoints[0].point.Y), 4);
        // Read this before the next call, which sets currentFloor again from the height;
        // afterwards the value handed on through the joints would be lost.
        int chained = after.currentFloor;
        after.ManualFloorControl();
        Assert.Equal(endFloor, chained);
        Assert.Equal(endFloor, after.currentFloor);
    }

    [Fact]
    public void Floors_above_the_limit_are_refused_and_a_falling_piece_hovers_one_floor_up()
    {
        using var scene = new RailScene();
        // The piece lies exactly on the highest floor allowed, so a ramp up from it would lead to
        // FloorLimit + 1.
        Rail top = scene.Lay(RailType.A, new Vector3(0f, RailUnits.FloorLimit * RailUnits.FloorHeight, 0f));
        top.ManualFloorControl();
        Assert.Equal(RailUnits.FloorLimit, top.currentFloor);
        scene.Step();
        Rail tooHigh = scene.JoinNew(top.connectionPoints[1], RailType.NUp);
        scene.Step();
        // JoinNew still returns a reference to the refused ramp, so the test asks whether the
        // object exists, and the top piece must be left with a free end.
        Assert.False(Objects.Exists(tooHigh));
        Assert.Null(top.connectionPoints[1].connectedPoint);
        Assert.Equal(RailUnits.FloorHeight, RailManager.FallingRailHoverHeight);
        Assert.Equal(-1, RailTemplatesFloorAdder(RailType.NDown));
    }

    private static int RailTemplatesFloorAdder(RailType t) => RailShapes.For(t).FloorAdder;

    [Fact]
    public void Every_rail_catalog_entry_makes_a_piece_of_its_own_kind_and_shows_its_picture()
    {
        using var scene = new RailScene();
        List<RailData> catalog = CarpetRails.Content.Catalogs.Rails();
        // Both sides are sorted, so the catalog may list its entries in any order, but a missing
        // or repeated kind fails.
        Assert.Equal(Enum.GetValues<RailType>().OrderBy(t => t), catalog.Select(e => e.railType).OrderBy(t => t));
        foreach (RailData entry in catalog)
        {
            Rail r = Objects.Instantiate(entry.railPrefab).GetComponent<Rail>();
            Assert.Equal(entry.railType, r.railType);
            Assert.NotNull(entry.railImage);
            // One opaque and one fully transparent pixel are required, so neither an empty picture
            // nor a completely filled one passes.
            Assert.Contains(entry.railImage.Pixels, p => p.A == 255);
            Assert.Contains(entry.railImage.Pixels, p => p.A == 0);
        }
    }

    [Fact]
    public void Raised_pieces_reach_the_carpet_with_their_pillars()
    {
        using var scene = new RailScene();
        Rail bridge = scene.Lay(RailType.P, new Vector3(0f, 2f * RailUnits.FloorHeight, 0f));
        scene.Step();
        RailPillars pillars = bridge.GetComponent<RailPillars>();
        // Without this check the loop below would pass for a bridge that has no pillars at all.
        Assert.NotEmpty(pillars.pillars);
        foreach (Transform p in pillars.pillars)
        {
            // The lowest point of each pillar is taken in world space, where the carpet is at
            // height 0; the bridge itself is two floors up.
            Bounds b = p.GetComponent<MeshRenderer>().WorldBounds;
            Assert.InRange(b.Min.Y, -0.01f, 0.01f);
        }
    }
}
