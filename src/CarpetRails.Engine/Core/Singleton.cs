namespace CarpetRails.Engine;

/// <summary>
/// The one instance of a component type in a world: the persistent managers (the data store, the audio
/// manager, ...) are reached as <c>X.instance</c> from anywhere in the game, and each world keeps its own,
/// so worlds side by side (tests on parallel threads) never see one another's managers.
///
/// A game class spells its static as
/// <code>public static X instance { get => Singleton&lt;X&gt;.Instance; set => Singleton&lt;X&gt;.Instance = value; }</code>
/// and claims the place in <c>Awake</c> with <see cref="TryClaim"/>, giving it back in <c>OnDestroy</c> with
/// <see cref="Release"/>. An instance that has been destroyed no longer counts: reading then gives null.
/// </summary>
public static class Singleton<T> where T : Component
{
    /// <summary>The live instance in the running world of this thread, or null (also with no world running).</summary>
    public static T Instance
    {
        get => World.CurrentOrNull?.Singletons.Get<T>();
        set
        {
            World world = World.CurrentOrNull;
            if (world != null) world.Singletons.Set(value);
            else if (value != null) throw new InvalidOperationException("No engine world runs on this thread.");
        }
    }

    /// <summary>Takes the place when no live instance holds it; false when another one does (a duplicate).</summary>
    public static bool TryClaim(T candidate) => candidate.GameObject.World.Singletons.TryClaim(candidate);

    /// <summary>Gives the place back when <paramref name="holder"/> holds it (a duplicate going away changes nothing).</summary>
    public static void Release(T holder) => holder.GameObject.World.Singletons.Release(holder);
}

/// <summary>The singletons of one world, by component type.</summary>
public sealed class WorldSingletons
{
    private readonly Dictionary<Type, Component> _byType = new();

    public T Get<T>() where T : Component
    {
        if (!_byType.TryGetValue(typeof(T), out Component c)) return null;
        if (!c.IsDestroyed) return (T)c;
        _byType.Remove(typeof(T));
        return null;
    }

    public void Set<T>(T value) where T : Component
    {
        if (value == null) _byType.Remove(typeof(T));
        else _byType[typeof(T)] = value;
    }

    public bool TryClaim<T>(T candidate) where T : Component
    {
        T held = Get<T>();
        if (held != null && held != candidate) return false;
        _byType[typeof(T)] = candidate;
        return true;
    }

    public void Release<T>(T holder) where T : Component
    {
        if (_byType.TryGetValue(typeof(T), out Component c) && c == holder) _byType.Remove(typeof(T));
    }

    /// <summary>Forgets every instance (a test that starts the same world over).</summary>
    public void Clear() => _byType.Clear();
}
