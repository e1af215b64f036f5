using System.Reflection;

namespace CarpetRails.Engine;

/// <summary>Everything a world needs to know when it is created.</summary>
public sealed class WorldOptions
{
    /// <summary>The persistent data folder; when null it comes from CARPETRAILS_DATA_DIR or the platform's default.</summary>
    public string DataDirectory { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public bool EchoLogToConsole { get; set; } = true;
    public bool WriteLogFile { get; set; } = true;
    public int? RandomSeed { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Tests want a thrown exception to fail loudly; the game logs it and carries on.</summary>
    public bool RethrowComponentExceptions { get; set; }
}

/// <summary>
/// The running engine: objects, scenes, time, input, physics, coroutines and the frame loop.
/// One world runs on one thread; the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Log"/>, ...)
/// reach the world of the calling thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World _current;

    public static World Current => _current ?? throw new InvalidOperationException("No engine world runs on this thread.");
    public static World CurrentOrNull => _current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(float time, object target)> _delayedDestroys = new();
    private int _buildDepth;
    private long _creationCounter;
    private bool _needsCompaction;
    private float _fixedAccumulator;
    private long _transformVersion;

    public WorldOptions Options { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource InputSource { get; set; }
    public DroppedFiles DroppedFiles { get; } = new();
    public IRenderBackend Renderer { get; set; } = NullRenderBackend.Instance;
    public IAudioBackend Audio { get; set; } = NullAudioBackend.Instance;
    public PhysicsWorld Physics { get; }
    public EngineLog Log { get; }
    public SceneRegistry Scenes { get; }
    internal CoroutineScheduler Coroutines { get; }
    public EngineRandom Random { get; }
    public RuntimePlatform Platform { get; set; }
    public string DataPath { get; }
    public bool QuitRequested { get; internal set; }
    public List<Exception> ComponentExceptions { get; } = new();

    /// <summary>Counts transform changes, so caches of world placements know when to rebuild.</summary>
    public long TransformVersion => _transformVersion;
    internal void NoteTransformChanged() => _transformVersion++;

    public World(WorldOptions options = null)
    {
        Options = options ?? new WorldOptions();
        if (_current != null && !_current._disposed)
            throw new InvalidOperationException("Another world is already running on this thread; dispose it first.");
        _current = this;
        Platform = Options.Platform;
        DataPath = DataFolder.Resolve(Options.DataDirectory);
        Log = new EngineLog(Options.EchoLogToConsole, Options.WriteLogFile ? Path.Combine(DataPath, "CarpetRails.log") : null);
        Random = new EngineRandom(Options.RandomSeed);
        Input.SetScreenSize(Options.ScreenWidth, Options.ScreenHeight);
        Physics = new PhysicsWorld(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneRegistry(this);
    }

    private bool _disposed;
    private Func<System.Numerics.Vector2, bool> _overUI;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Dispose();
        if (_current == this) _current = null;
    }

    /// <summary>Makes this world the current one of the calling thread (a host that moved threads).</summary>
    public void MakeCurrent() => _current = this;

    // ---------------------------------------------------------------- frame loop

    /// <summary>
    /// Runs one frame that took <paramref name="unscaledDeltaTime"/> seconds of real time, in this order:
    /// <list type="number">
    /// <item>The clock moves on (scaled time by at most <see cref="TimeState.MaximumDeltaTime"/>).</item>
    /// <item>Input: last frame's edges clear, the source is polled, the key axes and typed text settle,
    /// dropped files come in, and the poll's pointer events become this frame's gestures.</item>
    /// <item><c>Start</c> of every component that became active since the last frame.</item>
    /// <item>As many physics steps as scaled time has room for (0..n, at most
    /// <see cref="TimeState.MaximumFixedStepsPerFrame"/>), each: <c>Start</c>s that came due, <c>FixedUpdate</c>
    /// in creation order, the physics step (trigger volumes that began to touch get <c>OnTriggerEnter</c>),
    /// then coroutines waiting for the fixed step. Input edges read inside a physics step are this frame's.</item>
    /// <item><c>Start</c>s that came due, <c>Update</c> in creation order, coroutines waiting a frame or for
    /// time (a <c>StartCoroutine</c> runs its routine up to its first wait at once), <c>Start</c>s that came
    /// due, <c>LateUpdate</c> in creation order.</item>
    /// <item>Render: the 3D view, then the interface.</item>
    /// <item>Coroutines waiting for the end of the frame; delayed destroys that came due are queued; every
    /// object or component destroyed this frame goes (<c>OnDisable</c>, then <c>OnDestroy</c>, then it reports
    /// itself destroyed); a requested scene load happens (every object outside the persistent scene goes, then
    /// the new scene is built and its components wake once the whole scene stands); finished coroutines are
    /// dropped; the audio output is updated.</item>
    /// </list>
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        _current = this;
        Time.BeginFrame(unscaledDeltaTime);

        Input.BeginFrame(Time.UnscaledDeltaTime);
        InputSource?.Poll(Input);
        Input.EndPoll(Time.UnscaledDeltaTime);
        DroppedFiles.BeginFrame();
        Input.Tracker.Update(Input, Platform == RuntimePlatform.Android, Time.FrameCount, Time.UnscaledTime, _overUI ??= p => UI.EventSystem.IsPointOverUI(this, p));

        RunPendingStarts();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < Time.MaximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.BeginFixedStep();
            RunPendingStarts();
            RunList(_fixedUpdates, ComponentKind.FixedUpdate);
            Physics.Step();
            Coroutines.Resume(CoroutinePhase.FixedUpdate);
            Time.EndFixedStep();
        }
        if (steps == Time.MaximumFixedStepsPerFrame) _fixedAccumulator = 0f;

        RunPendingStarts();
        RunList(_updates, ComponentKind.Update);
        Coroutines.Resume(CoroutinePhase.Update);
        RunPendingStarts();
        RunList(_lateUpdates, ComponentKind.LateUpdate);

        Renderer.Render(this);

        Coroutines.Resume(CoroutinePhase.EndOfFrame);
        ProcessDelayedDestroys();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        Coroutines.Compact();
        Audio.Update(this);
    }

