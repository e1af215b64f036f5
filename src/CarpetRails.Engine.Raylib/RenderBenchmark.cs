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
    public readonly record struct Result(int Frames, double MedianMs, double P90Ms, int Meshes, int TrianglesPerMesh, int Width, int Height, bool Shadows)
    {
        public override string ToString() =>
            $"{Meshes} lit meshes x {TrianglesPerMesh} triangles + 100 UI rectangles + 50 text labels at {Width}x{Height}, " +
            $"shadows {(Shadows ? "on" : "off")}: median frame {MedianMs:0.00} ms, 90th percentile {P90Ms:0.00} ms over {Frames} frames";
    }

    /// <summary>The same scene with and without sun shadows, side by side.</summary>
    public static Result[] RunBoth(RaylibHost host, int frames = 300, int meshes = 500)
    {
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

    public static Result Run(RaylibHost host, int frames = 300, int meshes = 500)
    {
        World world = host.World;
        Mesh mesh = MeshPrimitives.Sphere(0.35f, 22, 12, "Bench Ball");
        int tris = mesh.Triangles.Length / 3;
        if (!world.Scenes.Exists("render-bench")) world.Scenes.Register(9000, "render-bench", () => Build(mesh, meshes));
        world.Scenes.LoadNow("render-bench");
        host.Renderer.ExtraUi = Overlay(world.Input.ScreenWidth, world.Input.ScreenHeight);
        try
        {
            host.Step(20);
            double[] times = Times(world, frames);
            return new Result(frames, times[frames / 2], times[(int)(frames * 0.9)], meshes, tris, world.Input.ScreenWidth, world.Input.ScreenHeight, host.Renderer.Shadows);
        }
        finally { host.Renderer.ExtraUi = null; }
    }

    /// <summary>Frame times of a registered scene, what a frame costs without drawing (the game's own steps) beside them.</summary>
    public readonly record struct SceneResult(string Scene, int Frames, double MedianMs, double P90Ms, double StepOnlyMedianMs, int Draws, int Triangles, int Width, int Height, bool Shadows)
    {
        public override string ToString() =>
            $"scene '{Scene}' at {Width}x{Height}, shadows {(Shadows ? "on" : "off")}: median frame {MedianMs:0.00} ms, " +
            $"90th percentile {P90Ms:0.00} ms over {Frames} frames; the game's steps alone (no drawing) {StepOnlyMedianMs:0.00} ms; {Draws} meshes, {Triangles} triangles a frame";
    }

    /// <summary>Opens the scene, lets it settle, and times its frames with and without sun shadows.</summary>
    public static SceneResult[] RunScene(RaylibHost host, string scene, int frames = 300)
    {
        World world = host.World;
        bool was = host.Renderer.Shadows;
        world.Scenes.LoadNow(scene);
        try
        {
            host.Step(60);
            double steps = Median(world, frames / 2);
            var results = new List<SceneResult>();
            foreach (bool shadows in new[] { false, true })
            {
                host.Renderer.Shadows = shadows;
                double[] times = Times(world, frames);
                results.Add(new SceneResult(scene, frames, times[frames / 2], times[(int)(frames * 0.9)], steps, host.Renderer.LastDraws, host.Renderer.LastTriangles, world.Input.ScreenWidth, world.Input.ScreenHeight, shadows));
            }
            return results.ToArray();
        }
        finally { host.Renderer.Shadows = was; }
    }

    private static double Median(World world, int frames)
    {
        IRenderBackend renderer = world.Renderer;
        world.Renderer = NullRenderBackend.Instance;
        try { return Times(world, frames)[frames / 2]; }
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
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Ball " + i);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material { Color = new Color(0.4f + 0.5f * (i % 3) / 2f, 0.5f, 0.9f - 0.4f * (i % 5) / 4f) };
            go.Transform.Position = new Vector3((i % side - side / 2f) * 0.9f, 0.35f, (i / side - side / 2f) * 0.9f + 2f);
        }
    }

    private static UiDrawList Overlay(int width, int height)
    {
        var list = new UiDrawList();
        for (int i = 0; i < 100; i++)
            list.FillRect(new Rect(10 + (i % 20) * (width - 20) / 20f, 10 + (i / 20) * 40f, 50f, 30f), new Color(1f, 0.95f, 0.85f, 0.85f), i % 2 == 0 ? 8f : 0f);
        for (int i = 0; i < 50; i++)
            list.DrawText(new Rect(20 + (i % 5) * (width / 5f), height - 40 - (i / 5) * 36f, 200f, 30f), $"Label {i}: Çiğdem şeker", 22f, new Color(0.2f, 0.12f, 0.08f), TextAnchor.UpperLeft);
        return list;
    }
}
