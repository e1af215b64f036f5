/*
 * Checks where rays meet colliders, which collider they report, and how length, layer mask and
 * trigger rules narrow the choice. Most scenes look along +z from the origin, so expected
 * distances follow from a collider's centre and half size. The shape theory takes its rows from
 * Shapes, and Build turns each row's name into a collider. The other tests build their own scenes
 * and change them between casts.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Engine.Tests.Physics.PhysicsScene;

namespace CarpetRails.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);
    /// <summary>
    /// The near face lies 1 from the centre, with its normal 30° off the ray. The ray therefore
    /// crosses it 1 / cos 30° ≈ 1.155 before the centre at z 5, at about 3.845.
    /// </summary>
    private static readonly float Turned30 = 5f - 1f / MathF.Cos(MathF.PI / 6f); // a 2-wide box turned 30° about y

    /// <summary>
    /// Each row holds a name that Build must know, the distance to the surface and the outward
    /// normal there. For the turned boxes the normal is -z turned 30° about y: (-sin 30°, 0, -cos
    /// 30°).
    /// </summary>
    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        { "axis box", 4f, new Vector3(0, 0, -1) },
        { "turned box", Turned30, new Vector3(-0.5f, 0, -0.8660254f) },
        { "stretched box", 2f, new Vector3(0, 0, -1) },
        { "mirrored box", 3f, new Vector3(0, 0, -1) },
        { "mirrored turned box", Turned30, new Vector3(-0.5f, 0, -0.8660254f) },
        { "mirrored box with offset centre", 3f, new Vector3(0, 0, -1) },
        { "box under a mirrored parent", 4f, new Vector3(0, 0, -1) },
        { "turned and tilted box", 4f, new Vector3(0, 0, -1) },
        { "scaled ball", 4f, new Vector3(0, 0, -1) },
        { "mirrored ball", 4f, new Vector3(0, 0, -1) },
    };

    /// <summary>Each shape stands so that the ray along +z from the origin meets it at a known face.</summary>
    private static Collider Build(string shape)
    {
        var at = new Vector3(0, 0, 5);
        var two = new Vector3(2);
        switch (shape)
        {
            case "axis box": return Box(shape, at, two);
            case "turned box": return Box(shape, at, two, euler: new Vector3(0, 30, 0));
            // Half the depth is 1 × 3 = 3, so the near face stands at 5 - 3 = 2.
            case "stretched box": return Box(shape, at, two, scale: new Vector3(1, 1, 3));
            // The sign must not matter, only the size: half the depth is 1 × 2 = 2, which puts the
            // near face at 3.
            case "mirrored box": return Box(shape, at, two, scale: new Vector3(-1, 1, -2));
            // A box centred on its own origin looks the same when mirrored in x, so distance and
            // normal must equal those of the plain turned box.
            case "mirrored turned box": return Box(shape, at, two, euler: new Vector3(0, 30, 0), scale: new Vector3(-1, 1, 1));
            case "mirrored box with offset centre":
                // The centre is mirrored with the box: local +1 on z lands at world z 4.
                var b = Box(shape, at, two, scale: new Vector3(1, 1, -1));
                // With a half depth of 1 around world z 4, the near face is at 3; ignoring the
                // mirroring would put the centre at 6 and the face at 5.
                b.Center = new Vector3(0, 0, 1);
                return b;
            case "box under a mirrored parent":
                var parent = new GameObject("parent").Transform;
                // The parent's scale turns the child's local z of -5 into world z 5, so the near
                // face is at 4, as for the plain box.
                parent.LocalScale = new Vector3(1, 1, -1);
                return Box(shape, new Vector3(0, 0, -5), two, parent: parent);
            case "turned and tilted box":
                // A quarter turn about x and about y maps the cube onto itself: the ray still meets a flat face.
                return Box(shape, at, two, euler: new Vector3(90, 90, 0));
            case "scaled ball": return Ball(shape, at, 0.5f, scale: new Vector3(2));
            // A negative scale must still give a positive radius: 0.5 × 2 = 1, so the surface is
            // met at 4.
            case "mirrored ball": return Ball(shape, at, 0.5f, scale: new Vector3(-2, 2, -2));
        }
        // A row in Shapes without a case here fails with its name instead of handing a null
        // collider to the test.
        throw new ArgumentException(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_ray_meets_turned_scaled_and_mirrored_shapes_at_their_surface(string shape, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        Collider target = Build(shape);
        host.Step();

        Assert.True(host.World.Physics.Raycast(AlongZ, out RaycastHit hit), shape);
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Near(new Vector3(0, 0, distance), hit.Point);
        Near(normal, hit.Normal);

        // The length counts: just short of the surface misses, just beyond it hits.
        Assert.False(host.World.Physics.Raycast(AlongZ, out _, distance - 0.01f));
        Assert.True(host.World.Physics.Raycast(AlongZ, out _, distance + 0.01f));
        // A ray passing beside the shape misses it.
        Assert.False(host.World.Physics.Raycast(new Ray(new Vector3(3.5f, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void The_nearest_hit_wins_and_masks_and_trigger_rules_choose_what_counts()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        const int rail = 9, carpet = 8;
        BoxCollider nearTrigger = Box("near trigger", new Vector3(0, 0, 3), new Vector3(1), trigger: true, layer: rail);
        BoxCollider middle = Box("middle solid", new Vector3(0, 0, 6), new Vector3(1), trigger: false, layer: rail);
        BoxCollider far = Box("far carpet", new Vector3(0, 0, 9), new Vector3(1), trigger: false, layer: carpet);
        host.Step();

        // Asserts that something is hit before returning, so callers can read the collider or
        // distance directly. A cast expected to miss has to call Raycast itself.
        RaycastHit Hit(int mask, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal, float length = float.PositiveInfinity)
        {
            Assert.True(physics.Raycast(AlongZ, out RaycastHit h, length, mask, q));
            return h;
        }

        Assert.Same(nearTrigger, Hit(~0).Collider);
        // The near box is centred at z 3 with half depth 0.5, so its face is at 2.5.
        Assert.Equal(2.5f, Hit(~0).Distance, 4);
        Assert.Same(middle, Hit(~0, QueryTriggerInteraction.Ignore).Collider);
        // The mask has one bit per layer. With only the carpet bit set, the two nearer rail boxes
        // are passed over.
        Assert.Same(far, Hit(1 << carpet).Collider);
        Assert.Same(nearTrigger, Hit(1 << rail, QueryTriggerInteraction.Collide).Collider);
        Assert.False(physics.Raycast(AlongZ, out _, 2.4f, ~0));
        // The carpet box begins at 9 - 0.5 = 8.5, beyond a ray of length 8, even though its layer
        // is in the mask.
        Assert.False(physics.Raycast(AlongZ, out _, 8f, 1 << carpet));

        // This setting decides for casts that pass UseGlobal, the default of Hit. An explicit
        // Collide still finds the trigger.
        physics.QueriesHitTriggers = false;
        Assert.Same(middle, Hit(~0).Collider);
        Assert.Same(nearTrigger, Hit(~0, QueryTriggerInteraction.Collide).Collider);

        // Everything along the ray, nearest first; a switched-off collider is not there.
        middle.Enabled = false;
        RaycastHit[] all = physics.RaycastAll(AlongZ, 100f, ~0, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "near trigger", "far carpet" }, all.Select(h => h.Collider.Name));
        // With the middle box off and the trigger ignored, the far box is the only one left to
        // hit.
        Assert.Same(far, Hit(~0, QueryTriggerInteraction.Ignore).Collider);
    }

    [Fact]
    public void Rays_see_colliders_where_they_are_now_not_where_they_were_at_the_last_step()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        BoxCollider box = Box("box", new Vector3(0, 0, 5), new Vector3(1));
        host.Step();
        Assert.True(physics.Raycast(AlongZ, out _));

        // No step follows this move or the later changes of size and layer, so each cast must pick
        // the change up by itself.
        box.Transform.Position = new Vector3(10, 0, 5);
        Assert.False(physics.Raycast(AlongZ, out _));
        Assert.True(physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        // Growing the depth to 5 makes the half depth 2.5 and brings the face from 4.5 to 2.5.
        box.Size = new Vector3(1, 1, 5);
        Assert.True(physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out hit));
        Assert.Equal(2.5f, hit.Distance, 4);

        // The same ray hit the box a moment ago. Only the layer has changed, and the mask admits
        // layer 0 alone.
        box.GameObject.Layer = 9;
        Assert.False(physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out _, 100f, 1 << 0));
    }

    [Fact]
    public void A_ray_from_inside_a_volume_hits_it_at_once_and_a_downward_ray_finds_the_carpet_under_small_things()
    {
        using var host = new HeadlessHost();
        var physics = host.World.Physics;
        // One thick and centred at y -0.5, the carpet has its top at y 0, which is 10 below the
        // start of the downward ray.
        BoxCollider carpet = Box("carpet", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), trigger: false, layer: 8);
        // The pieces stand at x -50, -48 and so on up to 48, each 1 wide, with gaps of 1 between
        // them.
        for (int i = 0; i < 50; i++) Box($"piece {i}", new Vector3(i * 2 - 50, 0.5f, 3), new Vector3(1), layer: 9);
        host.Step();

        Assert.True(physics.Raycast(new Ray(new Vector3(0, 10, 40), -Vector3.UnitY), out RaycastHit down, 100f, 1 << 8));
        Assert.Same(carpet, down.Collider);
        Assert.Equal(10f, down.Distance, 4);
        Near(Vector3.UnitY, down.Normal);

        // The ray starts at the very centre of piece 0, so that piece must win at distance 0,
        // before piece 1 further along.
        Assert.True(physics.Raycast(new Ray(new Vector3(-50, 0.5f, 3), Vector3.UnitX), out RaycastHit inside, 100f, 1 << 9));
        Assert.Equal("piece 0", inside.Collider.Name);
        Assert.Equal(0f, inside.Distance);

        // Shot from far outside everything, along the row of pieces.
        Assert.True(physics.Raycast(new Ray(new Vector3(-500, 0.5f, 3), Vector3.UnitX), out RaycastHit side, 1000f, 1 << 9));
        Assert.Equal("piece 0", side.Collider.Name);
        // Piece 0 begins at x -50.5, and -50.5 - (-500) = 449.5.
        Assert.Equal(449.5f, side.Distance, 2);
    }
}
