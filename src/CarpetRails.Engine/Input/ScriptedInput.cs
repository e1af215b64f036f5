using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// Input for tests and demos: actions are queued and reach the input state at the next frame's poll,
/// in the order they were queued. A press and a release queued for one frame both register.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();

    public void Poll(InputState state)
    {
        while (_next.Count > 0) _next.Dequeue()(state);
    }

    public ScriptedInput MoveMouse(float x, float y) => Enqueue(s => s.SetMousePosition(new Vector2(x, y)));
    public ScriptedInput MoveMouse(Vector2 p) => MoveMouse(p.X, p.Y);
    public ScriptedInput MouseDown(int button = 0) => Enqueue(s => s.PressMouse(button));
    public ScriptedInput MouseUp(int button = 0) => Enqueue(s => s.ReleaseMouse(button));
    public ScriptedInput Scroll(float dy, float dx = 0f) => Enqueue(s => s.AddScroll(new Vector2(dx, dy)));
    public ScriptedInput KeyDown(KeyCode key) => Enqueue(s => s.PressKey(key));
    public ScriptedInput KeyUp(KeyCode key) => Enqueue(s => s.ReleaseKey(key));
    public ScriptedInput Type(string text) => Enqueue(s => { foreach (char c in text) s.AddTyped(c); });
    public ScriptedInput TouchDown(int finger, Vector2 p) => Enqueue(s => s.TouchDown(finger, p));
    public ScriptedInput TouchMove(int finger, Vector2 p) => Enqueue(s => s.TouchMove(finger, p));
    public ScriptedInput TouchUp(int finger, Vector2? p = null) => Enqueue(s => s.TouchUp(finger, p));
    public ScriptedInput ScreenSize(int w, int h) => Enqueue(s => s.SetScreenSize(w, h));

    private ScriptedInput Enqueue(Action<InputState> a)
    {
        _next.Enqueue(a);
        return this;
    }
}
