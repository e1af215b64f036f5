/*
 * Checks how the camera manager walks through its view styles in a headless rig scene: which style
 * comes next, which camera is switched on and what the shown camera does. Each test builds its own
 * CameraRigScene, and the style tests call ChangeStyle as a press would, then step frames before
 * they look. The expected rows give the cycle RTS, TRAINVIEW, FREEFLY, IZO and back to RTS, with
 * the train view passed over while there is no train and free flying left out on Android.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Interaction;

public class CameraStyleTests
{
    /// <summary>
    /// The fallback arm returns the IZO camera, so a style without an arm of its own would be
    /// compared with that one too.
    /// </summary>
    private static Camera CameraOf(CameraManager m, ViewStyle style) => style switch
    {
        ViewStyle.RTS => m.rtsCamera,
        ViewStyle.TRAINVIEW => m.trainViewCamera,
        ViewStyle.FREEFLY => m.freeFlyCamera,
        _ => m.izoCamera,
    };

    /// <summary>
    /// The last column counts the no-train messages, one for each time the cycle passes the train
    /// view without a train. Four desktop presses with no trains go FREEFLY, IZO, RTS, FREEFLY,
    /// which passes it twice, so 2 is expected.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 0, 1, ViewStyle.FREEFLY, 1)]
    [InlineData(RuntimePlatform.Desktop, 0, 2, ViewStyle.IZO, 1)]
    [InlineData(RuntimePlatform.Desktop, 0, 3, ViewStyle.RTS, 1)]
    [InlineData(RuntimePlatform.Desktop, 0, 4, ViewStyle.FREEFLY, 2)]
    [InlineData(RuntimePlatform.Android, 0, 1, ViewStyle.IZO, 1)]
    [InlineData(RuntimePlatform.Android, 0, 2, ViewStyle.RTS, 1)]
    [InlineData(RuntimePlatform.Desktop, 2, 1, ViewStyle.TRAINVIEW, 0)]
    [InlineData(RuntimePlatform.Desktop, 2, 2, ViewStyle.FREEFLY, 0)]
    [InlineData(RuntimePlatform.Desktop, 2, 3, ViewStyle.IZO, 0)]
    [InlineData(RuntimePlatform.Desktop, 2, 4, ViewStyle.RTS, 0)]
    [InlineData(RuntimePlatform.Android, 1, 1, ViewStyle.TRAINVIEW, 0)]
    [InlineData(RuntimePlatform.Android, 1, 2, ViewStyle.IZO, 0)]
    [InlineData(RuntimePlatform.Android, 1, 3, ViewStyle.RTS, 0)]
    public void Each_press_steps_to_the_next_style_that_can_be_shown_and_exactly_one_camera_is_on(
        RuntimePlatform platform, int trains, int presses, ViewStyle expected, int noTrainLogs)
    {
        using var s = new CameraRigScene(platform);
        for (int i = 0; i < trains; i++) s.AddTrain("Train " + i, new Vector3(3f * i, 0f, 0f));
        for (int i = 0; i < presses; i++)
        {
            s.Manager.ChangeStyle();
            s.Frames(1);
        }

        CameraManager m = s.Manager;
        Assert.Equal(expected, m.selectedStyle);
        Assert.Equal(expected, m.styles[m.activeIndex]);
        Assert.Same(CameraOf(m, expected), m.activeCamera);
        // The RTS camera is read through its parent, the other three through their own objects;
        // ActiveInHierarchy also turns false when an ancestor is off.
        bool[] on =
        {
            m.rtsCamera.Transform.Parent.GameObject.ActiveInHierarchy, m.trainViewCamera.GameObject.ActiveInHierarchy,
            m.freeFlyCamera.GameObject.ActiveInHierarchy, m.izoCamera.GameObject.ActiveInHierarchy,
        };
        Assert.Single(on, true);
        Assert.True(m.activeCamera.IsActiveAndEnabled);
        Assert.Equal(noTrainLogs, s.World.Log.Count(CameraManager.NoTrainMessage));
        if (expected == ViewStyle.TRAINVIEW) Assert.Same(s.Trains.trains[0].Transform, m.trainViewCamera.GetComponent<OrbitCamera>().target);
    }

    [Fact]
    public void Only_the_shown_camera_answers_the_player()
    {
        using var s = new CameraRigScene();
        s.Manager.ChangeStyle(); // free-flying: the strategy rig is off and ignores the keys
        s.Frames(1);
        Vector3 rig = s.Rig.Position;
        Vector3 flying = s.Manager.freeFlyCamera.Transform.Position;
        s.Input.KeyDown(KeyCode.D);
        s.Frames(10);

        Assert.Equal(rig, s.Rig.Position);
        Assert.NotEqual(flying, s.Manager.freeFlyCamera.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_post_processing_volume_follows_the_saved_setting_when_the_scene_starts(bool on)
    {
        using var s = new CameraRigScene(postProcessing: on);
        Assert.Equal(on, Objects.FindObjectOfType<PostProcessVolume>().Enabled);
    }

    [Fact]
    public void The_train_follow_camera_keeps_the_train_it_was_given_when_its_style_was_entered()
    {
        using var s = new CameraRigScene();
        var first = s.AddTrain("Red train", new Vector3(5f, 0f, 5f));
        s.Manager.ChangeStyle();
        s.Frames(1);
        s.AddTrain("Blue train", new Vector3(-5f, 0f, -5f));
        // Reversing puts the blue train at index 0, where a newly entered train view takes its
        // target from. The target must still be the red one, which shows it is picked on entry and
        // not looked up again each frame.
        s.Trains.trains.Reverse();
        s.Frames(3);

        Assert.Same(first.Transform, s.Manager.trainViewCamera.GetComponent<OrbitCamera>().target);
        Vector3 look = Vector3.Normalize(first.Transform.Position - s.Manager.trainViewCamera.Transform.Position);
        Assert.True(Vector3.Distance(look, s.Manager.trainViewCamera.Transform.Forward) < 1e-4f);
    }
}
