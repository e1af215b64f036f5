namespace CarpetRails.Engine;

/// <summary>
/// Components filed by the types that find-of-type asks for, so a search touches only what can match
/// instead of every component of the world: setting up a scene whose pieces look their partners up stays
/// linear in the number of pieces. Each list keeps creation order, which the searches promise.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<Type, List<Component>> _byQuery = new();
    // For each concrete component type: the query lists that a new component of it joins.
    private readonly Dictionary<Type, List<List<Component>>> _queriesOfType = new();

    /// <summary>The live list of components that are a <paramref name="query"/>, made on the first search for that type.</summary>
    private List<Component> ComponentsOf(Type query)
    {
        if (_byQuery.TryGetValue(query, out List<Component> list)) return list;
        list = new List<Component>();
        foreach (Component c in _components)
            if (!c.IsDestroyed && query.IsInstanceOfType(c)) list.Add(c);
        _byQuery[query] = list;
        foreach (KeyValuePair<Type, List<List<Component>>> kv in _queriesOfType)
            if (query.IsAssignableFrom(kv.Key)) kv.Value.Add(list);
        return list;
    }

    private void FileComponent(Component c)
    {
        Type type = c.GetType();
        if (!_queriesOfType.TryGetValue(type, out List<List<Component>> lists))
        {
            lists = new List<List<Component>>();
            foreach (KeyValuePair<Type, List<Component>> kv in _byQuery)
                if (kv.Key.IsAssignableFrom(type)) lists.Add(kv.Value);
            _queriesOfType[type] = lists;
        }
        for (int i = 0; i < lists.Count; i++) lists[i].Add(c);
    }

    private void CompactRegistry()
    {
        foreach (List<Component> list in _byQuery.Values) list.RemoveAll(static c => c.IsDestroyed);
    }

    private static bool Findable(Component c, bool includeInactive) =>
        !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy);

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        List<Component> list = ComponentsOf(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (Findable(list[i], includeInactive)) return (T)(object)list[i];
        return null;
    }

    /// <summary>The first active one that passes <paramref name="match"/>; a static lambda keeps the search free of garbage.</summary>
    public T FindObjectOfType<T>(Func<T, bool> match, bool includeInactive = false) where T : class
    {
        List<Component> list = ComponentsOf(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (Findable(list[i], includeInactive) && match((T)(object)list[i])) return (T)(object)list[i];
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without making a new list, for searches every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        List<Component> list = ComponentsOf(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (Findable(list[i], includeInactive)) results.Add((T)(object)list[i]);
    }
}
