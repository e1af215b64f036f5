using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// Creates the persistent store object of the entrance scene. The game data manager is created before
/// the save-and-load component (which appends the player's levels to the manager's level list), and
/// the entrance scene creates this object before anything that reads the game data, so every creation
/// step afterwards finds the live data and the full level list.
/// </summary>
public static class GameDataStore
{
    public const string ObjectName = "GameDataStore";

    /// <summary>
    /// The store object with the manager, the saver and the snapshot manager, woken in that order once the
    /// fields are set (at once, or when the scene being built is complete). Catalogs and templates can be
    /// set on the returned manager.
    /// </summary>
    public static GameDataManager Create(CreatedLevels shippedLevels, GameData firstRunData) =>
        Create(shippedLevels, firstRunData, null);

    internal static GameDataManager Create(CreatedLevels shippedLevels, GameData firstRunData, Action<SaveAndLoadGameData> prepare)
    {
        var template = new Template(ObjectName, () =>
        {
            var store = new GameObject(ObjectName);
            var manager = store.AddComponent<GameDataManager>();
            manager.createdLevels = shippedLevels;
            var saver = store.AddComponent<SaveAndLoadGameData>();
            saver.startingGameData = firstRunData;
            manager.calmSceneDataManager = store.AddComponent<CalmSceneDataManager>();
            prepare?.Invoke(saver);
            return store;
        });
        return Objects.Instantiate(template).GetComponent<GameDataManager>();
    }
}
