/*
 * Scripts mouse states and checks the touches that MouseTouches makes of them in a headless world
 * of 800 x 600. The nested Mouse is the world's input source: a test sets its fields, steps the
 * host once, then reads the touches from the world's input. Phases and deltas compare a frame with
 * the one before, so every expectation rests on the steps that precede it.
 */
using System.Numerics;
using CarpetRails.Engine.Raylib;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>The Android input path on a desktop: the mouse as fingers, frame by frame.</summary>
public sealed class MouseTouchesTests
{
    private sealed class Mouse : IInputSource
    {
        private readonly MouseTouches _touches = new();
        public Vector2 Position;
        public bool Down, Modifier;
        public void Poll(InputState state) => _touches.Update(state, Position, Down, Modifier);
    }

    [Fact]
    public void The_left_button_is_a_finger_that_begins_moves_stands_and_ends_with_deltas()
    {
        var mouse = new Mouse();
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, ScreenWidth = 800, ScreenHeight = 600 });
        host.World.InputSource = mouse;
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame(Vector2 at, bool down)
        {
            mouse.Position = at;
            mouse.Down = down;
            host.Step();
            InputState s = host.World.Input;
            // Frames without a touch add nothing, so a list of exactly four entries for six frames
            // also proves that no finger exists before the press or after the Ended frame.
            if (s.TouchCount > 0) seen.Add((s.GetTouch(0).Phase, s.GetTouch(0).Position, s.GetTouch(0).DeltaPosition));
        }
        Frame(new Vector2(100, 100), false);
        Frame(new Vector2(100, 100), true);
        Frame(new Vector2(130, 90), true);
        Frame(new Vector2(130, 90), true);
        // The button goes up in the same frame as the pointer moves; the ended touch must still
        // carry that last move, 140 - 130 = 10.
        Frame(new Vector2(140, 90), false);
        Frame(new Vector2(140, 90), false);
        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(100, 100), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, -10)),
            (TouchPhase.Stationary, new Vector2(130, 90), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(140, 90), new Vector2(10, 0)),
        ], seen);
    }

    [Fact]
    public void Holding_the_modifier_adds_a_second_finger_mirrored_about_the_centre_for_pinching()
    {
        var mouse = new Mouse { Down = true, Position = new Vector2(500, 400) };
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, ScreenWidth = 800, ScreenHeight = 600 });
        host.World.InputSource = mouse;
        host.Step();
        Assert.Equal(1, host.World.Input.TouchCount);
        mouse.Modifier = true;
        host.Step();
        Touch second = host.World.Input.Touches.Single(t => t.FingerId == 1);
        // The centre is (400, 300), so (500, 400) mirrors to (2 * 400 - 500, 2 * 300 - 400) =
        // (300, 200).
        Assert.Equal((TouchPhase.Began, new Vector2(300, 200)), (second.Phase, second.Position));
        mouse.Position = new Vector2(550, 450);   // pull away from the centre: the fingers spread
        host.Step();
        second = host.World.Input.Touches.Single(t => t.FingerId == 1);
        Assert.Equal((TouchPhase.Moved, new Vector2(250, 150), new Vector2(-50, -50)), (second.Phase, second.Position, second.DeltaPosition));
        // The button stays down and the mouse stays put, so finger 1 ends while finger 0 goes on
        // as stationary.
        mouse.Modifier = false;
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.World.Input.Touches.Single(t => t.FingerId == 1).Phase);
        Assert.Equal(TouchPhase.Stationary, host.World.Input.Touches.Single(t => t.FingerId == 0).Phase);
    }
}
