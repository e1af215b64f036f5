using System.CommandLine;
using CarpetRails.Engine;
using CarpetRails.Engine.Raylib;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Showcases.Demo;

namespace CarpetRails.Desktop;

/// <summary>Parses the command line, opens the window and runs the game in it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the saved game, pictures and log" };
        var platform = new Option<string>("--platform") { Description = "Input path: desktop (mouse) or android (touches from the mouse)", DefaultValueFactory = _ => "desktop" };
        platform.AcceptOnlyFromAmong("desktop", "android");
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to this PNG file before quitting" };
        var scene = new Option<string>("--scene") { Description = $"Start in this scene (default {GameScenes.DefaultScene})" };
        var bench = new Option<bool>("--bench") { Description = "Measure frame times of a heavy test scene and print them" };
        var benchScene = new Option<string>("--bench-scene") { Description = $"Measure frame times of this scene beside the --bench figures (e.g. {FreeBuildBenchScene.Name})" };
        var demo = new Option<bool>("--demo") { Description = "Open free build and lay a sample railway through the pointer, then hand the mouse over" };
        // Checked on the raw text: a value that is not a number already has its own parse error.
        foreach (Option o in new Option[] { width, height })
            o.Validators.Add(r => { if (Number(r) is < 64 or > 16384) r.AddError($"{r.Option.Name} must be between 64 and 16384."); });
        frames.Validators.Add(r => { if (Number(r) is < 1) r.AddError("--frames must be at least 1."); });

        var root = new RootCommand("Carpet Rails: lay rails on the carpet and watch the trains run.")
        {
            dataDir, platform, width, height, frames, screenshot, scene, bench, benchScene, demo,
        };
        root.SetAction(result => Run(new Settings(
            result.GetValue(dataDir), result.GetValue(platform) == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop,
            result.GetValue(width), result.GetValue(height), result.GetValue(frames), result.GetValue(screenshot),
            result.GetValue(scene) ?? GameScenes.DefaultScene, result.GetValue(bench) || result.GetValue(benchScene) != null, result.GetValue(benchScene), result.GetValue(demo))));
        return root.Parse(args).Invoke();
    }

    private static int? Number(System.CommandLine.Parsing.OptionResult r) =>
        r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int v) ? v : null;

    private sealed record Settings(string DataDir, RuntimePlatform Platform, int Width, int Height, int? Frames, string Screenshot, string Scene, bool Bench, string BenchScene = null, bool Demo = false);

    private static int Run(Settings s)
    {
        if (!Display.IsAvailable(out string reason))
        {
            Console.Error.WriteLine(reason);
            return 2;
        }
        using var host = new RaylibHost(new WindowOptions { Width = s.Width, Height = s.Height, Platform = s.Platform, VSync = !s.Bench });
        using var world = new World(new WorldOptions { DataDirectory = s.DataDir, Platform = s.Platform, ScreenWidth = s.Width, ScreenHeight = s.Height });
        host.Attach(world);
        if (s.Bench)
        {
            foreach (RenderBenchmark.Result r in RenderBenchmark.RunBoth(host, s.Frames ?? 300)) Console.WriteLine(r);
            if (s.BenchScene == null) return 0;
            GameScenes.Register(world);
            ShowcaseScenes.Register(world);
            if (!world.Scenes.Exists(s.BenchScene))
            {
                Console.Error.WriteLine($"There is no scene named '{s.BenchScene}'.");
                return 1;
            }
            foreach (RenderBenchmark.SceneResult r in RenderBenchmark.RunScene(host, s.BenchScene, s.Frames ?? 300)) Console.WriteLine(r);
            return 0;
        }
        GameScenes.Register(world);
        ShowcaseScenes.Register(world);
        if (!world.Scenes.Exists(s.Scene))
        {
            Console.Error.WriteLine($"There is no scene named '{s.Scene}'.");
            return 1;
        }
        if (s.Demo)
        {
            // The script plays the pointer until it is done; then the window's mouse and touches take over.
            world.InputSource = new DemoInput(world.InputSource);
            DemoDirector.Open(world);
        }
        else world.Scenes.LoadNow(s.Scene);
        host.Run(s.Frames, s.Screenshot);
        if (s.Screenshot != null) Console.WriteLine($"Screenshot written to {Path.GetFullPath(s.Screenshot)}");
        return 0;
    }
}
