using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenery;

namespace CarpetRails.Showcases;

/// <summary>
/// Showcase of the scenery ("scenery"): every kind on the plain carpet, labelled, with the trees and stones
/// along the back; in front, a station and a passenger platform on either side of a stretch of track, the
/// round platform, and a chosen spruce glowing.
/// </summary>
public static class SceneryGallery
{
    public const string Name = "scenery";
    public const int BuildIndex = 130;

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    public static void Build()
    {
        World.Current.Ambient = new Color(0.46f, 0.45f, 0.47f);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = SceneCameras.Sky;
        cameraObject.Transform.Position = new Vector3(0f, 18f, -25f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.5f));

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.84f);
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);

        Objects.Instantiate(CarpetTemplates.For(PlaygroundType.CarpetDull), Vector3.Zero, Quaternion.Identity);
        var manager = new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        RailLabels labels = Labels();

        // The trees and stones in a row at the back.
        EnvType[] back = { EnvType.R0, EnvType.R1, EnvType.OT, EnvType.ST, EnvType.Juniper, EnvType.Sycamore, EnvType.Beech };
        for (int i = 0; i < back.Length; i++)
        {
            var at = new Vector3(-15f + i * 5f, 0f, 6f);
            Place(manager, back[i], at, 0f);
            labels.Add(at + new Vector3(0f, 0f, -2f), SceneryTemplates.Describe(back[i]).Name);
        }

        // A stretch of track with the station behind it and a passenger platform in front.
        for (int i = 0; i < 3; i++)
            Objects.Instantiate(RailTemplates.For(RailType.A), new Vector3(-18f + i * RailUnits.Straight, 0f, -6f), Quaternion.Identity);
        Place(manager, EnvType.TrainStation, new Vector3(-12f, 0f, -6f + 0.75f + 2.2f), 0f);
        Place(manager, EnvType.PassangerPlatform, new Vector3(-12f, 0f, -6f - 0.75f - 0.85f), 0f);
        labels.Add(new Vector3(-12f, 0f, -9.6f), "Train station, Passenger platform");

        Place(manager, EnvType.cylinderPlatform, new Vector3(-1f, 0f, -4.5f), 0f);
        labels.Add(new Vector3(-1f, 0f, -7f), SceneryTemplates.Describe(EnvType.cylinderPlatform).Name);

        // A few trees turned by the rotate button, and one chosen.
        Place(manager, EnvType.Beech, new Vector3(6f, 0f, -3f), 90f);
        Place(manager, EnvType.OT, new Vector3(9.5f, 0f, -1.5f), 180f);
        Place(manager, EnvType.Juniper, new Vector3(8f, 0f, -5.5f), 0f);
        EnvironmentObject chosen = Place(manager, EnvType.ST, new Vector3(14.5f, 0f, -5f), 0f);
        chosen.Glow(true);
        labels.Add(new Vector3(14.5f, 0f, -7.3f), "chosen");
    }

    private static EnvironmentObject Place(EnvironmentManager manager, EnvType type, Vector3 at, float heading)
    {
        EnvironmentObject e = Objects.Instantiate(SceneryTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
        manager.AddEnv(e);
        return e;
    }

    private static RailLabels Labels()
    {
        var canvasObject = new GameObject("Labels");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var labelObject = new GameObject("Scenery Labels");
        labelObject.Transform.SetParent(canvasObject.Transform, false);
        labelObject.AddComponent<RectTransform>().Stretch();
        return labelObject.AddComponent<RailLabels>();
    }
}
