using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;

namespace CarpetRails.Showcases;

/// <summary>
/// Showcases of the carpets and flyers: the four carpets side by side with one of each flyer on display,
/// and each carpet seen through the strategy camera with live clouds and balloons drifting over it.
/// </summary>
public static class CarpetGallery
{
    public const string Carpets = "carpets";
    public const int CarpetsIndex = 110;
    /// <summary>"carpet-puzzlecarpet", "carpet-carpetdull", "carpet-lion", "carpet-panda".</summary>
    public const string LivePrefix = "carpet-";
    public const int LiveIndex = 111;

    public static void Register(World world)
    {
        world.Scenes.Register(CarpetsIndex, Carpets, BuildOverview);
        foreach (PlaygroundType type in Enum.GetValues<PlaygroundType>())
            world.Scenes.Register(LiveIndex + (int)type, LivePrefix + type.ToString().ToLowerInvariant(), () => BuildLive(type));
    }

    /// <summary>All four carpets from above, flyers hanging still in front of them.</summary>
    public static void BuildOverview()
    {
        CarpetSetup.Build();
        float dx = CarpetTemplates.Width / 2f + 2f, dz = CarpetTemplates.Depth / 2f + 2f;
        (PlaygroundType type, Vector3 at)[] layout =
        {
            (PlaygroundType.PuzzleCarpet, new Vector3(-dx, 0f, dz)), (PlaygroundType.CarpetDull, new Vector3(dx, 0f, dz)),
            (PlaygroundType.Lion, new Vector3(-dx, 0f, -dz)), (PlaygroundType.Panda, new Vector3(dx, 0f, -dz)),
        };
        foreach ((PlaygroundType type, Vector3 at) in layout)
            Objects.Instantiate(CarpetTemplates.For(type), at, Quaternion.Identity);

        Display(FlyerTemplates.Cloud, new Vector3(-14f, 22f, -52f), 2.2f);
        Display(FlyerTemplates.Balloon, new Vector3(0f, 14f, -50f), 2.6f);
        Display(FlyerTemplates.FireBalloon, new Vector3(14f, 14f, -50f), 2.6f);

        var eye = new GameObject("Gallery Camera") { Tag = "MainCamera" };
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = SceneCameras.Sky;
        camera.FarClipPlane = 500f;
        eye.Transform.Position = new Vector3(0f, 78f, -90f);
        eye.Transform.LookAt(new Vector3(0f, 0f, -4f));
    }

    /// <summary>One carpet as a building scene shows it, with the flyers released over it.</summary>
    public static void BuildLive(PlaygroundType type)
    {
        CarpetSetup.Build(CarpetTemplates.For(type));
        SceneCameras.Build();
    }

    /// <summary>A flyer that stays where it is put, so it can be looked at.</summary>
    private static void Display(Template template, Vector3 at, float scale)
    {
        GameObject go = Objects.Instantiate(template, at, Rotations.Euler(0f, 20f, 0f));
        go.Transform.LocalScale = new Vector3(scale);
        foreach (InteractiveContent flyer in go.GetComponents<InteractiveContent>()) flyer.Enabled = false;
    }
}
