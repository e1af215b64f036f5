using System.Collections.Concurrent;
using CarpetRails.Engine;

namespace CarpetRails.Platform;

/// <summary>
/// The advertising service of the desktop build, which has no ad network: a "video" is a few seconds of a toy
/// train drawn by the game itself. It behaves like a real service towards the game: ads load after a short
/// wait (or report that none is available), a shown video raises the earned event when its countdown ends and
/// the closed event when it is dismissed, and every callback reaches the game through the main-thread queue.
/// </summary>
public sealed class LocalVideoService : IAdService
{
    public const string ObjectName = "Local Video Service";

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly List<LocalRewardedAd> _loading = new();
    private LocalVideoPump _pump;
    private World _pumpWorld;

    /// <summary>Seconds an ad takes to load.</summary>
    public float LoadSeconds { get; set; } = 0.5f;
    /// <summary>Seconds a video plays before the reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>False: every load fails with "No video available", as a real service does without an ad to give.</summary>
    public bool VideosAvailable { get; set; } = true;
    /// <summary>
    /// Some services report the reward only after the video has been closed; true gives that order
    /// (closed, then earned), false the usual one (earned while the video is still up, then closed).
    /// </summary>
    public bool EarnedAfterClosed { get; set; }

    public AdRequestConfiguration Configuration { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>The video on screen, if any.</summary>
    public LocalVideoScreen Screen { get; internal set; }

    public LocalVideoService(AdSettings settings = null)
    {
        if (settings != null) VideosAvailable = settings.LocalVideosAvailable;
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        EnsurePump();
        // A real service finishes starting on a thread of its own; the game's callback hands itself over.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Initialized = true;
            try
            {
                onComplete?.Invoke(new InitializationStatus { Ready = true });
            }
            catch (Exception ex)
            {
                // The engine's log belongs to the main thread; a failing callback is reported there.
                RunOnMainThread(() => Log.Error("Ad service start-up callback failed: " + ex.Message));
            }
        });
    }

    public void RunOnMainThread(Action action)
    {
        if (action != null) _mainThread.Enqueue(action);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        EnsurePump();
        return new LocalRewardedAd(this, adUnitId);
    }

    /// <summary>Actions waiting for the main thread (the pump runs them once a frame).</summary>
    public bool HasPendingWork => !_mainThread.IsEmpty || _loading.Count > 0;

    internal void BeginLoad(LocalRewardedAd ad)
    {
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    /// <summary>Once a frame on the main thread: finishes loads that are due, then runs the queued callbacks.</summary>
    internal void Pump(float unscaledTime)
    {
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            LocalRewardedAd ad = _loading[i];
            if (ad.LoadDueAt > unscaledTime) continue;
            _loading.RemoveAt(i);
            ad.FinishLoad(VideosAvailable);
        }
        // Only what was queued before this frame's run: a callback that queues more waits for the next frame.
        int count = _mainThread.Count;
        for (int i = 0; i < count && _mainThread.TryDequeue(out Action action); i++) action();
    }

    internal float Now => World.CurrentOrNull != null ? Time.unscaledTime : 0f;

    // The pump lives on an object of its own that outlasts scene loads, like the service it stands for.
    private void EnsurePump()
    {
        if (_pump != null && _pumpWorld == World.CurrentOrNull && Objects.Exists(_pump)) return;
        _pumpWorld = World.CurrentOrNull;
        var go = new GameObject(ObjectName);
        _pump = go.AddComponent<LocalVideoPump>();
        _pump.service = this;
        Objects.DontDestroyOnLoad(go);
    }

    internal LocalVideoPump PumpObject => _pump;
}

/// <summary>Runs the local video service's main-thread work each frame.</summary>
public sealed class LocalVideoPump : Component
{
    public LocalVideoService service;

    protected override void Update() => service?.Pump(Time.unscaledTime);
}
