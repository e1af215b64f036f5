namespace CarpetRails.Engine;

/// <summary>
/// Runs a world without a window: null rendering and silent sound, frames stepped with a fixed frame time,
/// input from a script. The game's tests and the demo run on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(WorldOptions options = null)
    {
        options ??= new WorldOptions { EchoLogToConsole = false };
        World = new World(options) { InputSource = Input };
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps frames until the given game time has passed.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    public void Dispose() => World.Dispose();
}
