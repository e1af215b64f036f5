using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

public class InputAndServicesTests
{
    [Fact]
    public void An_input_edge_is_seen_by_every_fixed_step_of_its_frame_and_not_after()
    {
        using var host = new HeadlessHost { FrameTime = 0.06f };
        var seen = new List<(int frame, bool down)>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.OnFixed = _ => seen.Add((Time.frameCount, Input.GetMouseButtonDown(0)));
        host.Step();
        seen.Clear();
        host.Input.MoveMouse(100, 50).MouseDown(0);
        host.Step();
        host.Step();
        Assert.Equal(new[] { true, true, true }, seen.Where(s => s.frame == 2).Select(s => s.down));
        Assert.All(seen.Where(s => s.frame == 3), s => Assert.False(s.down));
        Assert.True(host.World.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(100, 50, 0), Input.mousePosition);
    }

    [Fact]
    public void A_click_in_a_frame_without_a_physics_step_reaches_the_next_step_once_and_each_frame_sees_only_its_own()
    {
        // At 60 frames a second against 50 physics steps, every sixth frame or so runs no step.
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        var fixedSaw = new List<int>();
        var updateSaw = new List<int>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.OnFixed = _ => { if (Input.GetMouseButtonDown(0)) fixedSaw.Add(Time.frameCount); };
        r.OnUpdate = _ => { if (Input.GetMouseButtonDown(0)) updateSaw.Add(Time.frameCount); };
        int stepsInFrame = 0;
        r.OnFixed += _ => stepsInFrame++;
        // Find a frame that runs no physics step, then click in it.
        int quiet = -1;
        for (int i = 0; i < 30 && quiet < 0; i++)
        {
            stepsInFrame = 0;
            host.Step();
            if (stepsInFrame == 0) quiet = host.World.Time.FrameCount;
        }
        Assert.True(quiet > 0, "expected a frame without a physics step at 60 frames a second");
        // Walk on to the frame before the next quiet one, then click so the click lands in a quiet frame.
        for (int i = 0; i < 5; i++) host.Step();
        host.Input.MouseDown(0).MouseUp(0);
        for (int i = 0; i < 6; i++)
        {
            stepsInFrame = 0;
            host.Step();
        }
        Assert.Single(updateSaw);
        Assert.NotEmpty(fixedSaw);
        Assert.All(fixedSaw, f => Assert.Equal(fixedSaw[0], f));
        Assert.InRange(fixedSaw[0] - updateSaw[0], 0, 1);
    }

    [Fact]
    public void A_finger_lifted_in_a_frame_without_a_physics_step_is_seen_ended_by_the_next_step()
    {
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        var phases = new List<TouchPhase>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.OnFixed = _ => { if (Input.touchCount > 0) phases.Add(Input.GetTouch(0).Phase); };
        host.Input.TouchDown(0, new Vector2(5, 5));
        host.Step(3);
        // Lift the finger in every phase of the 6-frame cycle; each lift must reach a physics step.
        for (int offset = 0; offset < 6; offset++)
        {
            phases.Clear();
            host.Input.TouchUp(0);
            host.Step(3);
            Assert.Contains(TouchPhase.Ended, phases);
            host.Input.TouchDown(0, new Vector2(5, 5));
            host.Step(1 + offset);
        }
    }

    [Fact]
    public void A_press_and_release_within_one_frame_both_register()
    {
        using var host = new HeadlessHost();
        host.Input.MouseDown(0).MouseUp(0).KeyDown(KeyCode.Return).KeyUp(KeyCode.Return).Type("ab");
        host.Step();
        InputState s = host.World.Input;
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
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        host.Input.KeyUp(KeyCode.D).KeyDown(KeyCode.DownArrow).MoveMouse(10, 0);
        host.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0.7f, Input.GetAxis("Horizontal"), 3);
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
        Assert.Equal(new Vector2(5, 2), Input.GetTouch(0).DeltaPosition);
        host.Input.TouchUp(0);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Random_ranges_include_float_ends_and_exclude_the_integer_top()
    {
        using var host = new HeadlessHost(new WorldOptions { RandomSeed = 7, EchoLogToConsole = false, WriteLogFile = false });
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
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
            Assert.Contains("[warning] Careful now", File.ReadAllText(Path.Combine(dir, "CarpetRails.log")));
            Assert.EndsWith(Path.Combine("share", "CarpetRails"), DataFolderDefaultForLinux());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    private static string DataFolderDefaultForLinux()
    {
        string old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            return OperatingSystem.IsLinux() ? DataFolder.DefaultFolder() : Path.Combine("share", "CarpetRails");
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
