/*
 * Tests which of two touching objects has to go when scenery and rails meet. Stand and Lay put
 * objects there as a loaded scene would, while Drop and DropRail bring them as a player does. The
 * outcome hangs on creation time, on the fixed flag and on the last contact an object remembers,
 * so some tests set these by hand before a step runs. Results are read after a few steps, from the
 * objects' existence and from the lists that hold scenery and rails. Scenes made as a level also
 * record budget changes, which shows what was paid and given back.
 */
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Track;

namespace CarpetRails.Tests.Scenery;

/// <summary>Scenery touching other placed objects: the newer gives way, once, and fixed or loaded scenery stays.</summary>
public class EnvironmentContactTests
{
    private static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>What stood first and what came second, as a player (or a loaded scene) would bring them.</summary>
    private static (CollidableBase Older, CollidableBase Newer) Arrange(EnvironmentScene s, string situation) => situation switch
    {
        "a tree dropped into an older tree" => (s.Stand(EnvType.Beech, Origin), s.Drop(EnvType.OT, new Vector3(1f, 0f, 0.3f))),
        "a tree dropped onto an older rail" => (s.Lay(RailType.A, new Vector3(-2f, 0f, 0f)), s.Drop(EnvType.ST, Origin)),
        "a stone dropped onto an older station" => (s.Stand(EnvType.TrainStation, Origin), s.Drop(EnvType.R0, new Vector3(0f, 0f, -1.5f))),
        "a rail dropped through an older tree" => (s.Stand(EnvType.Beech, Origin), s.DropRail(RailType.A, new Vector3(-2f, 0f, 0f))),
        "a fixed tree made later than a loaded one" => (s.Stand(EnvType.Beech, Origin), Made(s.Stand(EnvType.Juniper, new Vector3(0.4f, 0f, 0f), isStatic: true), 5f)),
        "two trees of a loaded scene in each other" => (s.Stand(EnvType.Beech, Origin), s.Stand(EnvType.OT, new Vector3(0.5f, 0f, 0f))),
        "trees dropped close enough for their leaves to mingle" => (s.Stand(EnvType.Beech, Origin), s.Drop(EnvType.Beech, new Vector3(2.2f, 0f, 0f))),
        "a spruce dropped two units from the track" => (s.Lay(RailType.A, new Vector3(-2f, 0f, 0f)), s.Drop(EnvType.ST, new Vector3(0f, 0f, 2f))),
        "a station dropped with its platform along the track" => (s.Lay(RailType.A, new Vector3(-2f, 0f, 0f)), s.Drop(EnvType.TrainStation, new Vector3(0f, 0f, 0.75f + 2.2f))),
        "a passenger platform dropped beside the track" => (s.Lay(RailType.A2, new Vector3(-4f, 0f, 0f)), s.Drop(EnvType.PassangerPlatform, new Vector3(0f, 0f, -0.75f - 0.85f))),
        _ => throw new ArgumentException(situation),
    };

    /// <summary>
    /// Overrides the creation time so that a test can decide which object counts as newer without
    /// letting time pass. Call it before the next step, since contacts are judged from then on.
    /// </summary>
    private static EnvironmentObject Made(EnvironmentObject e, float at)
    {
        e.creationTime = at;
        return e;
    }

    /// <summary>
    /// The newer object stays for two different reasons: in the fixed and the loaded case the
    /// objects overlap but neither may go, while in the last four they are only close and must not
    /// count as touching.
    /// </summary>
    [Theory]
    [InlineData("a tree dropped into an older tree", false)]
    [InlineData("a tree dropped onto an older rail", false)]
    [InlineData("a stone dropped onto an older station", false)]
    [InlineData("a rail dropped through an older tree", false)]
    [InlineData("a fixed tree made later than a loaded one", true)]
    [InlineData("two trees of a loaded scene in each other", true)]
    [InlineData("trees dropped close enough for their leaves to mingle", true)]
    [InlineData("a spruce dropped two units from the track", true)]
    [InlineData("a station dropped with its platform along the track", true)]
    [InlineData("a passenger platform dropped beside the track", true)]
    public void Of_two_touching_objects_the_newer_gives_way_and_the_older_stays(string situation, bool newerStays)
    {
        using var scene = new EnvironmentScene();
        // Tuple elements are evaluated from left to right, so Older stands in the scene before
        // Newer is brought in; exchanging them in Arrange would turn the roles round.
        var (older, newer) = Arrange(scene, situation);
        // Keeps a drop that never produced an object from being taken for one that gave way.
        Assert.NotNull(newer);
        scene.Play.Step(3);

        Assert.True(Objects.Exists(older), "the older one went");
        Assert.Equal(newerStays, Objects.Exists(newer));
        // Existence alone is not enough: a removed object must also leave its manager's list, and
        // a kept one must still be in it.
        if (newer is EnvironmentObject e) Assert.Equal(newerStays, scene.Envs.GetEnvironments().Contains(e));
        if (older is EnvironmentObject o) Assert.Contains(o, scene.Envs.GetEnvironments());
        if (newer is Rail r) Assert.Equal(newerStays, scene.Play.Rails.rails.Contains(r));
    }

