using CarpetRails.Engine;

namespace CarpetRails.Scenes;

/// <summary>
/// The scenes of the build, registered with a world by the executable. The entrance scene takes build index 0,
/// the Calm scene 1 and "LevelScene" will take its own index; the showcase scenes sit far above them.
/// </summary>
public static class GameScenes
{
    public const string Gallery = "gallery";
    public const int GalleryIndex = 100;
    public const string UiGallery = "ui-gallery";
    public const int UiGalleryIndex = 101;

    /// <summary>The scene a plain start opens.</summary>
    public static string DefaultScene => EntranceScene.Name;

    public static void Register(World world)
    {
        world.Scenes.Register(EntranceScene.BuildIndex, EntranceScene.Name, EntranceScene.Build);
        world.Scenes.Register(CalmScene.BuildIndex, CalmScene.Name, CalmScene.Build);
        world.Scenes.Register(GalleryIndex, Gallery, GalleryScene.Build);
        world.Scenes.Register(UiGalleryIndex, UiGallery, UiGalleryScene.Build);
        RailGallery.Register(world);
        TrainGallery.Register(world);
        CarpetGallery.Register(world);
        SceneryGallery.Register(world);
        FreeBuildBenchScene.Register(world);
        LookShowcase.Register(world);
        UI.GameScreenShowcase.Register(world);
    }
}
