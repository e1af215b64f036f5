using System.Numerics;

namespace CarpetRails.Engine;

public enum KeyCode
{
    None, Return, Escape, Backspace, Delete, Tab, Space, LeftShift, RightShift, LeftControl, RightControl,
    LeftAlt, RightAlt, UpArrow, DownArrow, LeftArrow, RightArrow, Home, End, PageUp, PageDown,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
    /// <summary>The finger went down in this frame (it may already have lifted again).</summary>
    public bool BeganThisFrame;
}

/// <summary>Feeds the input state once a frame: the window's polling, or a test's script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// What the player is doing this frame. Edges ("went down in this frame") hold for the whole frame: every
/// physics step of that frame sees them, and a frame that runs no physics step passes them to none; the
/// building scenes read their pointer through the gestures instead, which reach exactly one step.
/// Positions are in pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly bool[] _held = new bool[Buttons], _down = new bool[Buttons], _up = new bool[Buttons];
    private readonly HashSet<KeyCode> _keysHeld = new(), _keysDown = new(), _keysUp = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<Touch> _touches = new();
    private readonly List<PointerEvent> _pointerEvents = new();
    private Vector2 _mousePosition, _lastMousePosition;
    private bool _mouseSeen;
    private float _horizontal, _vertical;

    public Vector2 MousePosition => _mousePosition;
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => Touches.Count;

    /// <summary>How quickly the smoothed key axes move toward their target and back, in units a second.</summary>
    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;
    /// <summary>Mouse axes are pixels moved times this.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;
    /// <summary>One wheel notch gives this much on "Mouse ScrollWheel".</summary>
    public float ScrollAxisScale { get; set; } = 0.1f;

    // ----- what sources call

    internal void BeginFrame(float dt)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        _typed.Clear();
        ScrollDelta = Vector2.Zero;
        _lastMousePosition = _mousePosition;
        _pointerEvents.Clear();
        // Touches that ended last frame are gone; the rest stand still until moved.
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            Touch t = _touches[i];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            t.BeganThisFrame = false;
            _touches[i] = t;
        }
    }

    internal void EndPoll(float dt)
    {
        MouseDelta = _mouseSeen ? _mousePosition - _lastMousePosition : Vector2.Zero;
        _mouseSeen = true;
        _horizontal = Smooth(_horizontal, RawAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), dt);
        _vertical = Smooth(_vertical, RawAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), dt);
        InputString = _typed.ToString();
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetMousePosition(Vector2 position) => _mousePosition = position;

    public void PressMouse(int button)
    {
        if (button is < 0 or >= Buttons) return;
        if (!_held[button])
        {
            _down[button] = true;
            if (button == 0) _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, GestureTracker.MousePointer, _mousePosition, false));
        }
        _held[button] = true;
    }

    public void ReleaseMouse(int button)
    {
        if (button is < 0 or >= Buttons) return;
        if (_held[button])
        {
            _up[button] = true;
            if (button == 0) _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, GestureTracker.MousePointer, _mousePosition, false));
        }
        _held[button] = false;
    }

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public void PressKey(KeyCode key)
    {
        if (_keysHeld.Add(key)) _keysDown.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_keysHeld.Remove(key)) _keysUp.Add(key);
    }

    public void AddTyped(char c) => _typed.Append(c);

    /// <summary>A finger touches down, moves or lifts; the phase and delta follow from what the finger did before.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        var touch = new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began, TapCount = 1, BeganThisFrame = true };
        if (i >= 0) _touches[i] = touch; else _touches.Add(touch);
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, fingerId, position, true));
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) { TouchDown(fingerId, position); return; }
        Touch t = _touches[i];
        Vector2 delta = position - t.Position;
        if (delta == Vector2.Zero) return;
        t.DeltaPosition += delta;
        t.Position = position;
        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
        _touches[i] = t;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Move, fingerId, position, true));
    }

    public void TouchUp(int fingerId, Vector2? position = null)
    {
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) return;
        Touch t = _touches[i];
        if (position is { } p) { t.DeltaPosition += p - t.Position; t.Position = p; }
        t.Phase = TouchPhase.Ended;
        _touches[i] = t;
        _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, fingerId, t.Position, true));
    }

    // ----- what game code reads

    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && _held[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && _down[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && _up[button];
    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => _keysUp.Contains(key);
    public bool AnyKeyDown => _keysDown.Count > 0 || _down.Any(b => b);
    /// <summary>The presses, moves and lifts of the main button and the fingers this frame, in the order polled.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;
    /// <summary>This frame's gestures (filled after the poll).</summary>
    public IReadOnlyList<Gesture> Gestures => Tracker.Frame;
    public GestureTracker Tracker { get; } = new();
    public Touch GetTouch(int index) => Touches[index];

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => MouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => ScrollDelta.Y * ScrollAxisScale,
        _ => throw new ArgumentException($"Input axis {name} is not set up."),
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => RawAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        _ => GetAxis(name),
    };

    private float RawAxis(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }

    private float Smooth(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        // Pressing the other way snaps through zero first, the way a game pad axis feels.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }
}

/// <summary>The input of the running world.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static string inputString => S.InputString;
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool anyKeyDown => S.AnyKeyDown;
}

/// <summary>The size of the window (or of the test's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int width => World.Current.Input.ScreenWidth;
    public static int height => World.Current.Input.ScreenHeight;
}
