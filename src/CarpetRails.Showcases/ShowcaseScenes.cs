using CarpetRails.Engine;

namespace CarpetRails.Showcases;

/// <summary>
/// The showcase scenes: galleries of the game's pieces, looks of the building scene and the benchmark scene.
/// They sit at build indices far above the game's own scenes.
/// </summary>
public static class ShowcaseScenes
{
    public const string Gallery = "gallery";
    public const int GalleryIndex = 100;
    public const string UiGallery = "ui-gallery";
    public const int UiGalleryIndex = 101;

    public static void Register(World world)
    {
        world.Scenes.Register(GalleryIndex, Gallery, GalleryScene.Build);
        world.Scenes.Register(UiGalleryIndex, UiGallery, UiGalleryScene.Build);
        RailGallery.Register(world);
        TrainGallery.Register(world);
        CarpetGallery.Register(world);
        SceneryGallery.Register(world);
        FreeBuildBenchScene.Register(world);
        LookShowcase.Register(world);
        GameScreenShowcase.Register(world);
        EconomyShowcase.Register(world);
    }
}
