using CarpetRails.Content;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Scenery;

/// <summary>
/// A headless building scene with the game data store (own data folder, fresh singletons), the carpet
/// catalog, and whichever of the scene's carpet, flyer and camera parts a test builds.
/// </summary>
public sealed class BuildingSceneWorld : IDisposable
{
    private readonly string _folder;

    public HeadlessHost Host { get; }
    public ScriptedInput Input => Host.Input;
    public EngineLog Log => Host.World.Log;
    public GameData Saved => SaveAndLoadGameData.instance.savedData;
    public GameDataManager Store => GameDataManager.instance;

    public BuildingSceneWorld(RuntimePlatform platform = RuntimePlatform.Desktop, Action<GameData> settings = null, int seed = 7)
    {
        _folder = Path.Combine(Path.GetTempPath(), "carpetrails-scene-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, Platform = platform, RandomSeed = seed,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        });
        GameDataManager store = GameDataStore.Create(new CreatedLevels(), FirstRunData.Create());
        store.allPlaygrounds = Catalogs.Playgrounds();
        CarpetTemplates.FillCatalog(store.allPlaygrounds);
        settings?.Invoke(SaveAndLoadGameData.instance.savedData);
        // A pointer resting at a screen edge would pan the strategy camera.
        Input.MoveMouse(ScreenCentre);
    }

    public static readonly System.Numerics.Vector2 ScreenCentre = new(640f, 360f);

    public CarpetSetup.Parts Carpet(Template laidByLoader = null) => CarpetSetup.Build(laidByLoader);

    public CameraManager Cameras() => SceneCameras.Build();

    public void Frames(int n = 1) => Host.Step(n);

    public void Seconds(float s) => Host.Run(s);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
