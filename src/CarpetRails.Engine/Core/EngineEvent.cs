namespace CarpetRails.Engine;

/// <summary>
/// A notification list without arguments: listeners are added and removed at run time and called in the
/// order they were added when the owner invokes it.
/// </summary>
public sealed class EngineEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; this call goes to the ones present when it started.
        int count = _listeners.Count;
        if (count == 0) return;
        Action[] snapshot = _listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}
