/*
 * Sets up a small headless engine in which tests can start the game data store on a folder they
 * control and compare memory with disk. The constructor only registers two scenes; Start loads the
 * entrance, which creates the store and then a component that records what it can see of it.
 * WriteSave and ReadSave go straight to the save file, so a test can plant a save before Start or
 * check the bytes written later.
 */
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Data;

/// <summary>A headless engine with its own data folder, whose entrance scene creates the game data store.</summary>
public sealed class StoreWorld : IDisposable
{
    public const int EntranceScene = 0;
    public const int OtherScene = 1;

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public GameData FirstRun { get; } = FirstRunData.Create();
    public CreatedLevels Shipped { get; } = ShippedLevels(3);
    /// <summary>What a component created after the store saw in its creation step.</summary>
    public (GameData data, int levels) SeenByLaterComponent { get; private set; }
    /// <summary>
    /// Set this before Start, because the entrance scene reads it while it is being built.
    /// </summary>
    public Action<SaveAndLoadGameData> Prepare { get; set; }

    public StoreWorld(string folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "carpetrails-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Folder, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        });
        // This body runs when the scene loads, not here. The store is created before the Menu
        // object, so the reader's Awake finds both singletons in place.
        Host.World.Scenes.Register(EntranceScene, "Entrance", () =>
        {
            GameDataStore.Create(Shipped, FirstRun, Prepare);
            new GameObject("Menu").AddComponent<LaterReader>().world = this;
        });
        Host.World.Scenes.Register(OtherScene, "Calm", () => new GameObject("Ground"));
    }

    public string SavePath => Path.Combine(Folder, "gameData.gd");
    public string BackupPath => SavePath + ".bak";

    public GameDataManager Manager => GameDataManager.instance;
    public SaveAndLoadGameData Saver => SaveAndLoadGameData.instance;
    public GameData Data => SaveAndLoadGameData.instance.savedData;
    public EngineLog Log => Host.World.Log;
    /// <summary>
    /// Saves are counted by their log message, so changing that wording would break the count.
    /// </summary>
    public int Saves => Log.Count("Game saved");

    public StoreWorld Start()
    {
        Host.World.Scenes.LoadNow(EntranceScene);
        Host.Step();
        return this;
    }

    public void WriteSave(GameData data) => File.WriteAllBytes(SavePath, GameDataWriter.ToBytes(data));

    public GameData ReadSave() => GameDataReader.Read(File.ReadAllBytes(SavePath));

    public static CreatedLevels ShippedLevels(int count)
    {
        var shipped = new CreatedLevels();
        // Numbering starts at 1: a count of 3 gives "Shipped 1" to "Shipped 3" with level indexes
        // 1 to 3.
        for (int i = 1; i <= count; i++)
        {
            shipped.createdLevels.Add(new LevelData { levelName = $"Shipped {i}", levelIndex = i, levelSceneIndex = -1, isMaster = true, levelData = new CalmSceneData() });
        }
        return shipped;
    }

    /// <summary>
    /// The folder is deleted whether it was made here or passed in.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A menu component: reads the live data when it is created, as the entrance menu does when it starts.</summary>
    private sealed class LaterReader : Component
    {
        public StoreWorld world;

        /// <summary>
        /// The world field is assigned after AddComponent returns, so this needs Awake to run later
        /// than that call.
        /// </summary>
        protected override void Awake() =>
            world.SeenByLaterComponent = (SaveAndLoadGameData.instance.savedData, GameDataManager.instance.levels.Count);
    }
}
