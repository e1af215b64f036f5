using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Engine.Tests.Physics.PhysicsScene;

namespace CarpetRails.Engine.Tests.Physics;

/// <summary>Drives a body every physics step, before the joints hold their wagons.</summary>
public sealed class Drive : Component
{
    public Vector3 Velocity;
    protected override void FixedUpdate() => Transform.Position += Velocity * GameObject.World.Time.DeltaTime;
}

public class HingeJointTests
{
    private static Rigidbody Car(string name, Vector3 at, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        return go.AddComponent<Rigidbody>();
    }

    private static HingeJoint Hang(Rigidbody wagon, Rigidbody before)
    {
        var joint = wagon.GameObject.AddComponent<HingeJoint>();
        joint.Axis = Vector3.UnitY;
        joint.ConnectedBody = before;
        return joint;
    }

    [Fact]
    public void Joints_added_at_run_time_keep_a_chain_of_wagons_in_place_behind_a_moving_locomotive()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var train = new GameObject("train").Transform;
        Rigidbody loco = Car("loco", new Vector3(0, 0, 0), train);
        Rigidbody first = Car("wagon 1", new Vector3(0, 0, -2), train);
        Rigidbody second = Car("wagon 2", new Vector3(0, 0, -4), train);
        var drive = loco.GameObject.AddComponent<Drive>();
        host.Step(3);

        // The last wagon's joint comes first, so a joint must wait for the one it hangs on.
        Hang(second, first);
        Hang(first, loco);
        drive.Velocity = new Vector3(0, 0, 5);
        host.Step(20);

        Vector3 at = loco.Position;
        Assert.True(at.Z > 1.5f);
        Near(at - new Vector3(0, 0, 2), first.Position);
        Near(at - new Vector3(0, 0, 4), second.Position);

        // Turning the locomotive swings the wagon about the hinge but keeps it at its hinge point.
        loco.Transform.Rotation = Rotations.Euler(0, 90, 0);
        drive.Velocity = Vector3.Zero;
        host.Step();
        Near(loco.Transform.TransformPoint(new Vector3(0, 0, -2)), first.Position);
    }

    [Fact]
    public void A_removed_or_switched_off_joint_lets_the_wagon_stay_where_it_is()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var train = new GameObject("train").Transform;
        Rigidbody loco = Car("loco", Vector3.Zero, train);
        Rigidbody wagon = Car("wagon", new Vector3(-3, 0, 0), train);
        var drive = loco.GameObject.AddComponent<Drive>();
        HingeJoint joint = Hang(wagon, loco);
        drive.Velocity = new Vector3(5, 0, 0);
        host.Step(10);
        Vector3 held = wagon.Position;
        Near(loco.Position - new Vector3(3, 0, 0), held);

        joint.Enabled = false;
        host.Step(10);
        Near(held, wagon.Position);

        // Back on, it holds the wagon where it stands now, at the new distance.
        joint.Enabled = true;
        float gap = loco.Position.X - wagon.Position.X;
        host.Step(10);
        Assert.Equal(gap, loco.Position.X - wagon.Position.X, 3);

        host.World.Destroy(joint);
        host.Step();
        Vector3 left = wagon.Position;
        host.Step(10);
        Near(left, wagon.Position);
        Assert.Null(wagon.GetComponent<HingeJoint>());

        // A new joint, as after a reset, takes over again.
        Hang(wagon, loco);
        gap = loco.Position.X - wagon.Position.X;
        host.Step(10);
        Assert.Equal(gap, loco.Position.X - wagon.Position.X, 3);
    }
}
