using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>The wagon follower's queue of recorded poses, on a real train whose locomotive is moved by hand.</summary>
public class TrainFollowerTests
{
    [Fact]
    public void A_full_queue_of_five_holds_the_anchor_from_four_recordings_back_a_reset_refills_it_and_the_wagon_keeps_its_distance_on_the_path()
    {
        using var scene = new TrainScene();
        Rail r = scene.Lay(RailType.A3, Vector3.Zero);
        Train train = scene.Put(r);
        Locomotiv f = train.locomotives[0];
        f.poses = Enumerable.Repeat(new Locomotiv.LocomotivePosition(Vector3.Zero, Quaternion.Identity), 5).ToList();
        f.posesIndex = 0;
        f.getNextPosTime = 0.1f;
        f.started = true;
        scene.Host.FrameTime = 0.1f;
        Vector3 start = train.Transform.Position;

        // The anchor sits at the locomotive's centre; one recording a frame, the locomotive a unit further each time.
        for (int i = 1; i <= 7; i++)
        {
            train.Transform.Position = start + new Vector3(i, 0f, 0f);
            scene.Step();
        }
        Assert.Equal(5, f.poses.Count);
        Assert.Equal(5, f.posesIndex);
        Assert.Equal(start.X + 3f, f.poses[0].pose.X, 4);
        Assert.Equal(start.X + 7f, f.poses[4].pose.X, 4);

        f.ResetVagon();
        Assert.All(f.poses, p => Assert.Equal(Vector3.Zero, p.pose));
        Assert.Equal(5, f.posesIndex);
        Assert.NotNull(f.joint);
        Assert.Same(train.GetComponent<Rigidbody>(), f.joint.ConnectedBody);
        Assert.Equal(Vector3.UnitY, f.joint.Axis);

        // Released as a start does a second later: the recordings push the placeholders out one by one, while the
        // wagon itself keeps its distance behind the anchor along the path the anchor took.
        f.joint.Enabled = false;
        Objects.Destroy(f.joint);
        f.joint = null;
        f.move = true;
        float behind = f.trailDistance;
        Assert.True(behind > 0.5f);
        for (int i = 1; i <= 4; i++)
        {
            train.Transform.Position = start + new Vector3(10 + i, 0f, 0f);
            scene.Step();
            Assert.Equal(Vector3.Zero, f.poses[0].pose);
        }
        train.Transform.Position = start + new Vector3(15f, 0f, 0f);
        scene.Step();
        Assert.Equal(start.X + 11f, f.poses[0].pose.X, 4);
        Assert.Equal(start.X + 15f - behind, f.vagon.Transform.Position.X, 3);
        Assert.Equal(start.Z, f.vagon.Transform.Position.Z, 3);
    }
}
