/*
 * Checks when the physics step reports that two colliders have begun to touch, and to whom. A test
 * builds overlapping or separate colliders, attaches contact logs, steps the host and compares the
 * logged names. Between steps it moves, switches, reparents or relayers colliders and expects new
 * entries only where a contact began anew. FrameAction serves the cases where changes must happen
 * inside a frame, with no contact pass between them. Order is part of many expectations, because
 * the lists are compared item by item.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Engine.Tests.Physics.PhysicsScene;

namespace CarpetRails.Engine.Tests.Physics;

/// <summary>Runs an action in the frame step, between two frames' physics steps.</summary>
public sealed class FrameAction : Component
{
    /// <summary>
    /// Runs once: Update clears it before the call, so an action may set a new one for the next
    /// frame, and a later frame does not repeat the old one.
    /// </summary>
    public Action Do;
    protected override void Update()
    {
        Action a = Do;
        Do = null;
        a?.Invoke();
    }
}

public class TriggerContactTests
{
    // One physics step per frame, so a frame is a contact pass.
    private const float Step = 0.02f;

    /// <summary>
    /// Box and ball each reach 0.5 from their centres, so along an axis they meet once the centres
    /// are less than 1 apart: 5 is clear, 0.9 overlaps.
    /// </summary>
    [Fact]
    public void An_entry_is_reported_once_to_both_sides_and_again_after_leaving_and_coming_back()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var a = Box("a", Vector3.Zero, new Vector3(1));
        // Only the box is a trigger. One trigger in a pair is enough for both objects to be told.
        var b = Ball("b", new Vector3(5, 0, 0), 0.5f, trigger: false);
        ContactLog la = Log(a), lb = Log(b);
        host.Step(5);
        Assert.Empty(la.Seen);

        b.Transform.Position = new Vector3(0.9f, 0, 0);
        host.Step(10);
        Assert.Equal(new[] { "b" }, la.Seen);
        Assert.Equal(new[] { "a" }, lb.Seen);

        // Moving about inside is no new entry.
        b.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        host.Step(5);
        Assert.Single(la.Seen);

        b.Transform.Position = new Vector3(3, 0, 0);
        // A contact pass has to see the two apart. Without this step the ball would go straight
        // from one overlap to another, which is no new entry.
        host.Step();
        b.Transform.Position = new Vector3(0, 0, 0.8f);
        host.Step(3);
        Assert.Equal(new[] { "b", "b" }, la.Seen);
        Assert.Equal(new[] { "a", "a" }, lb.Seen);
    }

    /// <summary>
    /// Each case first lets the pair enter once, then interrupts one side in its own way without
    /// moving anything. The entry must be reported again on both sides, although the colliders
    /// overlap throughout.
    /// </summary>
    [Theory]
    [InlineData("collider off for a frame")]
    [InlineData("collider off and on within one frame")]
    [InlineData("object inactive and active within one frame")]
    [InlineData("parent inactive and active within one frame")]
    [InlineData("off and on again inside its own contact handler")]
    public void Switching_a_collider_off_and_on_reports_its_entry_again_once(string how)
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var parent = new GameObject("train").Transform;
        var a = Box("a", Vector3.Zero, new Vector3(1), parent: parent);
        var b = Box("b", new Vector3(0.5f, 0, 0), new Vector3(1));
        ContactLog la = Log(a), lb = Log(b);
        var frame = new GameObject("frame").AddComponent<FrameAction>();
        host.Step(3);
        Assert.Equal(new[] { "b" }, la.Seen);

        switch (how)
        {
            case "collider off for a frame":
                a.Enabled = false;
                host.Step();
                a.Enabled = true;
                break;
            case "collider off and on within one frame":
                // Both switches fall in one Update, so no contact pass ever finds the collider
                // off. The entry must be repeated all the same.
                frame.Do = () => { a.Enabled = false; a.Enabled = true; };
                break;
            case "object inactive and active within one frame":
                frame.Do = () => { a.GameObject.SetActive(false); a.GameObject.SetActive(true); };
                break;
            case "parent inactive and active within one frame":
                // Here the collider's own object is not touched; it goes off and on only through
                // its parent.
                frame.Do = () => { parent.GameObject.SetActive(false); parent.GameObject.SetActive(true); };
                break;
            case "off and on again inside its own contact handler":
                // The handler sees the entry that is being delivered, then switches the collider over.
                lb.OnEnter = _ => { b.Enabled = false; b.Enabled = true; lb.OnEnter = null; };
                // Switching b off for one step and on again brings the second entry, and the
                // handler armed above acts on that one. The handler clears itself, since otherwise
                // each new entry would switch b over and cause another.
                b.Enabled = false;
                host.Step();
                b.Enabled = true;
                break;
        }
        host.Step(5);
        // The first entry and the repeat make 2. The handler's own switch during the repeat adds a
        // third.
        int expected = how.StartsWith("off and on again") ? 3 : 2;
        Assert.Equal(Enumerable.Repeat("b", expected), la.Seen);
        Assert.Equal(Enumerable.Repeat("a", expected), lb.Seen);
    }

    [Fact]
    public void A_collider_switched_on_or_created_inside_another_enters_it()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var outer = Box("outer", Vector3.Zero, new Vector3(10));
        var inner = Box("inner", Vector3.Zero, new Vector3(1), trigger: false);
        inner.Enabled = false;
        ContactLog log = Log(outer);
        host.Step(3);
        Assert.Empty(log.Seen);

        inner.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "inner" }, log.Seen);

        // The collider is added while its object is inactive, so it stays out of the contacts
        // although it sits at the centre of the outer box.
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<SphereCollider>().Radius = 0.2f;
        host.Step(2);
        Assert.Single(log.Seen);
        hidden.SetActive(true);
        Ball("fresh", new Vector3(3, 0, 0), 0.5f);
        host.Step();
        // Both sides are sorted because two colliders enter in the same step and their order is
        // not part of this test.
        Assert.Equal(new[] { "inner", "fresh", "hidden" }.Order(), log.Seen.Order());
    }

    /// <summary>
    /// Engine, wagon and body overlap one another, but share the top-level train at different
    /// depths: wagon directly, the other two through the car. The shared top-level object must keep
    /// them apart, not a shared direct parent.
    /// </summary>
    [Fact]
    public void Colliders_under_one_top_level_object_never_touch_until_they_part()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var train = new GameObject("train").Transform;
        var car = new GameObject("car").Transform;
        car.SetParent(train, false);
        var engine = Box("engine", Vector3.Zero, new Vector3(2), parent: car);
        var wagon = Box("wagon", new Vector3(1, 0, 0), new Vector3(2), parent: train);
        var body = Box("body", new Vector3(0.5f, 0, 0), new Vector3(2), parent: car);
        ContactLog le = Log(engine), lw = Log(wagon);
        host.Step(5);
        Assert.Empty(le.Seen);
        Assert.Empty(lw.Seen);
        Assert.Empty(host.World.Physics.Touching(engine));

        // Uncoupled, the wagon is its own top-level object and touches the others where it stands.
        wagon.Transform.SetParent(null, true);
        host.Step();
        // The body is missing here because engine and body still belong to the same train.
        Assert.Equal(new[] { "wagon" }, le.Seen);
        // The engine comes before the body, in the order in which they were created.
        Assert.Equal(new[] { "engine", "body" }, lw.Seen);
        Assert.Equal(new[] { "wagon" }, host.World.Physics.Touching(body).Select(c => c.Name));
    }

    [Fact]
    public void The_layer_matrix_keeps_layers_apart_and_a_change_of_it_or_of_a_layer_is_seen()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var physics = host.World.Physics;
        const int carpet = 8, rail = 9, scenery = 10, train = 11, collectable = 13;
        // An empty mask keeps the carpet apart from every layer, so the floor hears nothing
        // although the other colliders reach into it.
        physics.SetLayerTouches(carpet, 0);
        // Each allowed pair of different layers is set from both sides: rail names scenery and
        // scenery names rail. Rail and train name each other nowhere, so they start apart.
        physics.SetLayerTouches(rail, 1 << rail | 1 << scenery);
        physics.SetLayerTouches(scenery, 1 << rail | 1 << scenery);
        physics.SetLayerTouches(train, 1 << train | 1 << collectable);
        physics.SetLayerTouches(collectable, 1 << train);

        var r1 = Box("rail 1", Vector3.Zero, new Vector3(2), layer: rail);
        var r2 = Box("rail 2", new Vector3(1, 0, 0), new Vector3(2), layer: rail);
        var tree = Box("tree", new Vector3(-1, 0, 0), new Vector3(2), layer: scenery);
        var loco = Box("loco", new Vector3(0, 0, 1), new Vector3(2), layer: train);
        var coin = Ball("coin", new Vector3(0, 0, 1.5f), 0.5f, layer: collectable);
        var floor = Box("carpet", Vector3.Zero, new Vector3(20, 0.5f, 20), trigger: false, layer: carpet);
        ContactLog lr = Log(r1), lt = Log(loco), lc = Log(coin), lf = Log(floor);
        host.Step(3);
        // The loco overlaps this rail as well, so its absence shows the matrix at work and not a
        // gap between the boxes.
        Assert.Equal(new[] { "rail 2", "tree" }, lr.Seen);
        Assert.Equal(new[] { "coin" }, lt.Seen);
        Assert.Equal(new[] { "loco" }, lc.Seen);
        Assert.Empty(lf.Seen);

        // Let rails and trains meet: the pair standing together is new from that step on.
        physics.IgnoreLayerCollision(rail, train, false);
        host.Step();
        // The new entry is added at the end. The contacts already standing are not reported again
        // when the matrix changes.
        Assert.Equal(new[] { "rail 2", "tree", "loco" }, lr.Seen);

        // Moving the collectable onto the rail layer takes it away from the train and onto the rails.
        coin.GameObject.Layer = rail;
        host.Step();
        // Only the coin's first entry is compared; what it hears after changing layer is left open
        // here.
        Assert.Equal(new[] { "loco" }, lc.Seen.Take(1));
        // The coin's surface just reaches the rail's face, at z 1.5 - 0.5 = 1, and that counts as
        // touching.
        Assert.Equal(new[] { "rail 2", "tree", "loco", "coin" }, lr.Seen);
    }

    /// <summary>
    /// Three logs sit at the levels of one hierarchy: the train, the car with the rigid body, and
    /// the volume with the collider.
    /// </summary>
    [Fact]
    public void Contacts_reach_the_colliders_object_and_the_object_of_its_rigid_body()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var root = new GameObject("train");
        var car = new GameObject("car");
        car.Transform.SetParent(root.Transform, false);
        car.AddComponent<Rigidbody>();
        var volume = Box("volume", Vector3.Zero, new Vector3(1), parent: car.Transform);
        var rail = Box("rail", new Vector3(0.5f, 0, 0), new Vector3(1), trigger: false);
        ContactLog atRoot = root.AddComponent<ContactLog>(), atBody = car.AddComponent<ContactLog>(), atVolume = Log(volume);
        host.Step(3);

        Assert.Equal(new[] { "rail" }, atVolume.Seen);
        Assert.Equal(new[] { "rail" }, atBody.Seen);
        // The root is an ancestor too, but has neither the collider nor the body, so entries do
        // not climb as far as that.
        Assert.Empty(atRoot.Seen);
        // The collider finds its body on the parent object, which is how the car comes to hear the
        // contact.
        Assert.Same(car.GetComponent<Rigidbody>(), volume.AttachedRigidbody);
    }

    /// <summary>
    /// Everything is delivered in one step, and the hub's handler removes or switches off partners
    /// while that delivery is under way. The shared journal pins the exact order of what still
    /// arrives.
    /// </summary>
    [Fact]
    public void Handlers_may_destroy_or_switch_off_what_they_touch_without_upsetting_the_other_contacts()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, RethrowComponentExceptions = true }) { FrameTime = Step };
        var journal = new List<string>();
        // The hub reaches 2 to each side. The four others span 1 to 2 along their own direction,
        // so each touches the hub and none touches another.
        var hub = Box("hub", Vector3.Zero, new Vector3(4));
        var gone = Box("gone", new Vector3(1.5f, 0, 0), new Vector3(1));
        var off = Box("off", new Vector3(-1.5f, 0, 0), new Vector3(1));
        var later = Box("later", new Vector3(0, 0, 1.5f), new Vector3(1));
        var pending = Box("pending", new Vector3(0, 0, -1.5f), new Vector3(1));
        // Lets the handler switch the collider off just once. Without it, the entry after the
        // collider is switched back on would turn it off again, and its own side would hear
        // nothing.
        bool switchedOff = false;
        foreach (Collider c in new Collider[] { hub, gone, off, later, pending }) Log(c).Shared = journal;
        hub.GetComponent<ContactLog>().OnEnter = other =>
        {
            // The hub has noted the entry before this runs, so "hub<-gone" stands in the journal
            // while "gone<-hub" never follows.
            if (other == gone) host.World.DestroyImmediate(gone.GameObject);
            if (other == off && !switchedOff) { off.Enabled = false; switchedOff = true; }
            if (other == pending) host.World.Destroy(pending.GameObject);
        };
        host.Step();

        // The destroyed and the switched-off ones hear nothing more; the one destroyed at the end of the frame
        // still hears its contact; every other contact arrives.
        Assert.Equal(new[] { "hub<-gone", "hub<-off", "hub<-later", "later<-hub", "hub<-pending", "pending<-hub" }, journal);
        Assert.True(gone.GameObject.IsDestroyed);
        Assert.True(pending.GameObject.IsDestroyed);

        journal.Clear();
        off.Enabled = true;
        // Takes the place of the destroyed box, so the hub gains a new partner there.
        Box("new one", new Vector3(1.5f, 0, 0), new Vector3(1)).GameObject.AddComponent<ContactLog>().Shared = journal;
        host.Step(3);
        // The "later" box has touched the hub all along and so is not reported again. Three steps
        // still give one entry for each side.
        Assert.Equal(new[] { "hub<-off", "off<-hub", "hub<-new one", "new one<-hub" }, journal);
        Assert.Empty(host.World.ComponentExceptions);
    }

    [Fact]
    public void A_collider_moved_in_then_switched_off_before_the_step_never_enters_and_comes_back_when_on()
    {
        using var host = new HeadlessHost { FrameTime = Step };
        var gate = Box("gate", Vector3.Zero, new Vector3(2));
        var cart = Box("cart", new Vector3(10, 0, 0), new Vector3(1), trigger: false);
        ContactLog log = Log(gate);
        var frame = new GameObject("frame").AddComponent<FrameAction>();
        host.Step(2);

        frame.Do = () =>
        {
            // Moves the cart into the gate and out of play within one Update, so no contact pass
            // sees it there while it is on.
            cart.Transform.Position = Vector3.Zero;
            // A ray cast in between files the move before the switch is seen.
            Assert.True(host.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, 10f, ~0, QueryTriggerInteraction.Ignore));
            cart.Enabled = false;
        };
        host.Step(3);
        Assert.Empty(log.Seen);
        // Triggers are ignored so that the gate, which stands in the ray's way, cannot answer for
        // the cart. A miss then shows that the cart is gone for rays too.
        Assert.False(host.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, 10f, ~0, QueryTriggerInteraction.Ignore));

        // The cart still stands where the action put it, so switching it on is enough for it to
        // enter, with no further move.
        cart.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "cart" }, log.Seen);
    }
}
