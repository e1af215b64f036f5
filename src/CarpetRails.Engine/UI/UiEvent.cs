namespace CarpetRails.Engine.UI;

/// <summary>A list of actions raised by a control (a button's click list); actions are added and removed at run time.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action action) { if (action != null) _listeners.Add(action); }
    public void RemoveListener(Action action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every action in the order they were added; actions added meanwhile wait for the next time.</summary>
    public void Invoke()
    {
        foreach (Action a in _listeners.ToArray()) a();
    }
}

/// <summary>A list of actions taking the new value of a control.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> action) { if (action != null) _listeners.Add(action); }
    public void RemoveListener(Action<T> action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> a in _listeners.ToArray()) a(value);
    }
}