    [Fact]
    public void A_dropped_tree_that_gives_way_is_no_longer_the_choice_and_its_buttons_go()
    {
        using var scene = new EnvironmentScene();
        scene.Stand(EnvType.Beech, Origin);
        // Eight units away from the first tree, so it stays and becomes the choice that the
        // clashing drop then takes over.
        EnvironmentObject fine = scene.Drop(EnvType.Juniper, new Vector3(8f, 0f, 0f));
        Assert.Same(fine, scene.Play.Chooser.choosenObject);
        Assert.True(EnvironmentScene.Glows(fine));
        Assert.True(scene.Play.RotateButton.GameObject.ActiveSelf);

        EnvironmentObject clash = scene.Drop(EnvType.Juniper, new Vector3(0.3f, 0f, 0f));

        Assert.False(Objects.Exists(clash));
        // The choice ends up empty; it does not fall back to the tree that was chosen before,
        // which loses its glow as well.
        Assert.Null(scene.Play.Chooser.choosenObject);
        Assert.False(scene.Play.RotateButton.GameObject.ActiveSelf);
        Assert.False(scene.Play.DeleteButton.GameObject.ActiveSelf);
        Assert.False(EnvironmentScene.Glows(fine));
    }

    [Fact]
    public void A_tree_carried_over_others_touches_nothing_until_it_is_dropped()
    {
        using var scene = new EnvironmentScene();
        EnvironmentObject standing = scene.Stand(EnvType.OT, Origin);
        Rail rail = scene.Lay(RailType.A, new Vector3(-2f, 0f, 4f));
        scene.Play.Step();
        // The button goes down before the tree is created, so the tree is carried with the pointer
        // held, as in a drag from the item bar.
        scene.Play.Input.MoveMouse(120f, 60f).MouseDown();
        scene.Play.Step();
        scene.Play.UI.EnvironmentCreateButtonClick(SceneryTemplates.For(EnvType.Beech), 0);
        EnvironmentObject carried = scene.Play.Placement.placingObject.GetComponent<EnvironmentObject>();
        // The path crosses the standing tree, then the rail, then the tree again, and ends over
        // free ground, where the drop cannot clash.
        foreach (Vector3 over in new[] { Origin, new Vector3(0f, 0f, 4f), new Vector3(0.5f, 0f, 0.2f), new Vector3(10f, 0f, 0f) })
        {
            scene.Play.Input.MoveMouse(scene.Play.Screen(over));
            scene.Play.Step(2);
        }
        // A remembered contact would show that the carried tree was noticed on the way, even if
        // nothing was removed.
        Assert.Null(standing.lastCollided);
        Assert.Null(rail.lastCollided);
        scene.Play.Input.MouseUp();
        scene.Play.Step(3);

        Assert.True(Objects.Exists(carried));
        Assert.True(Objects.Exists(standing));
        Assert.True(Objects.Exists(rail));
        Assert.Equal(new Vector3(10f, 0f, 0f), carried.Transform.Position, new Vector3Near(0.05f));
    }

