/*
 * Runs a headless game world against a data folder so tests can lay track, place trains and
 * scenery, save, and then look at what survives. The constructor opens the entrance scene first,
 * and OpenFreeBuild loads the scene where rails, trains and scenery are placed. Restart disposes
 * the host and opens another on the same folder, so state passes between the two runs through the
 * files there. The lookups and placing helpers search the scene when called, so they need a loaded
 * scene that holds the manager they ask for.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Data;

/// <summary>
/// The game as the executable runs it, headless: the entrance first, then the free-build scene, with a data
/// folder of its own that outlives a "restart" (a new world on the same folder).
/// </summary>
internal sealed class SnapshotWorld : IDisposable
{
    public readonly string Folder;
    public HeadlessHost Host { get; private set; }
    private readonly bool _ownsFolder;

    public SnapshotWorld(string folder = null, RuntimePlatform platform = RuntimePlatform.Desktop, int width = 1280, int height = 720)
    {
        // Ownership follows the argument: a folder made here is deleted on Dispose, while one
        // passed in is left for the caller.
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "cr-snap-" + Guid.NewGuid().ToString("N"));
        Open(platform, width, height);
    }

    private void Open(RuntimePlatform platform, int width, int height)
    {
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Folder, Platform = platform, ScreenWidth = width, ScreenHeight = height, RandomSeed = 7,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        });
        // Scenes must be registered before LoadNow can find them by build index. The step then
        // runs a first frame, and the pointer goes to the middle of the screen, (640, 360) at the
        // default 1280 by 720.
        GameScenes.Register(Host.World);
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step();
        Host.Input.MoveMouse(width / 2f, height / 2f);
    }

    /// <summary>Quits and starts the game again on the same data folder.</summary>
    public void Restart()
    {
        // Platform and screen size are read before the host is disposed, because Open needs them
        // to build a matching world.
        RuntimePlatform platform = Host.World.Platform;
        int w = Host.World.Input.ScreenWidth, h = Host.World.Input.ScreenHeight;
        Host.Dispose();
        Open(platform, w, h);
    }

    public GameData Saved => SaveAndLoadGameData.instance.savedData;
    public CalmSceneDataManager Snapshots => GameDataManager.instance.calmSceneDataManager;
    public EngineLog Log => Host.World.Log;
    public static RailManager Rails => Objects.FindObjectOfType<RailManager>();
    public static TrainManager Trains => Objects.FindObjectOfType<TrainManager>();
    public static EnvironmentManager Scenery => Objects.FindObjectOfType<EnvironmentManager>();

    public void OpenFreeBuild()
    {
        Host.World.Scenes.LoadNow(CalmScene.BuildIndex);
        Host.Step(3);
    }

    public void OpenEntrance()
    {
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step(2);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    // ------------------------------------------------------------------ laying a layout in code

    public static Rail Lay(RailType type, Vector3 at, float heading = 0f)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        Rails.AddRail(r);
        return r;
    }

    /// <summary>A new piece joined at the first output of <paramref name="from"/>, as the bar's join does it.</summary>
    public Rail JoinAfter(Rail from, RailType type)
    {
        RailManager m = Rails;
        // The rails present before the join are noted so that the new one can be told apart
        // afterwards.
        var before = new HashSet<Rail>(m.GetRails());
        // Must be read before the join, while the output is still free. First throws if the piece
        // has no free output.
        RailConnectionPoint standing = from.GetFreeOutputConnectionPoints().First();
        m.NewRailConnection(from, RailTemplates.For(type), 0);
        // When the manager stops to ask which point to use, the noted point is given as the answer
        // and Connect completes the join. Otherwise the call above has already finished it.
        if (m.startChoosePointForConnection)
        {
            from.DownlightConnectionPoints();
            m.startChoosePointForConnection = false;
            m.connectingPoint = standing;
            m.Connect();
        }
        Objects.FindObjectOfType<UI.GameUIManager>().buttonLock = false;
        // Picks the last rail that was not in the earlier set, and throws if the join added none.
        return m.GetRails().Last(r => !before.Contains(r));
    }

    public Train Put(Rail on, TrainType type)
    {
        TrainManager m = Trains;
        m.CreateTrain(on.GameObject, TrainTemplates.For(type), 0);
        // The new train is taken from the end of the list, so this relies on CreateTrain
        // appending.
        return m.trains[^1];
    }

    public static EnvironmentObject Plant(EnvType type, Vector3 at, float heading)
    {
        EnvironmentObject e = Objects.Instantiate(SceneryTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
        e.creationTime = Time.time;
        Scenery.AddEnv(e);
        return e;
    }

    public void Dispose()
    {
        // The host goes first, so that it is shut down before its folder is deleted. An
        // IOException from the delete is swallowed so that a file still in use does not fail the
        // test.
        Host?.Dispose();
        if (_ownsFolder && Directory.Exists(Folder))
        {
            try
            {
                Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
