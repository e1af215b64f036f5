/*
 * Checks the camera that follows a train, on the desktop with wheel and mouse and on Android with
 * one and two fingers. Following builds a scene with a moving train, switches the style and runs a
 * frame; the tests then script input and compare the camera's offset and zoom with values worked
 * out by hand. AssertFollows ties the two together: the camera must stand at the offset times the
 * zoom from the train and look straight at it. The train moves in every frame, so a camera that
 * lags is noticed.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Interaction;

public class CameraOrbitTests
{
    /// <summary>A train that runs along +x every frame, before the cameras follow.</summary>
    private sealed class Runner : Component
    {
        /// <summary>
        /// AddTrain disables the Train component, so this step of 0.1 a frame is what moves the
        /// train.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0.1f, 0f, 0f);
    }

    private static (CameraRigScene s, OrbitCamera orbit, Train train) Following(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var s = new CameraRigScene(platform);
        Train train = s.AddTrain("Train", new Vector3(2f, 0.3f, 4f));
        train.GameObject.AddComponent<Runner>();
        // The train has to exist before the style changes, so that there is something to follow.
        s.Manager.ChangeStyle();
        s.Frames(1);
        return (s, s.Manager.trainViewCamera.GetComponent<OrbitCamera>(), train);
    }

    private static void AssertFollows(OrbitCamera orbit, Transform train)
    {
        Transform cam = orbit.Camera.Transform;
        // The offset points from the camera to the train, hence the minus. The train's place is
        // the one after this frame's step, so a camera one frame behind would be 0.1 off and fail.
        Vector3 expected = train.Position - orbit.offSet * orbit.currentZoom;
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-4f, $"{cam.Position} is not {expected}");
        Assert.True(Vector3.Distance(Vector3.Normalize(train.Position - cam.Position), cam.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(3f, 8.8f)] // three notches toward the train
    [InlineData(-3f, 11.2f)]
    [InlineData(400f, 5f)]
    [InlineData(-400f, 15f)]
    public void The_follow_distance_starts_at_ten_and_the_wheel_keeps_it_between_five_and_fifteen(float notches, float zoom)
    {
        (CameraRigScene s, OrbitCamera orbit, Train train) = Following();
        using (s)
        {
            Assert.Equal(10f, orbit.currentZoom);
            s.Input.Scroll(notches);
            s.Frames(1);
            // A notch is worth 0.4: three give 10 - 1.2 = 8.8, while 400 would ask for -150 and
            // stops at 5.
            Assert.Equal(zoom, orbit.currentZoom, 4);
            AssertFollows(orbit, train.Transform);
        }
    }

    [Fact]
    public void Dragging_with_the_primary_button_circles_the_train_and_the_camera_sees_where_the_train_went_this_frame()
    {
        (CameraRigScene s, OrbitCamera orbit, Train train) = Following();
        using (s)
        {
            Vector3 before = orbit.offSet;
            s.Input.MouseDown(0);
            // The press gets its own frame, so the jump to x = 740 is a movement with the button
            // already held.
            s.Frames(1);
            s.Input.MoveMouse(740f, 360f);
            s.Frames(1);

            // 100 pixels give 10 on the "Mouse X" axis, times the turning speed in degrees.
            Vector3 turned = Vector3.Transform(before, Rotations.AngleAxis(10f * orbit.speed, Vector3.UnitY));
            Assert.True(Vector3.Distance(turned, orbit.offSet) < 1e-4f);
            AssertFollows(orbit, train.Transform);
        }
    }

    [Fact]
    public void One_finger_on_Android_circles_the_train_about_the_vertical_only()
    {
        (CameraRigScene s, OrbitCamera orbit, Train train) = Following(RuntimePlatform.Android);
        using (s)
        {
            Vector3 before = orbit.offSet;
            s.Input.TouchDown(0, new Vector2(640f, 360f));
            s.Frames(1);
            s.Input.TouchMove(0, new Vector2(700f, 380f));
            s.Frames(1);

            // Just the direction of the swipe counts, not its length: (60, 20) normalized has an X
            // of about 0.949, so a slanted swipe turns a little less than a level one.
            float degrees = orbit.speed * orbit.speed * s.FrameTime * 0.5f * Vector2.Normalize(new Vector2(60f, 20f)).X;
            Vector3 turned = Vector3.Transform(before, Rotations.AngleAxis(degrees, Vector3.UnitY));
            Assert.True(Vector3.Distance(turned, orbit.offSet) < 1e-5f);
            AssertFollows(orbit, train.Transform);
        }
    }

    [Theory]
    [InlineData(100f, -1)] // fingers apart: closer
    [InlineData(-100f, 1)] // fingers together: farther
    [InlineData(2000f, -1)]
    public void Two_fingers_on_Android_pinch_the_follow_distance_by_at_most_the_zoom_speed_a_frame(float spread, int direction)
    {
        (CameraRigScene s, OrbitCamera orbit, Train train) = Following(RuntimePlatform.Android);
        using (s)
        {
            var a = new Vector2(540f, 360f);
            var b = new Vector2(740f, 360f);
            s.Input.TouchDown(0, a).TouchDown(1, b);
            s.Frames(1);
            for (int i = 0; i < 4; i++)
            {
                float before = orbit.currentZoom;
                // The second finger alone moves, a quarter of the spread each frame: for 100 the
                // gap grows from 200 to 225, 250, 275 and 300 pixels.
                b += new Vector2(spread / 4f, 0f);
                s.Input.TouchMove(1, b);
                s.Frames(1);
                float change = orbit.currentZoom - before;
                Assert.True(MathF.Abs(change) <= orbit.ZoomSpeed + 1e-5f);
                Assert.InRange(orbit.currentZoom, orbit.MinZoom, orbit.MaxZoom);
                // At a limit the zoom may have nowhere left to go and the change may be zero, so
                // the direction is compared strictly between the limits.
                if (orbit.currentZoom > orbit.MinZoom && orbit.currentZoom < orbit.MaxZoom) Assert.Equal(direction, Math.Sign(change));
                // The height part of the offset stays at its starting value, about -0.482, so a
                // pinch must not tilt the view.
                Assert.Equal(0f, orbit.offSet.Y - Vector3.Normalize(new Vector3(0f, -0.55f, 1f)).Y, 4);
                AssertFollows(orbit, train.Transform);
            }
        }
    }
}
