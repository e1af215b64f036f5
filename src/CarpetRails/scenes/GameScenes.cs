using CarpetRails.Engine;

namespace CarpetRails.Scenes;

/// <summary>
/// The scenes of the build, registered with a world by the executable. The entrance scene takes build index 0,
/// the Calm scene 1 and "LevelScene" 2; the showcase scenes, registered by their own
/// project, sit far above them.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public static string DefaultScene => EntranceScene.Name;

    public static void Register(World world)
    {
        world.Scenes.Register(EntranceScene.BuildIndex, EntranceScene.Name, EntranceScene.Build);
        world.Scenes.Register(CalmScene.BuildIndex, CalmScene.Name, CalmScene.Build);
        world.Scenes.Register(LevelScene.BuildIndex, LevelScene.Name, LevelScene.Build);
    }
}
