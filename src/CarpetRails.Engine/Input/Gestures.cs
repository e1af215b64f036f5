using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>What a pointer did: the steps of one stroke (press to lift) and the frame's wheel and two-finger moves.</summary>
public enum GestureKind
{
    /// <summary>The pointer went down.</summary>
    Press,
    /// <summary>The pointer went up close to where it went down, alone: a click of the mouse, a tap of a finger.</summary>
    Click,
    /// <summary>The pointer has moved the drag distance away from its press.</summary>
    DragStart,
    /// <summary>A dragging pointer moved in this frame.</summary>
    DragMove,
    /// <summary>A dragging pointer went up.</summary>
    DragEnd,
    /// <summary>The pointer went up (after its click or its drag end).</summary>
    Lift,
    /// <summary>Two fingers moved in this frame; the distance between them changed by <see cref="Gesture.Amount"/> (a ratio).</summary>
    Pinch,
    /// <summary>Two fingers moved in this frame; the line between them turned by <see cref="Gesture.Amount"/> degrees.</summary>
    Twist,
    /// <summary>The mouse wheel turned; <see cref="Gesture.Delta"/> holds the notches.</summary>
    Scroll,
}

/// <summary>
/// One gesture of one frame. Strokes are numbered: every gesture of a press-to-lift stroke carries the
/// same <see cref="Stroke"/>, so whoever takes its press can keep the rest of it.
/// </summary>
public readonly record struct Gesture
{
    public GestureKind Kind { get; init; }
    /// <summary>The frame whose input poll saw it.</summary>
    public int Frame { get; init; }
    /// <summary>Where the pointer was, in pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; init; }
    /// <summary><see cref="GestureTracker.MousePointer"/> for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; init; }
    /// <summary>The stroke this gesture belongs to; 0 for the wheel.</summary>
    public int Stroke { get; init; }
    /// <summary>How far the pointer moved in this frame (drags and two-finger moves), or the wheel's notches.</summary>
    public Vector2 Delta { get; init; }
    /// <summary>Where the stroke went down.</summary>
    public Vector2 PressPosition { get; init; }
    /// <summary>Seconds the stroke has been down (real time).</summary>
    public float Held { get; init; }
    /// <summary>The second finger of a pinch or twist, and how far it moved in this frame.</summary>
    public Vector2 OtherPosition { get; init; }
    public Vector2 OtherDelta { get; init; }
    public int OtherStroke { get; init; }
    /// <summary>Pinch: new distance over old; twist: degrees turned counter-clockwise.</summary>
    public float Amount { get; init; }
    /// <summary>Some element of the on-screen interface lay under the pointer when the gesture was made.</summary>
    public bool OverUI { get; init; }

    public override string ToString() => $"{Kind} #{Stroke} p{PointerId} f{Frame} at {Position}";
}

/// <summary>
/// Turns each frame's polled pointer events into gestures: the mouse's main button on the desktop path,
/// the touches on the Android path. Presses and lifts come in the order they happened, also when both
/// fall in one frame, so a click shorter than a frame is still a click.
/// </summary>
public sealed class GestureTracker
{
    public const int MousePointer = -1;

    private sealed class Stroke
    {
        public int Id, PointerId;
        // FrameStart: where this frame's drag move is measured from; Before: where the pointer was when the frame began.
        public Vector2 Start, Last, FrameStart, Before;
        public float DownAt;
        public bool Dragging, Shared;
    }

    private readonly List<Stroke> _down = new();
    private readonly List<Gesture> _gestures = new();
    private int _nextStroke;

    /// <summary>Pixels a pointer must move from its press before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>This frame's gestures, in the order they happened.</summary>
    public IReadOnlyList<Gesture> Frame => _gestures;

    /// <summary>Strokes that are down now.</summary>
    public int DownCount => _down.Count;

    internal void Update(InputState input, bool touches, int frame, float now, Func<Vector2, bool> overUI)
    {
        _gestures.Clear();
        foreach (Stroke s in _down) s.FrameStart = s.Before = s.Last;
        foreach (PointerEvent e in input.PointerEvents)
        {
            if (e.IsTouch != touches) continue;
            switch (e.Kind)
            {
                case PointerEventKind.Down: Down(e, frame, now, overUI); break;
                case PointerEventKind.Move: Move(Find(e.PointerId), e.Position, frame, now); break;
                case PointerEventKind.Up: Up(e, frame, now); break;
            }
        }
        // The mouse reports no moves of its own: where it is now is where a held button dragged it.
        if (!touches && Find(MousePointer) is { } mouse) Move(mouse, input.MousePosition, frame, now);
        foreach (Stroke s in _down)
            if (s.Dragging && s.Last != s.FrameStart) Add(GestureKind.DragMove, s, s.Last, frame, now, s.Last - s.FrameStart);
        TwoFingers(frame, now);
        if (input.ScrollDelta != Vector2.Zero)
            _gestures.Add(new Gesture
            {
                Kind = GestureKind.Scroll, Frame = frame, Position = input.MousePosition, PointerId = MousePointer,
                Delta = input.ScrollDelta, OverUI = overUI(input.MousePosition),
            });
    }

