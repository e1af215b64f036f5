namespace CarpetRails.Engine;

/// <summary>A loaded scene: the objects created while it was being built or while it was active.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>The scenes of the build, registered by build index and name, each with the builder that creates its objects.</summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly SortedDictionary<int, (string name, Action build)> _byIndex = new();
    private (int index, string name, Action build)? _pending;

    /// <summary>Objects kept alive across loads live here.</summary>
    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", -1);
    public Scene ActiveScene { get; private set; } = new("Untitled", -1);
    public int SceneCountInBuild => _byIndex.Count;

    internal SceneRegistry(World world) => _world = world;

    public void Register(int buildIndex, string name, Action build)
    {
        // Two scenes on one index or one name would make a load open the wrong scene without a word.
        if (_byIndex.TryGetValue(buildIndex, out var taken))
            throw new ArgumentException($"Build index {buildIndex} is already taken by the scene '{taken.name}'.");
        if (_byIndex.Values.Any(s => s.name == name))
            throw new ArgumentException($"A scene named '{name}' is already registered.");
        _byIndex[buildIndex] = (name, build);
    }

    public bool Exists(int buildIndex) => _byIndex.ContainsKey(buildIndex);
    public bool Exists(string name) => _byIndex.Values.Any(s => s.name == name);

    /// <summary>The names of the registered scenes, in build order.</summary>
    public IReadOnlyList<string> Names => _byIndex.Values.Select(s => s.name).ToList();

    /// <summary>Asks for a scene by build index; it is loaded at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var s))
        {
            _world.Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} couldn't be loaded because it is not in the build.");
            return;
        }
        _pending = (buildIndex, s.name, s.build);
    }

    public void Load(string name)
    {
        foreach (var (index, s) in _byIndex)
        {
            if (s.name != name) continue;
            _pending = (index, s.name, s.build);
            return;
        }
        _world.Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the build.");
    }

    public bool LoadPending => _pending != null;

    /// <summary>Loads a scene right away; for hosts starting up, and tests.</summary>
    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        ProcessPendingLoad();
    }

    public void LoadNow(string name)
    {
        Load(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } p) return;
        _pending = null;
        foreach (GameObject go in _world.AllObjects.ToArray())
            if (!go.IsDestroyed && go.SceneRef != PersistentScene && go.Transform.Parent == null)
                _world.DestroyObjectNow(go);
        _world.ProcessDestroyQueue();
        ActiveScene.IsLoaded = false;
        ActiveScene = new Scene(p.name, p.index);
        _world.BeginBuild();
        try { p.build(); }
        finally { _world.EndBuild(); }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        GameObject root = go.Transform.Root.GameObject;
        _world.MoveToScene(root, PersistentScene);
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;
    public static void LoadScene(int buildIndex) => World.Current.Scenes.Load(buildIndex);
    public static void LoadScene(string name) => World.Current.Scenes.Load(name);
    public static int sceneCountInBuildSettings => World.Current.Scenes.SceneCountInBuild;
}
