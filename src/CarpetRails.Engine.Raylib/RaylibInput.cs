using System.Numerics;
using Raylib_cs;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Polls the window's mouse, wheel, keys and typed characters into the engine's input layer, with the
/// origin moved to the bottom-left. On the Android input path the left button is the first finger, and
/// holding Ctrl (or Alt) adds a second finger mirrored about the window centre, for pinch and twist.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();
    private readonly HashSet<KeyboardKey> _pressedSinceLastPoll = new();
    private readonly MouseTouches _touches = new();
    private readonly X11ButtonEvents _raw = X11ButtonEvents.TryOpen();
    private readonly bool[] _down = new bool[3];
    private readonly int[] _disagree = new int[3];
    private readonly List<bool> _leftChanges = new();
    /// <summary>Polls in a row in which the window says a button is otherwise than the raw events left it, before the window wins.</summary>
    private const int DisagreementsTrusted = 3;

    public RuntimePlatform Platform { get; set; }

    public RaylibInput(RuntimePlatform platform) => Platform = platform;

    public void Poll(InputState state)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        state.SetScreenSize(w, h);
        Vector2 m = RL.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);
        state.SetMousePosition(mouse);

        PollButtons(state);
        Vector2 wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);

        // A key pressed and let go between two polls is only in the window's queue of presses: it counts as
        // held for this one frame (so Ctrl tapped with S still makes Ctrl+S) and lets go at the next poll.
        _pressedSinceLastPoll.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) _pressedSinceLastPoll.Add((KeyboardKey)k);
        foreach (var (key, code) in Keys)
        {
            if (RL.IsKeyDown(key) || _pressedSinceLastPoll.Contains(key)) state.PressKey(code);
            else state.ReleaseKey(code);
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            foreach (char ch in char.ConvertFromUtf32(c)) state.AddTyped(ch);
        // Editing keys reach text fields as control characters, the way typed input carries them.
        if (_pressedSinceLastPoll.Contains(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) state.AddTyped('\b');
        if (_pressedSinceLastPoll.Contains(KeyboardKey.Enter) || _pressedSinceLastPoll.Contains(KeyboardKey.KpEnter)) state.AddTyped('\n');

        if (Platform == RuntimePlatform.Android) PollTouches(state, mouse, w, h);
    }

    /// <summary>
    /// The buttons, with every press and release since the last poll when the X server tells them: a click
    /// that began and ended between two polls is then a press and a release in this frame, not nothing. The
    /// raw events come from every window, so they count only while ours has the focus and the pointer.
    /// </summary>
    private void PollButtons(InputState state)
    {
        _leftChanges.Clear();
        _raw?.Read();
        bool rawHere = _raw != null && RL.IsCursorOnScreen() && RL.IsWindowFocused();
        for (int b = 0; b < 3; b++)
        {
            bool windowSays = RL.IsMouseButtonDown((MouseButton)b);
            bool changed = false;
            if (rawHere)
                foreach ((int button, bool down) in _raw.Events)
                    if (button == b && down != _down[b]) { Set(state, b, down); changed = true; }
            // Raw events can miss a change (the pointer left the window meanwhile); the window's own view wins
            // when it keeps disagreeing, and is all there is without raw events.
            if (!rawHere) { if (windowSays != _down[b]) Set(state, b, windowSays); }
            else if (!changed && windowSays != _down[b])
            {
                if (++_disagree[b] >= DisagreementsTrusted) Set(state, b, windowSays);
            }
            else _disagree[b] = 0;
        }
    }

    private void Set(InputState state, int button, bool down)
    {
        _down[button] = down;
        _disagree[button] = 0;
        if (down) state.PressMouse(button);
        else state.ReleaseMouse(button);
        if (button == 0) _leftChanges.Add(down);
    }

    private void PollTouches(InputState state, Vector2 mouse, int w, int h)
    {
        bool modifier = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl) ||
                        RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        // A tap shorter than a frame goes down and lifts in this frame.
        foreach (bool down in _leftChanges) _touches.Update(state, mouse, down, modifier);
        _touches.Update(state, mouse, _down[0], modifier);
    }

    public void Dispose() => _raw?.Dispose();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
