namespace CarpetRails.Engine.Raylib;

/// <summary>Runs a closing step that a broken device can hold up for ever, and stops waiting for it after a while.</summary>
public static class BoundedClose
{
    /// <summary>True when <paramref name="close"/> ended within <paramref name="timeout"/>; else it is left to finish (or not) on its own thread.</summary>
    public static bool Within(TimeSpan timeout, Action close, string name = "Close")
    {
        // A background thread: one that never returns does not keep the process alive.
        var thread = new Thread(() =>
        {
            // A failing close at quit must not end the process with an unhandled exception either.
            try { close(); }
            catch (Exception e) { Console.Error.WriteLine($"[warning] {name} failed: {e.Message}"); }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread.Join(timeout);
    }
}
