using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Engine;
using CarpetRails.Interaction;

namespace CarpetRails.Scenes;

/// <summary>
/// The cameras of a building scene: the house box, the strategy rig (shown first), the train-follow camera,
/// the free-flying camera, the isometric camera, their manager and the post-processing volume.
/// </summary>
public static class SceneCameras
{
    /// <summary>Where the strategy rig stands when the scene opens: the whole carpet is in view at 16:9.</summary>
    public static readonly Vector3 RigStart = new(0f, 1f, -1f);
    /// <summary>The strategy camera's place on its rig: up and back, looking down at the rig's point.</summary>
    public static readonly Vector3 RtsCameraOffset = new(0f, 34f, -30f);

    public static CameraManager Build()
    {
        var house = new GameObject("House").AddComponent<HouseManager>();
        // The rigs keep over the carpet; the free-flying camera may go as low as a toy's eye and as high as the
        // strategy camera zoomed right out.
        house.minX = -CarpetTemplates.Width / 2f;
        house.maxX = CarpetTemplates.Width / 2f;
        // Room behind the near edge for the strategy camera, which hangs back from the point it looks at.
        house.minZ = -CarpetTemplates.Depth / 2f - 13f;
        house.maxZ = CarpetTemplates.Depth / 2f;
        house.minY = 0.6f;
        house.maxY = 52f;

        var rig = new GameObject("RTS Rig");
        rig.Transform.Position = RigStart;
        var rtsObject = new GameObject("RTS Camera") { Tag = "MainCamera" };
        rtsObject.Transform.SetParent(rig.Transform, false);
        rtsObject.Transform.LocalPosition = RtsCameraOffset;
        rtsObject.Transform.LookAt(rig.Transform.Position);
        Camera rts = Perspective(rtsObject, 50f);
        RTSCameraController controller = rig.AddComponent<RTSCameraController>();
        controller.cameraTransform = rig.Transform;
        controller.Camera = rts;
        // The wheel eases the camera toward the rig's point and away, between a close look and the whole carpet.
        controller.zoomAmount = new Vector3(0f, 8f, -7.06f);
        controller.minZoom = 2f;
        controller.maxZoom = 50f;
        controller.minOrtoSize = 4f;
        controller.maxOrtoSize = 30f;

        var trainObject = new GameObject("Train View Camera");
        Camera trainView = Perspective(trainObject, 55f);
        OrbitCamera orbit = trainObject.AddComponent<OrbitCamera>();
        orbit.Camera = trainView;
        orbit.offSet = Vector3.Normalize(new Vector3(0f, -0.55f, 1f));
        trainObject.SetActive(false);

        var flyObject = new GameObject("Free Fly Camera");
        Perspective(flyObject, 60f);
        flyObject.AddComponent<FreeFlyCamera>();
        flyObject.SetActive(false);

        var izoObject = new GameObject("Isometric Camera");
        Camera izo = izoObject.AddComponent<Camera>();
        izo.Orthographic = true;
        izo.OrthographicSize = 22f;
        izo.BackgroundColor = Sky;
        izoObject.Transform.Rotation = Rotations.Euler(35.264f, 45f, 0f);
        izoObject.Transform.Position = -izoObject.Transform.Forward * 80f;
        izoObject.SetActive(false);

        var cabObject = new GameObject("Cab View Camera");
        Camera cab = Perspective(cabObject, 68f);
        cab.NearClipPlane = 0.05f;
        cabObject.AddComponent<CabViewCamera>().Camera = cab;
        cabObject.SetActive(false);

        new GameObject("Post Processing").AddComponent<PostProcessVolume>();

        var managerObject = new GameObject("Camera Manager");
        // The ears stay in the room whichever camera is shown.
        managerObject.AddComponent<AudioListener>();
        CameraManager manager = managerObject.AddComponent<CameraManager>();
        manager.rtsCamera = rts;
        manager.trainViewCamera = trainView;
        manager.freeFlyCamera = flyObject.GetComponent<Camera>();
        manager.izoCamera = izo;
        manager.cabCamera = cab;
        manager.activeCamera = rts;
        return manager;
    }

    /// <summary>The colour of the room around the carpet.</summary>
    public static readonly Color Sky = new(0.78f, 0.88f, 0.97f);

    private static Camera Perspective(GameObject go, float fieldOfView)
    {
        Camera c = go.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        c.BackgroundColor = Sky;
        c.FarClipPlane = 400f;
        return c;
    }
}
