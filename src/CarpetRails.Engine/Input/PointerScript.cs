using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// What a player's pointer does, frame by frame: each item is what the pointer does before one frame runs.
/// Tests step a headless world once per item; the demo yields a frame per item. The main pointer is the mouse
/// on the desktop path and the first finger on the Android path.
/// </summary>
public static class PointerScript
{
    /// <summary>A click or tap: down for <paramref name="holdFrames"/> frames, then up; a hold of 0 goes down and up in one frame.</summary>
    public static IEnumerable<Action<ScriptedInput>> Click(Vector2 at, bool touch, int holdFrames = 1, int settleFrames = 1)
    {
        if (holdFrames <= 0) yield return i => { Down(i, at, touch); Up(i, at, touch); };
        else
        {
            yield return i => Down(i, at, touch);
            for (int f = 1; f < holdFrames; f++) yield return _ => { };
            yield return i => Up(i, at, touch);
        }
        for (int f = 1; f < settleFrames; f++) yield return _ => { };
    }

    /// <summary>A press, <paramref name="moves"/> even moves to the end point, a rest there and the release.</summary>
    public static IEnumerable<Action<ScriptedInput>> Drag(Vector2 from, Vector2 to, bool touch, int moves = 8, int holdFrames = 1, int restFrames = 0)
    {
        yield return i => Down(i, from, touch);
        for (int f = 1; f < holdFrames; f++) yield return _ => { };
        for (int m = 1; m <= moves; m++)
        {
            Vector2 p = Vector2.Lerp(from, to, m / (float)moves);
            yield return i => Move(i, p, touch);
        }
        for (int f = 0; f < restFrames; f++) yield return i => Move(i, to, touch);
        yield return i => Up(i, to, touch);
    }

    /// <summary>Two fingers down, moved together in <paramref name="moves"/> steps from (a0, b0) to (a1, b1), then lifted.</summary>
    public static IEnumerable<Action<ScriptedInput>> Pinch(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, int moves = 1, bool lift = true)
    {
        yield return i => i.TouchDown(0, a0).TouchDown(1, b0);
        for (int m = 1; m <= moves; m++)
        {
            float t = m / (float)moves;
            Vector2 a = Vector2.Lerp(a0, a1, t), b = Vector2.Lerp(b0, b1, t);
            yield return i => i.TouchMove(0, a).TouchMove(1, b);
        }
        if (lift) yield return i => i.TouchUp(0).TouchUp(1);
    }

    /// <summary>The wheel turned over a point.</summary>
    public static IEnumerable<Action<ScriptedInput>> Scroll(Vector2 at, float notches)
    {
        yield return i => i.MoveMouse(at).Scroll(notches);
    }

    /// <summary>The mouse moved to a point (no finger is down on the Android path).</summary>
    public static IEnumerable<Action<ScriptedInput>> Hover(Vector2 at, int frames = 1)
    {
        for (int f = 0; f < frames; f++) yield return i => i.MoveMouse(at);
    }

    /// <summary>Runs a script on a headless host, one frame per item.</summary>
    public static void Play(this HeadlessHost host, IEnumerable<Action<ScriptedInput>> script)
    {
        foreach (Action<ScriptedInput> frame in script)
        {
            frame(host.Input);
            host.Step();
        }
    }

    private static void Down(ScriptedInput i, Vector2 p, bool touch)
    {
        if (touch) i.TouchDown(0, p);
        else i.MoveMouse(p).MouseDown();
    }

    private static void Move(ScriptedInput i, Vector2 p, bool touch)
    {
        if (touch) i.TouchMove(0, p);
        else i.MoveMouse(p);
    }

    private static void Up(ScriptedInput i, Vector2 p, bool touch)
    {
        if (touch) i.TouchUp(0, p);
        else i.MoveMouse(p).MouseUp();
    }
}
