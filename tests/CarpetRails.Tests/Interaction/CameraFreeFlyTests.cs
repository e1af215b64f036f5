/*
 * Checks the free-flying camera in a headless building scene: how it takes over the view, flies by
 * keys and wheel, stays in the house box and resumes an earlier flight. Flying switches the style
 * once and runs a frame, after which the camera stands where the strategy camera stood. The tests
 * then script input, run frames and compare the transform with a place worked out from the frame
 * time. Input has no effect until frames are run.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Interaction;

public class CameraFreeFlyTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which the tests do with a using
    /// block around their work.
    /// </summary>
    private static (CameraRigScene s, Transform fly) Flying()
    {
        var s = new CameraRigScene();
        s.Manager.ChangeStyle();
        s.Frames(1);
        return (s, s.Manager.freeFlyCamera.Transform);
    }

    [Fact]
    public void The_free_flying_camera_takes_over_the_view_of_the_camera_before_it()
    {
        using var s = new CameraRigScene();
        // The strategy camera's place is read before the switch, so the comparison is with the
        // view the player last had.
        Vector3 at = s.RtsCamera.Position;
        Quaternion turn = s.RtsCamera.Rotation;
        s.Manager.ChangeStyle();
        s.Frames(1);
        Transform fly = s.Manager.freeFlyCamera.Transform;
        Assert.True(Vector3.Distance(at, fly.Position) < 1e-4f);
        Assert.True(Rotations.Angle(turn, fly.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    public void The_keys_fly_along_the_cameras_own_directions_at_the_flying_speed(KeyCode key, float right, float forward)
    {
        (CameraRigScene s, Transform fly) = Flying();
        using (s)
        {
            Vector3 start = fly.Position;
            // Speed 2 for 30 frames. The directions are read once at the start, which is enough
            // because nothing turns the camera on the way; forward has a downward part, so W and S
            // change the height too.
            Vector3 expected = start + (fly.Right * right + fly.Forward * forward) * 2f * (30 * s.FrameTime);
            s.Input.KeyDown(key);
            s.Frames(30);
            Assert.True(Vector3.Distance(expected, fly.Position) < 1e-3f, $"{fly.Position} is not {expected}");
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(5f, 1f)] // the wheel only says which way
    public void The_wheel_flies_forward_or_back_by_one_step_a_frame(float notches, float way)
    {
        (CameraRigScene s, Transform fly) = Flying();
        using (s)
        {
            // The scroll amount is left out on purpose: 5 notches must move the camera exactly as
            // far as 1.
            Vector3 expected = fly.Position + fly.Forward * way * 2f * s.FrameTime;
            s.Input.Scroll(notches);
            s.Frames(1);
            Assert.True(Vector3.Distance(expected, fly.Position) < 1e-4f);
        }
    }

    [Fact]
    public void The_flying_camera_never_leaves_the_house_box()
    {
        (CameraRigScene s, Transform fly) = Flying();
        using (s)
        {
            // It looks down at the carpet: flying forward for long ends on the floor of the box.
            s.Input.KeyDown(KeyCode.W).KeyDown(KeyCode.D);
            s.Frames(3000);
            Vector3 p = fly.Position;
            Assert.Equal(s.House.minY, p.Y, 4);
            Assert.InRange(p.X, s.House.minX, s.House.maxX);
            Assert.InRange(p.Z, s.House.minZ, s.House.maxZ);
        }
    }

    [Fact]
    public void The_right_button_turns_by_the_mouse_and_a_later_visit_returns_to_where_the_camera_flew()
    {
        (CameraRigScene s, Transform fly) = Flying();
        using (s)
        {
            FreeFlyCamera free = fly.GameObject.GetComponent<FreeFlyCamera>();
            float yaw = free.yaw, pitch = free.pitch;
            s.Input.MouseDown(1);
            // A frame with the button already down comes before the movement, so that the whole
            // movement counts as a drag.
            s.Frames(1);
            s.Input.MoveMouse(690f, 380f); // 5 units right, 2 up on the mouse axes
            s.Frames(1);
            s.Input.MouseUp(1);
            s.Frames(1);
            // Two degrees per axis unit: 5 right adds 10 to the yaw, and 2 up takes 4 from the
            // pitch.
            Assert.Equal(yaw + 10f, free.yaw, 3);
            Assert.Equal(pitch - 4f, free.pitch, 3);
            Vector3 flown = fly.Position;
            Quaternion turn = fly.Rotation;

            // Round the cycle (isometric, strategy) and back: the view is handed over, then the stored flight resumes.
            s.Manager.ChangeStyle();
            s.Manager.ChangeStyle();
            s.Manager.ChangeStyle();
            Assert.Equal(ViewStyle.FREEFLY, s.Manager.selectedStyle);
            // No frame has run since the switch, so the camera still has the strategy camera's
            // place; the next frame puts it back where it flew.
            Assert.True(Vector3.Distance(s.RtsCamera.Position, fly.Position) < 1e-4f);
            s.Frames(1);
            Assert.True(Vector3.Distance(flown, fly.Position) < 1e-4f);
            // The right button is held with the mouse still, so the stored yaw and pitch must give
            // the old rotation again without adding a turn.
            s.Input.MouseDown(1);
            s.Frames(1);
            Assert.True(Rotations.Angle(turn, fly.Rotation) < 0.01f);
        }
    }
}
