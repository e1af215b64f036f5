using CarpetRails.Content.Levels;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;

namespace CarpetRails.Scenes;

/// <summary>
/// The level scene, opened by its name: the building scene with the level screen over it, the level manager,
/// and last the level set-up, whose creation step replays the pending level once every other part stands.
/// </summary>
public static class LevelScene
{
    public const string Name = EntranceUI.LevelSceneName;
    public const int BuildIndex = 2;

    public sealed record Parts(BuildingScene Building, LevelScreenBuilder.LevelScreen Screen, LevelManager Manager, LevelDataManager Setup);

    public static void Build() => BuildScene();

    public static Parts BuildScene()
    {
        if (GameDataManager.instance == null && Objects.FindObjectOfType<GameDataManager>(includeInactive: true) == null)
            EntranceScene.CreatePersistentSingletons();
        GameDataManager store = GameDataManager.instance ?? Objects.FindObjectOfType<GameDataManager>(includeInactive: true);
        if (store != null) store.collectablePrefab ??= LevelTemplates.Collectable;

        LevelManager manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        BuildingScene building = BuildingScene.Build();
        LevelScreenBuilder.LevelScreen screen = LevelScreenBuilder.Build();
        LevelScreenBuilder.MakeRoomForBudget(building.Screen, screen);
        LevelDataManager setup = new GameObject("LevelDataManager").AddComponent<LevelDataManager>();
        return new Parts(building, screen, manager, setup);
    }
}