    // A loop rather than a search with a lambda: it runs for every pointer event and must make no garbage.
    private Stroke Find(int pointerId)
    {
        foreach (Stroke s in _down)
            if (s.PointerId == pointerId) return s;
        return null;
    }

    private void Down(PointerEvent e, int frame, float now, Func<Vector2, bool> overUI)
    {
        if (Find(e.PointerId) is { } stale) Up(new PointerEvent(PointerEventKind.Up, e.PointerId, stale.Last, e.IsTouch), frame, now);
        var s = new Stroke { Id = ++_nextStroke, PointerId = e.PointerId, Start = e.Position, Last = e.Position, FrameStart = e.Position, Before = e.Position, DownAt = now };
        // A second finger makes both strokes part of a two-finger gesture: neither is a tap any more.
        if (_down.Count > 0)
        {
            s.Shared = true;
            foreach (Stroke other in _down) other.Shared = true;
        }
        _down.Add(s);
        _gestures.Add(Make(GestureKind.Press, s, e.Position, frame, now, Vector2.Zero) with { OverUI = overUI(e.Position) });
    }

    private void Move(Stroke s, Vector2 to, int frame, float now)
    {
        if (s == null || to == s.Last) return;
        s.Last = to;
        if (!s.Dragging && Vector2.Distance(to, s.Start) >= DragThreshold)
        {
            s.Dragging = true;
            Add(GestureKind.DragStart, s, to, frame, now, to - s.Start);
            s.FrameStart = to;
        }
    }

    private void Up(PointerEvent e, int frame, float now)
    {
        Stroke s = Find(e.PointerId);
        if (s == null) return;
        Move(s, e.Position, frame, now);
        if (s.Dragging)
        {
            if (s.Last != s.FrameStart) Add(GestureKind.DragMove, s, s.Last, frame, now, s.Last - s.FrameStart);
            Add(GestureKind.DragEnd, s, s.Last, frame, now, Vector2.Zero);
        }
        else if (!s.Shared) Add(GestureKind.Click, s, s.Last, frame, now, Vector2.Zero);
        Add(GestureKind.Lift, s, s.Last, frame, now, Vector2.Zero);
        _down.Remove(s);
    }

    private void TwoFingers(int frame, float now)
    {
        if (_down.Count < 2) return;
        Stroke a = _down[0], b = _down[1];
        Vector2 da = a.Last - a.Before, db = b.Last - b.Before;
        if (da == Vector2.Zero && db == Vector2.Zero) return;
        Vector2 before = b.Before - a.Before, after = b.Last - a.Last;
        float ratio = before.Length() > 0f ? after.Length() / before.Length() : 1f;
        float degrees = MathF.Atan2(before.X * after.Y - before.Y * after.X, Vector2.Dot(before, after)) * (180f / MathF.PI);
        Gesture pinch = Make(GestureKind.Pinch, a, a.Last, frame, now, da) with
        {
            OtherPosition = b.Last, OtherDelta = db, OtherStroke = b.Id, Amount = ratio,
        };
        _gestures.Add(pinch);
        _gestures.Add(pinch with { Kind = GestureKind.Twist, Amount = degrees });
    }

    private void Add(GestureKind kind, Stroke s, Vector2 at, int frame, float now, Vector2 delta) =>
        _gestures.Add(Make(kind, s, at, frame, now, delta));

    private static Gesture Make(GestureKind kind, Stroke s, Vector2 at, int frame, float now, Vector2 delta) => new()
    {
        Kind = kind, Frame = frame, Position = at, PointerId = s.PointerId, Stroke = s.Id, Delta = delta,
        PressPosition = s.Start, Held = now - s.DownAt,
    };
}

public enum PointerEventKind { Down, Move, Up }

/// <summary>A press, move or lift of the mouse's main button or of a finger, as the poll delivered it.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position, bool IsTouch);
