/*
 * Times whole world steps, drawing included, in a running host and returns the figures as
 * printable records. Run builds a fixed scene with a UI overlay, while RunScene takes a scene by
 * name and measures it in three modes. Both change settings on the shared renderer and world and
 * put them back in finally blocks. The timing loop returns its times sorted, and the callers read
 * the median and 90th percentile by index.
 */
using System.Diagnostics;
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// The frame-time baseline in the real window: 500 lit meshes of about 500 triangles each, 100 UI
/// rectangles and 50 text labels; reports the median and 90th-percentile frame times.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// The frame times are wall-clock, while CpuMsPerFrame adds up all threads and may exceed them:
    /// four threads busy through a 10 ms frame make 40 ms.
    /// </summary>
    public readonly record struct Result(int Frames, double MedianMs, double P90Ms, int Meshes, int TrianglesPerMesh, int Width, int Height, bool Shadows, double CpuMsPerFrame = 0)
    {
        public override string ToString() =>
            $"{Meshes} lit meshes x {TrianglesPerMesh} triangles + 100 UI rectangles + 50 text labels at {Width}x{Height}, " +
            $"shadows {(Shadows ? "on" : "off")}: median frame {MedianMs:0.00} ms, 90th percentile {P90Ms:0.00} ms over {Frames} frames; " +
            $"{CpuMsPerFrame:0.0} ms of processor time a frame over all threads";
    }

    /// <summary>The same scene with and without sun shadows, side by side.</summary>
    public static Result[] RunBoth(RaylibHost host, int frames = 300, int meshes = 500)
    {
        // Run reads the shadow flag but leaves it alone, so it is switched here between the runs
        // and restored even when one of them throws.
        bool was = host.Renderer.Shadows;
        try
        {
            host.Renderer.Shadows = false;
            Result off = Run(host, frames, meshes);
            host.Renderer.Shadows = true;
            Result on = Run(host, frames, meshes);
            return [off, on];
        }
        finally { host.Renderer.Shadows = was; }
    }

    /// <summary>
    /// Needs at least one frame, since the percentiles are picked from the array by index. The
    /// bench scene stays loaded afterwards.
    /// </summary>
    public static Result Run(RaylibHost host, int frames = 300, int meshes = 500)
    {
        World world = host.World;
        Mesh mesh = MeshPrimitives.Sphere(0.35f, 22, 12, "Bench Ball");
        int tris = mesh.Triangles.Length / 3;
        // The guard registers the name once in a world, so the second run of RunBoth goes straight
        // to loading.
        if (!world.Scenes.Exists("render-bench")) world.Scenes.Register(9000, "render-bench", () => Build(mesh, meshes));
        world.Scenes.LoadNow("render-bench");
        // The overlay is laid out once, for the screen size at this moment, and stays set until
        // the finally block clears it.
        host.Renderer.ExtraUi = Overlay(world.Input.ScreenWidth, world.Input.ScreenHeight);
        float scaleWas = world.Graphics.RenderScale;
        bool batchingWas = host.Renderer.StaticBatching;
        // The yardstick is drawn at the window's full size and each ball on its own (as the renderer drew
        // everything before it merged what stands still), so it means the same in every run and version.
        world.Graphics.RenderScale = 1f;
        host.Renderer.StaticBatching = false;
        try
        {
            // These steps run untimed, which keeps the cost of loading and first use out of the
            // figures.
            host.Step(20);
            double[] times = Times(world, frames, host.Renderer, out FrameCounts counts);
            // The times are in ascending order, so with 300 frames index 150 is the median and
            // index 270 the 90th percentile, with 29 slower frames above it.
            return new Result(frames, times[frames / 2], times[(int)(frames * 0.9)], meshes, tris, world.Input.ScreenWidth, world.Input.ScreenHeight, host.Renderer.Shadows,
                counts.Cpu.TotalMilliseconds / frames);
        }
        finally
        {
            host.Renderer.ExtraUi = null;
            world.Graphics.RenderScale = scaleWas;
            host.Renderer.StaticBatching = batchingWas;
        }
    }

    /// <summary>Frame times of a registered scene, what a frame costs without drawing (the game's own steps) beside them.</summary>
    public readonly record struct SceneResult(string Scene, int Frames, double MedianMs, double P90Ms, double StepOnlyMedianMs, int Draws, int Triangles,
        int Width, int Height, bool Shadows, float Scale = 1f, bool AutomaticScale = false, int ShadowDraws = 0, int ShadowTriangles = 0,
        int StaticShadowRedraws = 0, int Batches = 0, double AllocatedBytesPerFrame = 0, double CpuMsPerFrame = 0)
    {
        public override string ToString() =>
            $"scene '{Scene}' at {Width}x{Height}, shadows {(Shadows ? "on" : "off")}, 3D at {(AutomaticScale ? "automatic " : "")}{Scale:0.0}x: median frame {MedianMs:0.00} ms, " +
            $"90th percentile {P90Ms:0.00} ms over {Frames} frames; the game's steps alone (no drawing) {StepOnlyMedianMs:0.00} ms; {Draws} meshes ({Batches} of them merged batches), {Triangles} triangles a frame" +
            (Shadows ? $"; shadow pass {ShadowDraws} meshes, {ShadowTriangles} triangles a frame, what stands still redrawn in {StaticShadowRedraws} of {Frames} frames" : "") +
            $"; {AllocatedBytesPerFrame:0} bytes allocated a frame; {CpuMsPerFrame:0.0} ms of processor time a frame over all threads";
    }

    /// <summary>
    /// Opens the scene, lets it settle, and times its frames with and without sun shadows at the window's full
    /// 3D resolution, then with shadows and the resolution left to the game.
    /// </summary>
    public static SceneResult[] RunScene(RaylibHost host, string scene, int frames = 300)
    {
        World world = host.World;
        bool was = host.Renderer.Shadows;
        float scaleWas = world.Graphics.RenderScale;
        world.Scenes.LoadNow(scene);
        try
        {
            world.Graphics.RenderScale = 1f;
            host.Step(60);
            // Runs half the frames, so frames must be 2 or more. It is measured once, before the
            // modes, and the same figure goes into all three results.
            double steps = Median(world, frames / 2);
            var results = new List<SceneResult>();
            // Shadows off and on are compared at full scale first; the last mode sets RenderScale
            // to 0, which leaves the scale to the game.
            foreach ((bool shadows, bool automatic) in new[] { (false, false), (true, false), (true, true) })
            {
                host.Renderer.Shadows = shadows;
                world.Graphics.RenderScale = automatic ? 0f : 1f;
                // The automatic scale finds its level first; the timed frames then show where it settled.
                if (automatic) Times(world, frames, host.Renderer, out _);
                double[] times = Times(world, frames, host.Renderer, out FrameCounts counts);
                RaylibRenderer r = host.Renderer;
                // The Last values are read after the final timed frame, whereas redraws, bytes and
                // processor time are gathered over the whole run, the last two then divided by
                // frames.
                results.Add(new SceneResult(scene, frames, times[frames / 2], times[(int)(frames * 0.9)], steps, r.LastDraws, r.LastTriangles,
                    world.Input.ScreenWidth, world.Input.ScreenHeight, shadows, r.LastRenderScale, automatic, r.LastShadowDraws, r.LastShadowTriangles,
                    counts.StaticShadowRedraws, r.LastBatchDraws, counts.AllocatedBytes / (double)frames, counts.Cpu.TotalMilliseconds / frames));
            }
            return results.ToArray();
        }
        finally
        {
            host.Renderer.Shadows = was;
            world.Graphics.RenderScale = scaleWas;
        }
    }

    /// <summary>
    /// Totals over one timed run, not per frame; the callers do the division.
    /// </summary>
    private readonly record struct FrameCounts(int StaticShadowRedraws, long AllocatedBytes, TimeSpan Cpu);

    /// <summary>
    /// Advances the world by a fixed 1/60 s however long a frame really takes, so 300 frames
    /// simulate 5 seconds on any machine. The renderer may be null, in which case no redraws are
    /// counted.
    /// </summary>
    private static double[] Times(World world, int frames, RaylibRenderer renderer, out FrameCounts counts)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        int redraws = 0;
        // Covers managed allocations of this thread alone, and starts after the array and the
        // stopwatch exist so that they are not charged to the frames.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // The processor time of every thread (the software renderer's included) says what the frames cost
        // even when other work on the machine stretches their wall-clock time.
        TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (renderer?.LastShadowRedrewStatic == true) redraws++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        counts = new FrameCounts(redraws, allocated, Process.GetCurrentProcess().TotalProcessorTime - cpuBefore);
        // Sorting gives up the order of the frames, but the callers' percentile indexes depend on
        // it.
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Swaps in the null backend so the steps run without drawing, and puts the real one back in
    /// finally because the later measurements draw through world.Renderer.
    /// </summary>
    private static double Median(World world, int frames)
    {
        IRenderBackend renderer = world.Renderer;
        world.Renderer = NullRenderBackend.Instance;
        try { return Times(world, frames, null, out _)[frames / 2]; }
        finally { world.Renderer = renderer; }
    }

    private static double[] Times(World world, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static void Build(Mesh mesh, int count)
    {
        var cam = new GameObject("Bench Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 14, -16);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1f;
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        // The smallest square grid that holds the count: 500 gives a side of 23, since 22 x 22 is
        // just 484.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Ball " + i);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Red cycles through three values and blue through five, which makes 15 colours. The
            // mesh is shared, but each ball gets a Material object of its own.
            r.SharedMaterial = new Material { Color = new Color(0.4f + 0.5f * (i % 3) / 2f, 0.5f, 0.9f - 0.4f * (i % 5) / 4f) };
            // The remainder gives the column and integer division the row: with a side of 23, ball
            // 499 is in column 16, row 21, at x 4.05, z 10.55. The 2 added to z matches the point
            // the camera looks at.
            go.Transform.Position = new Vector3((i % side - side / 2f) * 0.9f, 0.35f, (i / side - side / 2f) * 0.9f + 2f);
        }
    }

    private static UiDrawList Overlay(int width, int height)
    {
        var list = new UiDrawList();
        // Twenty columns by five rows from the top left: at width 1280 the columns are 63 apart,
        // so rectangle 25 sits at x 325, y 50.
        for (int i = 0; i < 100; i++)
            list.FillRect(new Rect(10 + (i % 20) * (width - 20) / 20f, 10 + (i / 20) * 40f, 50f, 30f), new Color(1f, 0.95f, 0.85f, 0.85f), i % 2 == 0 ? 8f : 0f);
        // Five columns by ten rows, stacked upwards from the bottom edge: at width 1280, label 7
        // sits at x 532, y height - 76. The letters outside ASCII make such glyphs part of the
        // load.
        for (int i = 0; i < 50; i++)
            list.DrawText(new Rect(20 + (i % 5) * (width / 5f), height - 40 - (i / 5) * 36f, 200f, 30f), $"Label {i}: Çiğdem şeker", 22f, new Color(0.2f, 0.12f, 0.08f), TextAnchor.UpperLeft);
        return list;
    }
}
