/*
 * Checks the services a game script leans on: mouse, key, touch and axis state, the gestures drawn
 * from them, random numbers, and the data folder with its log. Each test builds its own
 * HeadlessHost, queues scripted input on it, and calls Step, which applies the queue to the frame
 * it runs. State is then read through the static Input or the host's World. Gesture tests go
 * through Record, which steps the host and gathers gestures frame by frame, and Kinds, which
 * reduces them to their order.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

public class InputAndServicesTests
{
    [Fact]
    public void An_input_edge_is_seen_by_every_fixed_step_of_its_frame_and_not_after()
    {
        // At 0.02 s a physics step, 0.06 s gives three steps a frame, hence the three values
        // expected for frame 2.
        using var host = new HeadlessHost { FrameTime = 0.06f };
        var seen = new List<(int frame, bool down)>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.OnFixed = _ => seen.Add((Time.frameCount, Input.GetMouseButtonDown(0)));
        host.Step();
        // Frame 1 ran without input; its entries are dropped so that only the press frame and the
        // one after it remain.
        seen.Clear();
        host.Input.MoveMouse(100, 50).MouseDown(0);
        host.Step();
        host.Step();
        Assert.Equal(new[] { true, true, true }, seen.Where(s => s.frame == 2).Select(s => s.down));
        Assert.All(seen.Where(s => s.frame == 3), s => Assert.False(s.down));
        // Only the edge has passed. The button was never released, so the held state is still true
        // two frames on.
        Assert.True(host.World.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(100, 50, 0), Input.mousePosition);
    }

    [Fact]
    public void Input_edges_hold_for_their_own_frame_only_in_every_step_of_it()
    {
        // At 60 frames a second against 50 physics steps, every sixth frame or so runs no step; the edge is not
        // carried on (the building scenes read the pointer through gestures, which reach exactly one step).
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        var seen = new List<(int frame, bool inStep)>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.OnFixed = _ => { if (Input.GetMouseButtonDown(0)) seen.Add((Time.frameCount, true)); };
        r.OnUpdate = _ => { if (Input.GetMouseButtonDown(0)) seen.Add((Time.frameCount, false)); };
        host.Step(3);
        host.Input.MouseDown(0);
        host.Step(3);
        // The first sighting fixes the frame, and every other one must share it. A frame here may
        // run no physics step, so the number of step sightings is left open, while Update must see
        // the edge exactly once.
        int frame = seen[0].frame;
        Assert.All(seen, s => Assert.Equal(frame, s.frame));
        Assert.Single(seen, s => !s.inStep);
    }

    /// <summary>
    /// Queues the input before the first step, so it belongs to that frame, and collects after each
    /// step because the world's list is read per frame. Extra frames run with no new input.
    /// </summary>
    private static List<Gesture> Record(HeadlessHost host, Action<ScriptedInput> act, int frames = 1)
    {
        var all = new List<Gesture>();
        act(host.Input);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            all.AddRange(host.World.Input.Gestures);
        }
        return all;
    }

    private static GestureKind[] Kinds(IEnumerable<Gesture> g) => g.Select(x => x.Kind).ToArray();

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_press_and_lift_in_one_frame_is_a_click_and_each_gesture_names_its_frame_place_and_pointer(RuntimePlatform platform)
    {
        using var host = new HeadlessHost(new WorldOptions { Platform = platform, EchoLogToConsole = false, WriteLogFile = false });
        var at = new Vector2(300f, 200f);
        bool touch = platform == RuntimePlatform.Android;
        // An empty first frame makes the gestures carry frame number 2, which tells a real frame
        // number from a default or a first one.
        host.Step();
        List<Gesture> g = Record(host, i =>
        {
            if (touch) i.TouchDown(3, at).TouchUp(3, at);
            else i.MoveMouse(at).MouseDown().MouseUp();
        });
        Assert.Equal(new[] { GestureKind.Press, GestureKind.Click, GestureKind.Lift }, Kinds(g));
        Assert.All(g, x => Assert.Equal(2, x.Frame));
        Assert.All(g, x => Assert.Equal(at, x.Position));
        Assert.All(g, x => Assert.Equal(touch ? 3 : GestureTracker.MousePointer, x.PointerId));
        // Press, click and lift of one pointer share a stroke number, so exactly one distinct
        // value remains.
        Assert.Single(g.Select(x => x.Stroke).Distinct());
        // The other input path's pointer makes no gestures.
        Assert.Empty(Record(host, i =>
        {
            if (touch) i.MoveMouse(at).MouseDown().MouseUp();
            else i.TouchDown(3, at).TouchUp(3, at);
        }));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_pointer_moved_past_the_drag_distance_drags_and_is_no_click(RuntimePlatform platform)
    {
        using var host = new HeadlessHost(new WorldOptions { Platform = platform, EchoLogToConsole = false, WriteLogFile = false });
        bool touch = platform == RuntimePlatform.Android;
        var from = new Vector2(100f, 100f);
        void To(ScriptedInput i, Vector2 p) { if (touch) i.TouchMove(0, p); else i.MoveMouse(p); }
        var g = new List<Gesture>();
        g.AddRange(Record(host, i => { if (touch) i.TouchDown(0, from); else i.MoveMouse(from).MouseDown(); }));
        // A move of 4 stays under the drag distance and yields no gesture, which is why g[1] below
        // is already the DragStart.
        g.AddRange(Record(host, i => To(i, from + new Vector2(4f, 0f))));
        g.AddRange(Record(host, i => To(i, from + new Vector2(30f, 0f))));
        g.AddRange(Record(host, i => To(i, from + new Vector2(50f, 0f))));
        g.AddRange(Record(host, i => { if (touch) i.TouchUp(0); else i.MouseUp(); }));
        Assert.Equal(new[] { GestureKind.Press, GestureKind.DragStart, GestureKind.DragMove, GestureKind.DragEnd, GestureKind.Lift }, Kinds(g));
        // The start's delta counts from the press, 30 - 0, not from the last position at 4, so no
        // movement is lost. The next move counts from there: 50 - 30 = 20.
        Assert.Equal(new Vector2(30f, 0f), g[1].Delta);
        Assert.Equal(new Vector2(20f, 0f), g[2].Delta);
        Assert.All(g, x => Assert.Equal(from, x.PressPosition));

        // A wobble inside the drag distance is still a click.
        g = Record(host, i => { if (touch) i.TouchDown(0, from); else i.MoveMouse(from).MouseDown(); });
        // The offset (6, 5) is about 7.8 long, and the release still gives a click.
        g.AddRange(Record(host, i => To(i, from + new Vector2(6f, 5f))));
        g.AddRange(Record(host, i => { if (touch) i.TouchUp(0); else i.MouseUp(); }));
        Assert.Equal(new[] { GestureKind.Press, GestureKind.Click, GestureKind.Lift }, Kinds(g));
    }

    [Fact]
    public void Two_fingers_pinch_and_twist_and_neither_is_a_tap()
    {
        using var host = new HeadlessHost(new WorldOptions { Platform = RuntimePlatform.Android, EchoLogToConsole = false, WriteLogFile = false });
        var g = Record(host, i => i.TouchDown(0, new Vector2(100f, 100f)).TouchDown(1, new Vector2(200f, 100f)));
        // The second finger spreads to twice the distance and a quarter turn counter-clockwise.
        g.AddRange(Record(host, i => i.TouchMove(1, new Vector2(100f, 300f))));
        Gesture pinch = Assert.Single(g, x => x.Kind == GestureKind.Pinch);
        Gesture twist = Assert.Single(g, x => x.Kind == GestureKind.Twist);
        // The fingers go from 100 apart to 200 apart, so the pinch amount is the ratio 2. The line
        // from finger 0 to finger 1 turns from pointing right to pointing up, so the twist is +90
        // degrees. Finger 1 is the "other" one, with delta (100 - 200, 300 - 100).
        Assert.Equal(2f, pinch.Amount, 4);
        Assert.Equal(90f, twist.Amount, 3);
        Assert.Equal(new Vector2(100f, 300f), pinch.OtherPosition);
        Assert.Equal(new Vector2(-100f, 200f), pinch.OtherDelta);
        g = Record(host, i => i.TouchUp(0).TouchUp(1));
        // Finger 0 never moved, yet its lift is no click either: having taken part in a two-finger
        // gesture rules it out.
        Assert.DoesNotContain(GestureKind.Click, Kinds(g));
        Assert.Equal(2, Kinds(g).Count(k => k == GestureKind.Lift));
    }

    [Fact]
    public void The_wheel_is_a_scroll_gesture_at_the_mouse()
    {
        using var host = new HeadlessHost();
        List<Gesture> g = Record(host, i => i.MoveMouse(40f, 50f).Scroll(-2f));
        // Single also shows that moving the mouse with no button down makes no gesture of its own.
        Gesture scroll = Assert.Single(g);
        Assert.Equal(GestureKind.Scroll, scroll.Kind);
        Assert.Equal(new Vector2(0f, -2f), scroll.Delta);
        Assert.Equal(new Vector2(40f, 50f), scroll.Position);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_both_register()
    {
        using var host = new HeadlessHost();
        host.Input.MouseDown(0).MouseUp(0).KeyDown(KeyCode.Return).KeyUp(KeyCode.Return).Type("ab");
        host.Step();
        InputState s = host.World.Input;
        // Both edges are kept for the frame, while the held state shows only where the button
        // ended up. Typed text lasts one frame like the edges.
        Assert.True(s.GetMouseButtonDown(0));
        Assert.True(s.GetMouseButtonUp(0));
        Assert.False(s.GetMouseButton(0));
        Assert.True(s.GetKeyDown(KeyCode.Return));
        Assert.Equal("ab", s.InputString);
        host.Step();
        Assert.False(s.GetMouseButtonDown(0));
        Assert.Equal("", s.InputString);
    }

    [Fact]
    public void Axes_smooth_toward_keys_while_raw_axes_jump()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.Input.KeyDown(KeyCode.D);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The smoothed axis moves 3 units a second: 0.1 s gives 0.3. Five more frames would reach
        // 1.8, but it stops at 1, and one frame after the key is lifted it has fallen to 0.7.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        host.Input.KeyUp(KeyCode.D).KeyDown(KeyCode.DownArrow).MoveMouse(10, 0);
        host.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0.7f, Input.GetAxis("Horizontal"), 3);
        // Mouse and wheel axes are scaled by 0.1: a move of 10 reads as 1, a scroll of 2 as 0.2.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 3);
        host.Input.Scroll(2);
        host.Step();
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 3);
    }

    [Fact]
    public void Touches_go_through_their_phases_with_deltas()
    {
        using var host = new HeadlessHost();
        host.Input.TouchDown(0, new Vector2(10, 10));
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        host.Input.TouchMove(0, new Vector2(15, 12)).TouchDown(1, new Vector2(50, 50));
        host.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The delta is taken from the previous frame's position: (15 - 10, 12 - 10).
        Assert.Equal(new Vector2(5, 2), Input.GetTouch(0).DeltaPosition);
        host.Input.TouchUp(0);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        // An ended touch stays listed for its last frame and then leaves. GetTouch takes an index,
        // not a finger id, so finger 1 moves up to index 0.
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Random_ranges_include_float_ends_and_exclude_the_integer_top()
    {
        using var host = new HeadlessHost(new WorldOptions { RandomSeed = 7, EchoLogToConsole = false, WriteLogFile = false });
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // The integer top is excluded, but an empty range returns its lower end instead of
        // failing.
        Assert.Equal(5, Random.Range(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => Random.Range(1f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        Random.InitState(3);
        float a = Random.value;
        Random.InitState(3);
        Assert.Equal(a, Random.value);
    }

    [Fact]
    public void The_data_folder_follows_option_then_environment_and_the_log_reaches_a_file()
    {
        // The nested folder does not exist yet, so the host has to create it, and the random name
        // keeps test runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "cr-data-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            using (var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, EchoLogToConsole = false }))
            {
                Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
                Assert.True(Directory.Exists(dir));
                Log.Warning("Careful now");
                Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Careful now");
            }
            // Read only after the host is disposed, so the check does not depend on the log being
            // flushed or readable while the host holds it.
            Assert.Contains("[warning] Careful now", File.ReadAllText(Path.Combine(dir, "CarpetRails.log")));
            Assert.EndsWith(Path.Combine("share", "CarpetRails"), DataFolderDefaultForLinux());
        }
        finally
        {
            // Deletes the parent of "nested", which takes the folder and its log along.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    private static string DataFolderDefaultForLinux()
    {
        // The variable belongs to the whole process, so its old value is put back even if the call
        // throws. Other systems than Linux return the expected ending themselves, and the caller's
        // check then holds without testing DataFolder.
        string old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            return OperatingSystem.IsLinux() ? DataFolder.DefaultFolder() : Path.Combine("share", "CarpetRails");
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
