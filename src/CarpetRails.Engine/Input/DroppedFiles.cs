namespace CarpetRails.Engine;

/// <summary>
/// Files the player dropped onto the window. The backend adds them as the window reports them; each frame
/// sees the files dropped since the frame before it, once.
/// </summary>
public sealed class DroppedFiles
{
    private readonly List<string> _pending = new();
    private string[] _thisFrame = [];

    /// <summary>The paths dropped since the last frame, in the order the window gave them.</summary>
    public IReadOnlyList<string> ThisFrame => _thisFrame;

    /// <summary>Called by the backend (or a test) with the paths of one drop.</summary>
    public void Add(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (!string.IsNullOrEmpty(path)) _pending.Add(path);
        }
    }

    internal void BeginFrame()
    {
        _thisFrame = _pending.Count == 0 ? [] : _pending.ToArray();
        _pending.Clear();
    }
}