    private void RunList(List<Component> list, ComponentKind kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (c.IsDestroyed || !c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case ComponentKind.FixedUpdate: c.CallFixedUpdate(); break;
                    case ComponentKind.Update: c.CallUpdate(); break;
                    case ComponentKind.LateUpdate: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, kind.ToString(), e); }
        }
    }

    internal void ReportException(Component c, string moment, Exception e)
    {
        ComponentExceptions.Add(e);
        Log.Write(LogLevel.Error, $"{c.GetType().Name}.{moment} on '{c.Name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (Options.RethrowComponentExceptions) throw new ComponentException($"{c.GetType().Name}.{moment} on '{c.Name}' threw", e);
    }

    internal void RunPendingStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.CallStart(); }
            catch (Exception e) { ReportException(c, "Start", e); }
        }
        _startQueue.Clear();
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(GameObject go)
    {
        go.CreationOrder = _creationCounter++;
        go.SceneRef = Scenes.ActiveScene;
        _objects.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationOrder = _creationCounter++;
        c.Kind = KindOf(c.GetType());
        _components.Add(c);
        FileComponent(c);
        if ((c.Kind & ComponentKind.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((c.Kind & ComponentKind.Update) != 0) _updates.Add(c);
        if ((c.Kind & ComponentKind.LateUpdate) != 0) _lateUpdates.Add(c);
        if (c is Collider col) Physics.Register(col);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) DoAwake(c);
    }

    /// <summary>While a build runs, new components wait for their Awake until the whole tree stands.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            Component c = _pendingAwake[i];
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) DoAwake(c);
        }
        _pendingAwake.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void DoAwake(Component c)
    {
        c.Awoken = true;
        try { c.CallAwake(); }
        catch (Exception e) { ReportException(c, "Awake", e); }
        if (c.IsActiveAndEnabled) NotifyEnabled(c);
    }

    private void NotifyEnabled(Component c)
    {
        if (c.Enabled_Notified) return;
        c.Enabled_Notified = true;
        try { c.CallOnEnable(); }
        catch (Exception e) { ReportException(c, "OnEnable", e); }
        if (c.Started || c.StartQueued) return;
        if ((c.Kind & ComponentKind.Start) == 0) c.Started = true;
        else { c.StartQueued = true; _startQueue.Add(c); }
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            if (_buildDepth == 0) DoAwake(c);
            return;
        }
        if (c.Enabled) NotifyEnabled(c);
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (c.Enabled_Notified)
        {
            c.Enabled_Notified = false;
            try { c.CallOnDisable(); }
            catch (Exception e) { ReportException(c, "OnDisable", e); }
        }
        if (!c.GameObject.ActiveInHierarchy) Coroutines.StopAll(c);
    }

    private static readonly Dictionary<Type, ComponentKind> KindCache = new();

    private static ComponentKind KindOf(Type t)
    {
        lock (KindCache)
        {
            if (KindCache.TryGetValue(t, out var k)) return k;
            k = ComponentKind.None;
            if (Overrides(t, "FixedUpdate")) k |= ComponentKind.FixedUpdate;
            if (Overrides(t, "Update")) k |= ComponentKind.Update;
            if (Overrides(t, "LateUpdate")) k |= ComponentKind.LateUpdate;
            if (Overrides(t, "Start")) k |= ComponentKind.Start;
            KindCache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    // ---------------------------------------------------------------- destroying

    public void Destroy(GameObject go)
    {
        if (go == null || go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending) return;
        if (c is Transform) throw new InvalidOperationException("A transform goes only with its object; destroy the object.");
        c.DestroyPending = true;
        _destroyQueue.Add(c);
    }

    public void Destroy(GameObject go, float delaySeconds)
    {
        if (go == null) return;
        if (delaySeconds <= 0f) Destroy(go);
        else _delayedDestroys.Add((Time.Time + delaySeconds, go));
    }

    private void ProcessDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].time > Time.Time) continue;
            if (_delayedDestroys[i].target is GameObject go) Destroy(go);
            _delayedDestroys.RemoveAt(i);
        }
    }

    /// <summary>Destroys at once; for tools and tests, game code waits for the end of the frame.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        DestroyObjectNow(go);
        Compact();
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go when !go.IsDestroyed: DestroyObjectNow(go); break;
                case Component c when !c.IsDestroyed: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        Compact();
    }

    internal void DestroyObjectNow(GameObject go)
    {
        go.Transform.Parent?.DetachChildForDestroy(go.Transform);
        DestroySubtree(go);
    }

    private void DestroySubtree(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (Component c in go.Components.ToArray()) TearDown(c);
        go.IsDestroyed = true;
        _needsCompaction = true;
        foreach (Transform child in go.Transform.Children.ToArray()) DestroySubtree(child.GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        TearDown(c);
        c.GameObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Enabled_Notified)
        {
            c.Enabled_Notified = false;
            try { c.CallOnDisable(); } catch (Exception e) { ReportException(c, "OnDisable", e); }
        }
        Coroutines.StopAll(c);
        if (c.Awoken)
        {
            try { c.CallOnDestroy(); } catch (Exception e) { ReportException(c, "OnDestroy", e); }
        }
        c.IsDestroyed = true;
        if (c is Collider col) Physics.Unregister(col);
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _fixedUpdates.RemoveAll(c => c.IsDestroyed);
        _updates.RemoveAll(c => c.IsDestroyed);
        _lateUpdates.RemoveAll(c => c.IsDestroyed);
        CompactRegistry();
    }

    // ---------------------------------------------------------------- finding

    public IReadOnlyList<GameObject> AllObjects => _objects;

    internal GameObject FindObjectByName(string name)
    {
        foreach (GameObject go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    /// <summary>The top-level objects of a scene, in creation order.</summary>
    public List<GameObject> RootObjects(Scene scene) =>
        _objects.Where(o => !o.IsDestroyed && o.SceneRef == scene && o.Transform.Parent == null).ToList();

    internal void MoveToScene(GameObject root, Scene scene)
    {
        root.SceneRef = scene;
        foreach (Transform child in root.Transform.Children) MoveToScene(child.GameObject, scene);
    }
}

public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
