/*
 * Checks the strategy camera: a rig that pans and turns over the carpet, with a camera on it that
 * zooms by moving along its local place or, when orthographic, by its size. The desktop tests use
 * screen edges, keys, wheel and right button; the Android ones use one finger to pan and two to
 * zoom and turn. They share a pattern: build a scene, note the rig or camera place, script input,
 * run frames and compare. State that must be there when the components start, such as a camera
 * height, a button panel or the placing flag, goes in through beforeStart, which runs before the
 * scene's first frame.
 */
using CarpetRails.Scenery;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Interaction;

public class CameraRtsTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, well away from the edge strips, so a pointer here does
    /// not pan.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    [Theory]
    [InlineData(0f, 360f, -1, 0)] // left strip
    [InlineData(24.9f, 360f, -1, 0)]
    [InlineData(25f, 360f, 0, 0)] // just past the strip
    [InlineData(1279f, 360f, 1, 0)] // right strip
    [InlineData(640f, 719f, 0, 1)] // top strip: away from the viewer
    [InlineData(640f, 0f, 0, -1)] // bottom strip
    [InlineData(0f, 0f, -1, -1)] // corner: left and back at once
    [InlineData(1279f, 719f, 1, 1)]
    [InlineData(640f, 360f, 0, 0)]
    public void The_mouse_resting_in_a_screen_edge_strip_pans_the_rig_that_way(float x, float y, int sx, int sz)
    {
        using var s = new CameraRigScene();
        Vector3 before = s.Rig.Position;
        s.Input.MoveMouse(x, y);
        s.Frames(10);
        Vector3 moved = s.Rig.Position - before;

        // Rounding comes first so that float noise counts as zero; the bare sign of a tiny
        // leftover would be 1 or -1.
        Assert.Equal(sx, Math.Sign(Math.Round(moved.X, 4)));
        Assert.Equal(sz, Math.Sign(Math.Round(moved.Z, 4)));
        Assert.Equal(0f, moved.Y);
        // Ten frames at 25 units a second. The corner rows pass through here too, so moving back
        // or away at the same time must not slow the sideways pan.
        if (sx != 0) Assert.Equal(10 * 25f * s.FrameTime, MathF.Abs(moved.X), 3);
    }

    [Theory]
    [InlineData(0f, KeyCode.W, 0, 1)]
    [InlineData(0f, KeyCode.D, 1, 0)]
    [InlineData(90f, KeyCode.W, 1, 0)] // turned to face +x, forward is +x
    [InlineData(90f, KeyCode.D, 0, -1)]
    [InlineData(180f, KeyCode.D, -1, 0)]
    public void The_keys_pan_along_the_rigs_own_heading_and_win_over_a_screen_edge(float yaw, KeyCode key, int sx, int sz)
    {
        using var s = new CameraRigScene();
        // A positive yaw turns forward from +z toward +x. At 90 degrees the rig's right is
        // therefore -z, which is why D expects (0, -1) there.
        s.Rig.Rotation = Rotations.Euler(0f, yaw, 0f);
        Vector3 before = s.Rig.Position;
        // The pointer rests in the left strip all along.
        s.Input.MoveMouse(0f, 360f).KeyDown(key);
        s.Frames(20);
        Vector3 moved = s.Rig.Position - before;

        // In the first row W expects no sideways movement at all; if the left strip were added to
        // the key, X would come out negative.
        Assert.Equal(sx, Math.Sign(Math.Round(moved.X, 3)));
        Assert.Equal(sz, Math.Sign(Math.Round(moved.Z, 3)));
        Assert.Equal(0f, moved.Y);
    }

    [Theory]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.S)]
    public void However_long_the_player_pans_the_rig_stays_inside_the_house_box_and_looks_at_the_carpet(KeyCode key)
    {
        using var s = new CameraRigScene();
        PlayGround carpet = Objects.FindObjectOfType<PlaygroundManager>().playground;
        s.Input.KeyDown(key);
        // Long enough for the rig to run into a limit from its starting place, which the equality
        // check below confirms.
        s.Frames(600);
        Vector3 p = s.Rig.Position;

        Assert.InRange(p.X, s.House.minX, s.House.maxX);
        Assert.InRange(p.Z, s.House.minZ, s.House.maxZ);
        // The point the camera looks at stops at the carpet's edge, so the carpet stays in the middle of the view.
        Assert.InRange(p.X, carpet.minX, carpet.maxX);
        Assert.InRange(p.Z, carpet.minZ, carpet.maxZ);
        // The rig must stand exactly on an edge of the carpet. Without this the range checks would
        // also pass for a rig that never moved.
        Assert.True(p.X == carpet.minX || p.X == carpet.maxX || p.Z == carpet.minZ || p.Z == carpet.maxZ);
        Assert.Equal(SceneRig.Height, p.Y);
    }

    /// <summary>A pan crosses the same share of the view however far the camera is zoomed: zoomed in it goes slower.</summary>
    [Fact]
    public void Panning_speed_follows_the_zoom()
    {
        // Returns the distance panned in 30 frames divided by the camera's distance from the rig,
        // each time in a fresh scene, so the two measurements share nothing.
        float Pan(int wheelSteps, out float distance)
        {
            using var s = new CameraRigScene();
            for (int i = 0; i < wheelSteps; i++)
            {
                s.Input.Scroll(1f);
                s.Frames(1);
            }
            // The idle frames let the zoom come to rest, so the distance read next holds for the
            // whole pan.
            s.Frames(60);
            distance = s.RtsCamera.LocalPosition.Length();
            Vector3 from = s.Rig.Position;
            s.Input.KeyDown(KeyCode.D);
            s.Frames(30);
            s.Input.KeyUp(KeyCode.D);
            return Vector3.Distance(from, s.Rig.Position) / distance;
        }
        float opening = Pan(0, out float far), zoomedIn = Pan(40, out float near);
        // If the wheel had done nothing, both runs would be alike and the ratio below would be 1
        // without proving anything.
        Assert.True(near < 0.7f * far, $"the wheel should have zoomed in ({far} to {near})");
        // Also keeps the division below away from a pan of zero.
        Assert.True(opening > 0.05f, $"the view should pan ({opening})");
        // Per unit of camera distance, the pan is the same.
        Assert.InRange(zoomedIn / opening, 0.9f, 1.1f);
    }

    [Fact]
    public void A_rig_above_the_box_is_brought_down_to_its_ceiling_by_the_next_pan_step()
    {
        using var s = new CameraRigScene();
        // No key is held and the pointer has not been moved, so the height limit must apply on an
        // idle frame as well.
        s.Rig.Position = new Vector3(0f, 100f, 0f);
        s.Frames(1);
        Assert.Equal(s.House.maxY, s.Rig.Position.Y);
    }

    [Theory]
    [InlineData(100f, 0f, -25f)]
    [InlineData(-100f, 0f, 25f)]
    [InlineData(0f, 120f, 0f)] // only sideways movement turns
    public void Dragging_with_the_right_button_turns_the_rig_about_the_vertical(float dx, float dy, float degrees)
    {
        using var s = new CameraRigScene();
        s.Input.MouseDown(1);
        s.Frames(1);
        // The drag arrives in two halves, so the turn must add up from frame to frame.
        s.Input.MoveMouse(Centre + new Vector2(dx / 2f, dy / 2f));
        s.Frames(1);
        s.Input.MoveMouse(Centre + new Vector2(dx, dy));
        s.Frames(1);
        // The pointer moves on in the same frame as the release. If that movement still counted,
        // the rig would end up at about three times the expected angle.
        s.Input.MouseUp(1).MoveMouse(Centre + new Vector2(dx * 3f, 0f));
        s.Frames(1);

        // rotationSpeed × frame time × movementTime per pixel.
        Assert.Equal(Mathf.WrapAngle(degrees * 60f * s.FrameTime), Mathf.WrapAngle(s.Rig.EulerAngles.Y), 2);
        Assert.Equal(0f, Mathf.WrapAngle(s.Rig.EulerAngles.X), 3);
    }

    [Theory]
    [InlineData(34f, 1f, true)]
    [InlineData(34f, -1f, true)]
    [InlineData(10.2f, 1f, true)]
    [InlineData(10f, 1f, false)] // the target would sit on the lower limit
    [InlineData(9f, 1f, false)]
    [InlineData(41.9f, -1f, true)]
    [InlineData(42f, -1f, false)] // the target would sit on the upper limit
    public void A_wheel_step_eases_the_camera_toward_its_target_unless_the_target_reaches_a_zoom_limit(float height, float notches, bool moves)
    {
        // The height is set before the first frame, so the controller starts from it; moving the
        // camera later could disagree with the target the controller already holds.
        using var s = new CameraRigScene(beforeStart: c => c.RtsCamera.LocalPosition = new Vector3(0f, height, -height * 0.9f));
        Vector3 before = s.RtsCamera.LocalPosition;
        s.Input.Scroll(notches);
        s.Frames(1);
        Vector3 after = s.RtsCamera.LocalPosition;

        // One frame covers just the share frame time × movementTime of a full step. A refused step
        // must leave the camera exactly where it was, not move it part of the way to the limit.
        Vector3 expected = moves ? before - s.Rts.zoomAmount * notches * (s.FrameTime * s.Rts.movementTime) : before;
        Assert.Equal(expected.Y, after.Y, 4);
        Assert.Equal(expected.Z, after.Z, 4);
        // The stored target equals the place reached, so a notch leaves no travel over for later
        // frames.
        Assert.Equal(after, s.Rts.newZoom);
    }

    [Fact]
    public void The_wheel_zooms_in_at_once_on_the_first_notch()
    {
        // Starts from the scene's own opening camera place instead of a chosen height, to show
        // that the opening view is not already stuck at a zoom limit.
        using var s = new CameraRigScene();
        float before = s.RtsCamera.LocalPosition.Y;
        s.Input.Scroll(1f);
        s.Frames(1);
        Assert.True(s.RtsCamera.LocalPosition.Y < before);
    }

    /// <summary>
    /// One notch changes the size by 0.8333 in a frame. The amount scrolled matters here: ten
    /// frames of a single notch would only get from 20 to about 11.67, so reaching 4 takes the
    /// larger scroll.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 20f - 0.8333f)]
    [InlineData(-1f, 1, 20f + 0.8333f)]
    [InlineData(5f, 10, 4f)] // clamped to the smallest size
    [InlineData(-5f, 10, 30f)]
    public void An_orthographic_strategy_camera_zooms_by_its_size_within_the_limits(float notches, int frames, float size)
    {
        using var s = new CameraRigScene(beforeStart: c =>
        {
            c.Manager.rtsCamera.Orthographic = true;
            c.Manager.rtsCamera.OrthographicSize = 20f;
        });
        Vector3 place = s.RtsCamera.LocalPosition;
        for (int i = 0; i < frames; i++)
        {
            s.Input.Scroll(notches);
            s.Frames(1);
        }
        Assert.Equal(size, s.Manager.rtsCamera.OrthographicSize, 3);
        Assert.Equal(size, s.Rts.ortographicZoom, 3);
        // The size does all the zooming; the camera itself must not move on its rig.
        Assert.Equal(place, s.RtsCamera.LocalPosition);
    }

    [Fact]
    public void On_the_desktop_the_keys_pan_over_the_buttons_too_but_the_wheel_over_them_only_scrolls_them()
    {
        using var s = new CameraRigScene(beforeStart: c => c.LeftPanel());
        // The panel covers x from 0 to 320. At 100 the pointer is over it but outside the 25-pixel
        // edge strip, so any pan comes from the key.
        s.Input.MoveMouse(100f, 360f);
        s.Frames(1);
        // Confirms the setup: unless the pointer counts as over the buttons, the unchanged height
        // below would prove nothing.
        Assert.True(TouchUtility.IsPointerOverUIObject());
        Vector3 rig = s.Rig.Position;
        float height = s.RtsCamera.LocalPosition.Y;

        s.Input.Scroll(1f).KeyDown(KeyCode.D);
        s.Frames(5);

        Assert.Equal(height, s.RtsCamera.LocalPosition.Y);
        Assert.True(s.Rig.Position.X > rig.X);

        // The same wheel away from the panel zooms.
        s.Input.KeyUp(KeyCode.D).MoveMouse(640f, 360f);
        // The pointer gets a frame to leave the panel before the wheel turns again.
        s.Frames(1);
        s.Input.Scroll(1f);
        s.Frames(5);
        Assert.True(s.RtsCamera.LocalPosition.Y < height);
    }

    // ------------------------------------------------------------------ Android

    [Fact]
    public void One_finger_drags_the_carpet_so_the_point_under_it_stays_under_it()
    {
        using var s = new CameraRigScene(RuntimePlatform.Android);
        Camera cam = s.Manager.rtsCamera;
        var from = new Vector2(640f, 300f);
        var to = new Vector2(760f, 380f);
        // The ground point under the finger is taken before the touch, while the rig still stands
        // at its start.
        Vector3 grabbed = s.Ground(cam, from);

        s.Input.TouchDown(0, from);
        s.Frames(1);
        s.Input.TouchMove(0, (from + to) / 2f);
        s.Frames(1);
        s.Input.TouchMove(0, to);
        s.Frames(1);

        // The rig has moved by now, so the same carpet point has to be found again from the new
        // finger position.
        Vector3 under = s.Ground(cam, to);
        Assert.Equal(grabbed.X, under.X, 2);
        Assert.Equal(grabbed.Z, under.Z, 2);
        Assert.Equal(SceneRig.Height, s.Rig.Position.Y);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void One_finger_does_not_pan_while_an_object_is_being_placed_or_the_finger_is_on_a_button(bool placing, bool onButton)
    {
        using var s = new CameraRigScene(RuntimePlatform.Android, c =>
        {
            if (onButton) c.LeftPanel();
            c.Placement.isPlacing = placing;
        });
        Vector3 rig = s.Rig.Position;
        // This point and the end of the move, (250, 420), both lie over the left panel when there
        // is one. In the placing row there is no panel, so the flag alone has to stop the pan.
        var from = new Vector2(100f, 360f);
        s.Input.TouchDown(0, from);
        s.Frames(1);
        s.Input.TouchMove(0, from + new Vector2(150f, 60f));
        s.Frames(1);
        Assert.Equal(rig, s.Rig.Position);
    }

    /// <summary>
    /// The fingers land in one frame and move in the next, which gives the controller a previous
    /// position to compare with. They stay down afterwards, so a caller that goes on to other
    /// touches must lift them first.
    /// </summary>
    private static void Pinch(CameraRigScene s, Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1)
    {
        s.Input.TouchDown(0, a0).TouchDown(1, b0);
        s.Frames(1);
        s.Input.TouchMove(0, a1).TouchMove(1, b1);
        s.Frames(1);
    }

    [Fact]
    public void Spreading_two_fingers_brings_the_camera_toward_the_first_finger_and_twisting_them_turns_it()
    {
        using var s = new CameraRigScene(RuntimePlatform.Android);
        Camera cam = s.Manager.rtsCamera;
        var a = new Vector2(560f, 360f);
        var b = new Vector2(720f, 360f);
        s.Input.TouchDown(0, a).TouchDown(1, b);
        s.Frames(1);
        Vector3 before = cam.Transform.Position;
        var b1 = new Vector2(800f, 400f);
        // The ground points are worked out before the move is run, because the camera they are
        // projected through changes in that frame.
        Vector3 p1 = s.Ground(cam, a);
        float ratio = Vector3.Distance(p1, s.Ground(cam, b1)) / Vector3.Distance(p1, s.Ground(cam, b));
        s.Input.TouchMove(1, b1);
        s.Frames(1);

        // Makes sure the fingers really spread, so that the distance check below tests a zoom and
        // not a standstill.
        Assert.True(ratio > 1.2f);
        // Dividing by the ratio means that when the gap on the ground doubles, the camera's
        // distance to the first finger's point halves.
        Assert.Equal(Vector3.Distance(before, p1) / ratio, Vector3.Distance(cam.Transform.Position, p1), 2);
        // The second finger rises 40 pixels over a width of 240, a twist of about 9 degrees on the
        // screen, which must show up as a turn.
        Assert.NotEqual(0f, Mathf.WrapAngle(cam.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void A_two_finger_jump_of_more_than_tenfold_in_one_frame_is_ignored()
    {
        using var s = new CameraRigScene(RuntimePlatform.Android);
        Vector3 place = s.RtsCamera.LocalPosition;
        Vector3 look = s.RtsCamera.Forward;
        // The first finger's jump pans the rig; the camera keeps its place on the rig.
        Pinch(s, new Vector2(636f, 360f), new Vector2(644f, 360f), new Vector2(300f, 360f), new Vector2(980f, 360f));
        Assert.True(Vector3.Distance(place, s.RtsCamera.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(look, s.RtsCamera.Forward) < 1e-4f);
    }

    [Fact]
    public void Two_fingers_still_zoom_while_placing_once_a_pan_has_found_the_ground_but_not_before()
    {
        using var s = new CameraRigScene(RuntimePlatform.Android, c => c.Placement.isPlacing = true);
        Vector3 start = s.RtsCamera.Position;
        Pinch(s, new Vector2(560f, 360f), new Vector2(720f, 360f), new Vector2(520f, 360f), new Vector2(760f, 360f));
        // No one-finger pan has happened yet in this scene, so the pinch has no ground to work
        // from and must change nothing.
        Assert.Equal(start, s.RtsCamera.Position);
        s.Input.TouchUp(0).TouchUp(1);
        s.Frames(1);

        s.Placement.isPlacing = false;
        // A short touch with placing off is enough to find the ground; the finger does not need to
        // move.
        s.Input.TouchDown(0, Centre);
        s.Frames(1);
        s.Input.TouchUp(0);
        s.Frames(1);
        s.Placement.isPlacing = true;
        Pinch(s, new Vector2(560f, 360f), new Vector2(720f, 360f), new Vector2(520f, 360f), new Vector2(760f, 360f));
        Assert.NotEqual(start, s.RtsCamera.Position);
    }
}

internal static class SceneRig
{
    /// <summary>
    /// Read from the scene's own starting place, so the height checks follow it if the opening view
    /// is changed.
    /// </summary>
    public static float Height => CarpetRails.Scenes.SceneCameras.RigStart.Y;
}