    /// <summary>
    /// The limit itself is still ignored: 0.9 does nothing and 0.95 is handled. The wait holds only
    /// for the same partner, so after 0.5 a contact with a different object is handled at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(0.9f, true, false)]
    [InlineData(0.95f, true, true)]
    [InlineData(0.5f, false, true)]
    public void The_same_contact_again_within_nine_tenths_of_a_second_is_ignored(float gap, bool sameObject, bool handled)
    {
        using var scene = new EnvironmentScene();
        scene.Play.Step(120);
        EnvironmentObject older = scene.Stand(EnvType.Beech, new Vector3(-10f, 0f, 0f));
        EnvironmentObject before = scene.Stand(EnvType.R0, new Vector3(-15f, 0f, 0f));
        // Two objects from Stand do not give way to each other, so the creation time of 1 makes
        // this one the newer. It stands 20 units from the older, so the only contact is the one
        // reported by hand below.
        EnvironmentObject newer = Made(scene.Stand(EnvType.OT, new Vector3(10f, 0f, 0f)), 1f);
        newer.lastCollided = sameObject ? older : before;
        float now = Time.time, last = now - gap;
        // Exactly the gap apart in the arithmetic the rule uses.
        while (now - last > gap) last = MathF.BitIncrement(last);
        while (now - last < gap) last = MathF.BitDecrement(last);
        newer.lastCollisionTime = last;

        newer.OnCollisionCallBack(older);
        // Removal shows only after a step, so existence is checked after it.
        scene.Play.Step();

        Assert.Equal(!handled, Objects.Exists(newer));
    }

    [Theory]
    [InlineData("gives way to a tree and a rail in one step")]
    [InlineData("is deleted with the delete button")]
    [InlineData("is deleted twice")]
    public void In_a_level_a_removed_tree_gives_its_price_back_once(string how)
    {
        using var scene = new EnvironmentScene(level: true);
        scene.Stand(EnvType.Beech, Origin);
        scene.Lay(RailType.A, new Vector3(-2f, 0f, 1.2f));
        // The first spot lies within reach of both the tree and the rail, so two contacts arrive
        // together; the other is clear of everything, so that the tree survives until it is
        // deleted.
        Vector3 at = how == "gives way to a tree and a rail in one step" ? new Vector3(0.6f, 0f, 1.1f) : new Vector3(9f, 0f, 0f);
        EnvironmentObject tree = scene.Drop(EnvType.OT, at, cost: 7);
        if (how != "gives way to a tree and a rail in one step")
        {
            // The delete button works on the chosen object, so the tree is clicked first, one unit
            // above its foot.
            scene.Play.Click(tree.Transform.Position + new Vector3(0f, 1f, 0f));
            scene.Play.Press(scene.Play.DeleteButton);
            // Comes before the next step, while the first deletion is still fresh; the price must
            // not be given back a second time.
            if (how == "is deleted twice") tree.Destroy();
            scene.Play.Step();
        }

        Assert.False(Objects.Exists(tree));
        Assert.DoesNotContain(tree, scene.Envs.GetEnvironments());
        // The whole sequence is compared: 7 paid for the drop, 7 given back, and no third entry.
        Assert.Equal(new[] { -7, 7 }, scene.Level.budgetChanges);
    }

    [Fact]
    public void Fixed_scenery_cannot_be_deleted_turned_or_carried()
    {
        using var scene = new EnvironmentScene(level: true);
        EnvironmentObject tree = scene.Stand(EnvType.ST, Origin, heading: 30f, isStatic: true);
        // Gives the tree a price, so that a wrongly granted refund would appear in the budget
        // changes.
        tree.cost = 7;
        scene.Play.Step();
        scene.Play.Click(tree.Transform.Position + new Vector3(0f, 2f, 0f));
        // Fixed scenery can still be chosen; only the buttons that would change it stay hidden.
        Assert.Same(tree, scene.Play.Chooser.choosenObject);
        Assert.False(scene.Play.DeleteButton.GameObject.ActiveSelf);
        Assert.False(scene.Play.RotateButton.GameObject.ActiveSelf);

        // Calls the actions directly, past the hidden buttons, to show that the refusal lies in
        // the objects and their manager and not only in the interface.
        tree.Destroy();
        scene.Envs.RotateEnv(tree);
        tree.StartPlacing();
        scene.Play.Step();

        Assert.True(Objects.Exists(tree));
        Assert.Contains(tree, scene.Envs.GetEnvironments());
        Assert.Equal(30f, tree.Transform.EulerAngles.Y, 3);
        Assert.False(scene.Play.Placement.isPlacing);
        Assert.Empty(scene.Level.budgetChanges);
    }
}

/// <summary>Compares vectors within a distance.</summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The distance may equal the tolerance, so a point exactly 0.05 away still passes with new
    /// Vector3Near(0.05f).
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code. Nearness can link any vector to any
    /// other through small steps, so one constant for all is the only value that fits.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
