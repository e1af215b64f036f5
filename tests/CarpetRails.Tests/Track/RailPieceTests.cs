/*
 * Checks the behaviour of single rail pieces in a headless RailScene: free points, floors, glow,
 * refunds on removal, and which of two overlapping pieces gives way. A test lays pieces from the
 * real templates, sets fields such as creationTime, currentFloor or isStatic by hand, and reads
 * back the pieces, the manager's list, the log or the recorded budget changes. Start-up work,
 * trigger contacts and the disappearance of a destroyed piece show after scene.Step, so the fields
 * must be set before it. Two tests share Heights to derive a floor from a height.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>A rail piece on its own: its points, highlights, floors, glow, removal and contact rule.</summary>
public class RailPieceTests
{
    /// <summary>
    /// The T piece has one input, p[0], and three outputs, p[1] to p[3], so a wrong order or a
    /// wrong filter shows in the compared arrays.
    /// </summary>
    [Fact]
    public void Free_points_are_decided_by_the_link_not_the_flag_and_queries_keep_template_order()
    {
        using var scene = new RailScene();
        Rail t = scene.Lay(RailType.T);
        RailConnectionPoint[] p = t.connectionPoints;
        p[1].hasConnectedRail = true; // a flag without a partner
        Assert.Equal(p, t.GetFreeConnectionPoints());
        Assert.Equal(new[] { p[1], p[2], p[3] }, t.GetFreeOutputConnectionPoints());

        Rail a = scene.Lay(RailType.A, 10f, 0f);
        // Only the T's side is linked, which is enough to take p[2] out of its free lists while it
        // stays in the full output list.
        p[2].SetConnection(a.connectionPoints[0]);
        Assert.Null(a.connectionPoints[0].connectedPoint); // one-sided
        Assert.Equal(new[] { p[0], p[1], p[3] }, t.GetFreeConnectionPoints());
        Assert.Equal(new[] { p[1], p[3] }, t.GetFreeOutputConnectionPoints());
        Assert.Equal(new[] { p[0] }, t.GetFreeInputConnectionPoints());
        Assert.Equal(new[] { p[1], p[2], p[3] }, t.GetOutputConnectionPoints());
        Assert.Same(t.connectionPoints, t.GetConnectionPoints());
    }

    /// <summary>
    /// FirstOrDefault lets a kind without outputs pass too: the expected and the current point are
    /// then both null.
    /// </summary>
    [Theory]
    [InlineData(RailType.F1)]
    [InlineData(RailType.T)]
    [InlineData(RailType.G1)]
    [InlineData(RailType.L)]
    public void A_piece_starts_with_its_first_output_as_the_current_one(RailType type)
    {
        using var scene = new RailScene();
        Rail r = scene.Lay(type);
        scene.Step();
        Assert.Same(r.GetOutputConnectionPoints().FirstOrDefault(), r.currentOutputPoint);
        Assert.False(r.HasNextRail());
        Assert.Null(r.GetNextRail());
    }

    [Fact]
    public void Highlighting_offers_only_free_points_and_a_piece_without_one_is_left_alone()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        Rail b = scene.JoinNew(a.connectionPoints[1], RailType.A);
        Assert.Equal(1, a.HighlightConnectionPoints());
        Assert.True(a.connectionPoints[0].isHighlighted && a.connectionPoints[0].highlightObj.ActiveSelf);
        Assert.False(a.connectionPoints[1].isHighlighted);
        a.DownlightConnectionPoints();
        Assert.False(a.connectionPoints[0].highlightObj.ActiveSelf);

        Rail c = scene.JoinNew(a.connectionPoints[0], RailType.A);
        Assert.Equal(0, a.HighlightConnectionPoints());
        Assert.All(a.connectionPoints, p => Assert.False(p.isHighlighted));
        // Passing the points in explicitly skips the free check, so both light up although both
        // are joined.
        Assert.Equal(2, a.HighlightConnectionPoints(a.connectionPoints));
        Assert.All(a.connectionPoints, p => Assert.True(p.highlightObj.ActiveSelf));
        Assert.NotNull(b);
        Assert.NotNull(c);
    }

    [Fact]
    public void Cleaning_connections_frees_both_sides()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        Rail b = scene.JoinNew(a.connectionPoints[1], RailType.A);
        Rail c = scene.JoinNew(b.connectionPoints[1], RailType.A);
        b.CleanConnections();
        Assert.All(new[] { a.connectionPoints[1], b.connectionPoints[0], b.connectionPoints[1], c.connectionPoints[0] }, p =>
        {
            Assert.Null(p.connectedPoint);
            Assert.False(p.hasConnectedRail);
        });
    }

    /// <summary>
    /// Heights paired with the expected floor. The upper edge of a band belongs to the lower floor:
    /// FirstFloorY gives 0 and 0.01 more gives 1. A height below zero still gives 0, and -1 marks a
    /// height over the limit, where no floor is assigned.
    /// </summary>
    public static TheoryData<float, int> Heights() => new()
    {
        { -0.2f, 0 },
        { 0f, 0 },
        { RailUnits.FirstFloorY, 0 },
        { RailUnits.FirstFloorY + 0.01f, 1 },
        { RailUnits.FloorHeight, 1 },
        { RailUnits.SecondFloorY + 0.01f, 2 },
        { RailUnits.ThirdFloorY, 2 },
        { RailUnits.HeightLimit, 3 },
        { RailUnits.HeightLimit + 0.01f, -1 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_floor_by_height_follows_the_bands_and_a_piece_above_the_limit_goes(float y, int floor)
    {
        using var scene = new RailScene();
        Rail r = scene.Lay(RailType.A, new Vector3(0f, y, 0f));
        // Floor 7 lies outside the 0 to 3 that the table expects, so it shows whether a floor was
        // written at all.
        r.currentFloor = 7;
        r.ManualFloorControl();
        scene.Step();
        if (floor < 0)
        {
            Assert.False(Objects.Exists(r));
            Assert.DoesNotContain(r, scene.Manager.rails);
            Assert.Equal(7, r.currentFloor);
        }
        else
        {
            Assert.Equal(floor, r.currentFloor);
        }
    }

    /// <summary>
    /// No floor method is called here: the step starts the piece, and starting a static piece sets
    /// its floor from the height.
    /// </summary>
    [Theory]
    [MemberData(nameof(Heights))]
    public void A_fixed_piece_takes_its_floor_from_its_height_when_it_starts(float y, int floor)
    {
        using var scene = new RailScene();
        Rail r = scene.Lay(RailType.A, new Vector3(0f, y, 0f));
        r.isStatic = true;
        r.currentFloor = 7;

        scene.Step();

        // A fixed piece is never removed, so above the limit it keeps what it had.
        Assert.True(Objects.Exists(r));
        Assert.Equal(floor < 0 ? 7 : floor, r.currentFloor);
    }

    /// <summary>
    /// FloorControl adds floorAdder to the neighbour's floor when joined at the input and subtracts
    /// it at the output: 2 + 1 = 3, 2 - 1 = 1. Results of 0 - 1 = -1 and 3 + 1 = 4 are no valid
    /// floors, so it returns false and the piece goes; the expected -1 only marks removal.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 3)]   // joined at its input: the neighbour's floor plus the climb
    [InlineData(false, 2, 1, 1)]  // joined at its output: minus the climb
    [InlineData(false, 0, 1, -1)] // below the carpet: removed
    [InlineData(true, 3, 1, -1)]  // above the floor limit: removed
    public void The_floor_by_chaining_counts_from_the_first_joined_neighbour(bool atInput, int neighbourFloor, int climb, int expected)
    {
        using var scene = new RailScene();
        Rail r = scene.Lay(RailType.A);
        Rail n = scene.Lay(RailType.A, 20f, 0f);
        r.floorAdder = climb;
        n.currentFloor = neighbourFloor;
        RailConnectionPoint mine = atInput ? r.connectionPoints[0] : r.connectionPoints[1];
        RailConnectionPoint theirs = atInput ? n.connectionPoints[1] : n.connectionPoints[0];
        // The link is made by hand without moving the pieces, so the floor can come only from the
        // neighbour and not from where they lie.
        mine.SetConnection(theirs);
        theirs.SetConnection(mine);
        bool kept = r.FloorControl();
        scene.Step();
        Assert.Equal(expected >= 0, kept);
        Assert.Equal(expected >= 0, Objects.Exists(r));
        if (expected >= 0) Assert.Equal(expected, r.currentFloor);
        else Assert.Null(theirs.connectedPoint);
    }

    /// <summary>
    /// Glow writes 3 for lit and 0 for unlit to the piece's own material. The template material
    /// must stay at 0, because a write to a shared material would light other pieces as well.
    /// </summary>
    [Fact]
    public void Glow_lights_the_pieces_own_material_only()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A), b = scene.Lay(RailType.A, 10f, 0f);
        a.Glow(true);
        Assert.Equal(3, a.mesh.Materials[0].GetInt(Rail.GlowProperty));
        Assert.Equal(0, b.mesh.SharedMaterials[0].GetInt(Rail.GlowProperty));
        Assert.Equal(0, RailTemplates.TrackMaterial.GetInt(Rail.GlowProperty));
        a.Glow(false);
        Assert.Equal(0, a.mesh.Materials[0].GetInt(Rail.GlowProperty));
    }

    [Fact]
    public void The_base_destroy_only_complains()
    {
        using var scene = new RailScene();
        var go = new GameObject("Thing");
        var thing = go.AddComponent<PlainInteractible>();
        thing.Destroy();
        scene.Step();
        Assert.Contains("Destroy Not implemented", scene.Log.Messages(LogLevel.Error));
        Assert.True(Objects.Exists(go));
    }

    private sealed class PlainInteractible : InteractibleBase { }

    [Fact]
    public void Destroying_a_piece_refunds_once_frees_its_partners_and_passes_the_choice_on()
    {
        using var scene = new RailScene(level: true);
        Rail a = scene.Lay(RailType.A);
        scene.Step();
        Rail b = scene.JoinNew(a.connectionPoints[1], RailType.A, cost: 25);
        Rail c = scene.JoinNew(b.connectionPoints[1], RailType.A);
        // Clearing the record leaves only the refund to be counted: b cost 25, and two Destroy
        // calls must still give a single entry.
        scene.Level.budgetChanges.Clear();

        b.Destroy();
        b.Destroy(); // a second check in the same step
        Assert.Equal(new[] { 25 }, scene.Level.budgetChanges);
        Assert.DoesNotContain(b, scene.Manager.rails);
        Assert.Null(a.connectionPoints[1].connectedPoint);
        Assert.Null(c.connectionPoints[0].connectedPoint);
        Assert.Contains("choosen Rail: " + a.Name, scene.Log.Messages(LogLevel.Info));
        Assert.Same(a, scene.Chooser.choosenObject);
        scene.Step();
        Assert.False(Objects.Exists(b));

        // The removal of b already freed a's point, so a has no neighbour left to take over the
        // choice and it becomes null.
        a.Destroy();
        Assert.Null(scene.Chooser.choosenObject);

        c.isStatic = true;
        c.Destroy();
        scene.Step();
        Assert.True(Objects.Exists(c));
        Assert.Contains(c, scene.Manager.rails);
    }

    [Fact]
    public void A_flipped_end_rail_shows_its_finish_line_unmirrored()
    {
        using var scene = new RailScene(level: true);
        scene.Level.finishLine = new Template("FinishLine", () => new GameObject("FinishLine"));
        Rail end = Objects.Instantiate(RailTemplates.For(RailType.A)).GetComponent<Rail>();
        end.isEnd = true;
        end.Transform.LocalScale = new Vector3(1f, 1f, -1f);
        scene.Step();
        Transform marker = end.Transform.Find("FinishLine");
        Assert.NotNull(marker);
        // The quarter turn about Y lays the marker's x axis along the piece's z axis, so -1 on the
        // marker's x cancels -1 on the piece's z.
        Assert.Equal(new Vector3(-1f, 1f, 1f), marker.LocalScale);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 90f, 0f), marker.LocalEulerAngles), 3);
    }

    // ----- the contact rule, through real trigger volumes

    [Theory]
    [InlineData(1f, 0f, false, true)]  // the newer piece dropped on the older one goes
    [InlineData(0f, 1f, true, false)]  // whichever way round
    [InlineData(1f, 1f, true, true)]   // the same age: both stay
    public void Of_two_overlapping_pieces_the_newer_gives_way_and_its_price_comes_back(float ageA, float ageB, bool aStays, bool bStays)
    {
        using var scene = new RailScene(level: true);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        // The greater creationTime is the newer piece: with 1 against 0, a goes and its cost of 10
        // comes back.
        a.creationTime = ageA;
        a.cost = 10;
        Rail b = scene.Lay(RailType.A, 1f, 0.2f, heading: 10f);
        b.creationTime = ageB;
        b.cost = 20;
        scene.Step(3);
        Assert.Equal(aStays, Objects.Exists(a));
        Assert.Equal(bStays, Objects.Exists(b));
        int refund = (aStays ? 0 : 10) + (bStays ? 0 : 20);
        Assert.Equal(refund, scene.Level.budgetChanges.Sum());
        if (aStays) Assert.Equal(Rail.CollisionState, a.animator.CurrentState);
    }

    [Fact]
    public void A_static_piece_shows_the_bump_but_stays()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        a.isStatic = true;
        // At 5 against 0 this is the newer piece and would give way were it not static.
        a.creationTime = 5f;
        Rail b = scene.Lay(RailType.A, 1f, 0.2f);
        scene.Step(2);
        Assert.True(Objects.Exists(a));
        Assert.Same(b, a.lastCollided);
        Assert.Equal(Rail.CollisionState, a.animator.CurrentState);
    }

    /// <summary>
    /// At exactly 0.9 seconds the contact still counts as the same one and is ignored; at 0.95 it
    /// is handled, and a, the newer piece, goes.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.95f, true)]
    public void The_same_contact_within_nine_tenths_of_a_second_is_the_same_contact(float gap, bool handled)
    {
        using var scene = new RailScene();
        scene.Step(120);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        // Laid 30 apart, the pieces do not touch, so the direct call to OnCollisionCallBack is the
        // only contact.
        Rail b = scene.Lay(RailType.A, 30f, 0f);
        a.creationTime = 1f;
        b.creationTime = 0f;
        a.lastCollided = b;
        // Rounding in the subtraction can leave now - last slightly off the gap, which could tip
        // the result at the 0.9 limit, so last is then nudged one float step at a time.
        float now = Time.time, last = now - gap;
        // Exactly the gap apart in the arithmetic the rule uses.
        while (now - last > gap) last = MathF.BitIncrement(last);
        while (now - last < gap) last = MathF.BitDecrement(last);
        a.lastCollisionTime = last;
        a.OnCollisionCallBack(b);
        scene.Step();
        Assert.Equal(!handled, Objects.Exists(a));
    }

    /// <summary>
    /// The collider sits on Deep and the interactible on Top, three parents up and out of reach.
    /// With Deep moved under Mid it is two parents up and found; a, at 9 against 0, is then the
    /// newer and goes.
    /// </summary>
    [Fact]
    public void A_contact_from_something_without_a_collidable_near_it_is_ignored()
    {
        using var scene = new RailScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        a.creationTime = 9f;
        var top = new GameObject("Top");
        top.AddComponent<PlainInteractible>().creationTime = 0f;
        var mid = new GameObject("Mid");
        mid.Transform.SetParent(top.Transform, false);
        var low = new GameObject("Low");
        low.Transform.SetParent(mid.Transform, false);
        var deep = new GameObject("Deep") { Layer = CarpetRails.Platform.GameLayers.Rail };
        deep.Transform.SetParent(low.Transform, false);
        deep.Transform.LocalPosition = new Vector3(2f, 0.2f, 0f);
        var box = deep.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        scene.Step(2);
        Assert.True(Objects.Exists(a));
        Assert.Null(a.lastCollided);

        // Two levels up is still near enough.
        deep.Transform.SetParent(mid.Transform, false);
        // A step with the box off ends the standing overlap, so switching it on again makes a
        // fresh contact under the new parent.
        box.Enabled = false;
        scene.Step();
        box.Enabled = true;
        scene.Step(2);
        Assert.False(Objects.Exists(a));
    }

    [Fact]
    public void A_member_of_a_dropped_group_only_bumps_the_piece_it_touches()
    {
        using var scene = new RailScene();
        var mover = new GameObject("Group").AddComponent<RailMover>();
        scene.Step();
        Rail standing = scene.Lay(RailType.A, 0f, 0f);
        // By age alone the standing piece would go, at 5 against 0. The isMoving flag on the other
        // piece overrides that: neither is removed and lastCollided stays null.
        standing.creationTime = 5f;
        Rail moved = scene.Lay(RailType.A, 1f, 0.2f);
        moved.isMoving = true;
        scene.Step(2);
        Assert.True(Objects.Exists(standing) && Objects.Exists(moved));
        Assert.Null(standing.lastCollided);
        Assert.Equal(Rail.CollisionState, standing.animator.CurrentState);
        Assert.True(mover.childCollisions > 0, "the moving member sends its group back");
    }
}
