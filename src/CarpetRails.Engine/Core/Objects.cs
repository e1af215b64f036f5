using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// A recipe for an object tree: calling it builds a fresh copy. Awake runs for the whole tree after the
/// recipe returns, so a recipe may set up fields before any component wakes.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal GameObject Build() => _build();

    public override string ToString() => $"Template {Name}";
}

/// <summary>Creating, destroying and finding objects in the running world.</summary>
public static class Objects
{
    /// <summary>A copy at the template's own placement.</summary>
    public static GameObject Instantiate(Template template) => Instantiate(template, null, null, null);

    /// <summary>A copy at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    /// <summary>A copy under a parent, its own placement taken as local to the parent.</summary>
    public static GameObject Instantiate(Template template, Transform parent) => Instantiate(template, null, null, parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent) =>
        Instantiate(template, (Vector3?)position, rotation, parent);

    private static GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        World world = World.Current;
        world.BeginBuild();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null)
            {
                // A recipe's placement is local to the parent, the way a copy made under a parent is placed.
                go.Transform.SetParent(parent, false);
            }
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        finally
        {
            world.EndBuild();
        }
        return go;
    }

    public static T Instantiate<T>(Template template, Transform parent) where T : class =>
        Instantiate(template, parent).GetComponent<T>();

    public static void Destroy(GameObject go) => World.Current.Destroy(go);
    public static void Destroy(GameObject go, float delaySeconds) => World.Current.Destroy(go, delaySeconds);
    public static void Destroy(Component c) => World.Current.Destroy(c);
    public static void DestroyImmediate(GameObject go) => World.Current.DestroyImmediate(go);

    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool Exists(GameObject go) => go != null && !go.IsDestroyed;
    public static bool Exists(Component c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public static void DontDestroyOnLoad(GameObject go) => World.Current.Scenes.DontDestroyOnLoad(go);
}
