using System.Numerics;
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Platform;
using CarpetRails.Scenes;

namespace CarpetRails.Tests.Economy;

/// <summary>
/// A headless entrance with the game's singletons, the balance label and the four economy panels, each panel
/// opened on its own as the menu does; a second scene stands for free build. Pointer input goes through the
/// engine's input layer.
/// </summary>
internal sealed class EconomyMenu : IDisposable
{
    public const int Entrance = 0, Calm = 1;

    public string Folder { get; }
    private readonly bool ownFolder;
    public HeadlessHost Host { get; }
    public Action<LocalVideoService> TuneService { get; set; } = s => { s.LoadSeconds = 0.1f; s.VideoSeconds = 1f; };
    public Action<GameData> Prepare { get; set; }

    public EconomyMenu(string folder = null, RuntimePlatform platform = RuntimePlatform.Desktop, bool realFreeBuild = false)
    {
        ownFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "cr-economy-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Folder, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true, Platform = platform,
        });
        Host.World.Scenes.Register(Entrance, "Entrance", Build);
        if (realFreeBuild) Host.World.Scenes.Register(CalmScene.BuildIndex, CalmScene.Name, CalmScene.Build);
        else Host.World.Scenes.Register(Calm, "Calm", () => new GameObject("Ground"));
    }

    private static readonly Dictionary<string, string> PanelNames = new()
    {
        ["store"] = EconomyPanels.StoreName, ["video"] = EconomyPanels.VideoName,
        ["inventory"] = EconomyPanels.InventoryName, ["carpets"] = EconomyPanels.CarpetsName,
    };

    // The game's own entrance; only the local video service is made quicker.
    private void Build()
    {
        EntranceScene.Build();
        if (Objects.FindObjectOfType<RewardedVideoManager>()?.adService is LocalVideoService local) TuneService?.Invoke(local);
    }

    public EconomyMenu Start()
    {
        Host.World.Scenes.LoadNow(Entrance);
        Prepare?.Invoke(SaveAndLoadGameData.instance.savedData);
        Host.Step();
        return this;
    }

    /// <summary>Opens a panel with its menu button, as a player does (the others close).</summary>
    public void Open(string panel)
    {
        string name = PanelNames[panel];
        if (Find<Image>(name + " Panel").GameObject.ActiveSelf) return;
        Click(Find<Button>(name + " Button"));
    }

    public GameData Data => SaveAndLoadGameData.instance.savedData;
    public EngineLog Log => Host.World.Log;
    public int Saves => Log.Count("Game saved");
    public RewardedVideoManager Videos => RewardedVideoManager.instance;
    public LocalVideoService Service => (LocalVideoService)RewardedVideoManager.instance.adService;
    public string Balance => Objects.FindObjectOfType<EntranceUI>().leaf.Content;

    public T Find<T>(string name) where T : Component =>
        Objects.FindObjectsOfType<T>(true).FirstOrDefault(c => c.Name == name) ?? throw new InvalidOperationException("No " + typeof(T).Name + " named " + name);

    public void Click(Component target)
    {
        Canvas.ForceUpdateCanvases();
        Host.Click(target.Rect().ScreenRect.Center);
    }

    /// <summary>Steps frames until the condition holds; the service starts on a thread of its own, so wall-clock time may be needed too.</summary>
    public void StepUntil(Func<bool> done, float maxSeconds = 10f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException("The condition did not come true.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the manager has a video ready.</summary>
    public void WaitForVideo() => StepUntil(() => Videos.IsVideoReady);

    /// <summary>The video now on screen.</summary>
    public LocalVideoScreen Screen => Objects.FindObjectOfType<LocalVideoScreen>();

    public void Dispose()
    {
        Host.Dispose();
        if (ownFolder && Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
