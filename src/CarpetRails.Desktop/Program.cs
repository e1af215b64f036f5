/*
 * Turns the command line into one run of the game and an exit status. Main declares the options
 * and copies the parsed values into a Settings record for Run. Run refuses bad paths first, then
 * builds the world, looks up scene names and the level in it, probes for a display and only then
 * opens the window. Play, called inside Run's try block, chooses between benchmark, demo, level
 * and plain scene. The status travels back as a return value through Run to Main: 0 after a
 * finished run, otherwise one of the constants below.
 */
using System.CommandLine;
using System.Reflection;
using System.Runtime.InteropServices;
using CarpetRails.Engine;
using CarpetRails.Engine.Raylib;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Showcases.Demo;

namespace CarpetRails.Desktop;

/// <summary>Parses the command line, opens the window and runs the game in it.</summary>
public static class Program
{
    /// <summary>Exit status for a command line that cannot run (a file for a folder, an unknown scene).</summary>
    public const int BadOptions = 1;
    /// <summary>Exit status when no display can be reached.</summary>
    public const int NoDisplay = 2;
    /// <summary>Exit status when the game stopped on an error nobody caught; the log file has the details.</summary>
    public const int Crashed = 3;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the saved game, pictures and log" };
        var platform = new Option<string>("--platform") { Description = "Input path: desktop (mouse) or android (touches from the mouse)", DefaultValueFactory = _ => "desktop" };
        platform.AcceptOnlyFromAmong("desktop", "android");
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to this PNG file before quitting" };
        var scene = new Option<string>("--scene") { Description = $"Start in this scene (default {GameScenes.DefaultScene}); any case" };
        var bench = new Option<bool>("--bench") { Description = "Measure frame times of a heavy test scene and print them" };
        var benchScene = new Option<string>("--bench-scene") { Description = $"Measure frame times of this scene beside the --bench figures (e.g. {FreeBuildBenchScene.Name})" };
        var level = new Option<int?>("--level") { Description = "Open level N as its button in the level list would (it must be unlocked)" };
        // ZeroOrOne makes the file optional; without it the value is null, which both
        // LaunchChecks.Layout and Play take as nothing to open.
        var layout = new Argument<string>("layout") { Description = "A shared layout file (.carpetrails) to open as a new save slot", Arity = ArgumentArity.ZeroOrOne };
        var demo = new Option<bool>("--demo") { Description = "Open free build and lay a sample railway through the pointer, then hand the mouse over" };
        // Checked on the raw text: a value that is not a number already has its own parse error.
        foreach (Option o in new Option[] { width, height })
            o.Validators.Add(r => { if (Number(r) is < 64 or > 16384) r.AddError($"{r.Option.Name} must be between 64 and 16384."); });
        // A missing --frames gives a null Number, and null matches no relational pattern, so only
        // a typed 0 or negative count is refused here.
        frames.Validators.Add(r => { if (Number(r) is < 1) r.AddError("--frames must be at least 1."); });

        var root = new RootCommand("Carpet Rails: lay rails on the carpet and watch the trains run.")
        {
            dataDir, platform, width, height, frames, screenshot, scene, bench, benchScene, demo, level, layout,
        };
        // The action runs only after a clean parse, so the values have passed the validators.
        // AcceptOnlyFromAmong leaves two platform names, which is why one comparison with
        // "android" settles the choice. Naming a --bench-scene switches Bench on by itself.
        root.SetAction(result => Run(new Settings
        {
            DataDir = result.GetValue(dataDir),
            Platform = result.GetValue(platform) == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop,
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Scene = result.GetValue(scene) ?? GameScenes.DefaultScene,
            Bench = result.GetValue(bench) || result.GetValue(benchScene) != null,
            BenchScene = result.GetValue(benchScene),
            Demo = result.GetValue(demo),
            Level = result.GetValue(level),
            Layout = result.GetValue(layout),
        }));
        // Invoke hands back the status that Run returned. Parse errors and --help are answered by
        // the library without calling Run.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Reads the last token given to the option, or null when there is none or it is not an int.
    /// For example, "--width 50" gives 50 and fails the range check, while "--width abc" gives null
    /// and leaves the complaint to the parser.
    /// </summary>
    private static int? Number(System.CommandLine.Parsing.OptionResult r) =>
        r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int v) ? v : null;

    /// <summary>What the command line asked for.</summary>
    private sealed record Settings
    {
        /// <summary>
        /// Null when the option is absent; LaunchChecks.DataFolder then turns to the environment
        /// variable and after that to the default folder.
        /// </summary>
        public string DataDir { get; init; }
        public RuntimePlatform Platform { get; init; }
        public int Width { get; init; }
        public int Height { get; init; }
        /// <summary>
        /// Null when no count was asked for; the benchmarks then use 300 frames.
        /// </summary>
        public int? Frames { get; init; }
        public string Screenshot { get; init; }
        public string Scene { get; init; }
        public bool Bench { get; init; }
        public string BenchScene { get; init; }
        public bool Demo { get; init; }
        public int? Level { get; init; }
        public string Layout { get; init; }
    }

    /// <summary>
    /// Steps are ordered so that each refusal comes before the work that depends on it. Every early
    /// return after the world is built still disposes it through its using declaration.
    /// </summary>
    private static int Run(Settings s)
    {
        // Everything that can be wrong with the command line is said before the window opens.
        string problem = LaunchChecks.DataFolder(s.DataDir, out string dataFolder) ?? LaunchChecks.Screenshot(s.Screenshot) ?? LaunchChecks.Layout(s.Layout);
        // The ?? chain stops at the first message, so one problem is reported at a time, and the
        // screenshot's folder is not made unless the data folder was accepted. Past this line
        // dataFolder is set.
        if (problem != null) return Refuse(problem, BadOptions);

        StartupWarmUp.Begin();
        using var world = new World(new WorldOptions { DataDirectory = dataFolder, Platform = s.Platform, ScreenWidth = s.Width, ScreenHeight = s.Height });
        // Covers exceptions that the try block around Play cannot catch, such as those thrown on
        // other threads. It only records them; the runtime still ends the process.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => world.Log.Write(LogLevel.Error, $"Unhandled exception: {e.ExceptionObject}");
        // Registration has to come before the SceneName calls, which search the world's list of
        // names.
        GameScenes.Register(world);
        ShowcaseScenes.Register(world);
        string sceneToOpen = LaunchChecks.SceneName(world.Scenes.Names, s.Scene, out problem);
        string benchScene = s.BenchScene == null ? null : LaunchChecks.SceneName(world.Scenes.Names, s.BenchScene, out problem);
        if (problem != null) return Refuse(problem, BadOptions);
        // A level is checked against the saved game before the window opens: the entrance stands without one.
        if (s.Level is int number)
        {
            world.MakeCurrent();
            // The entrance loaded here is left standing: Play's level branch relies on it and
            // loads no scene of its own.
            world.Scenes.LoadNow(EntranceScene.BuildIndex);
            problem = Levels.LevelLauncher.Refusal(number);
            if (problem != null) return Refuse(problem, BadOptions);
        }

        // Must stay ahead of the RaylibHost constructor, because creating a window without a
        // reachable display can end the process before any message is printed.
        if (!Display.IsAvailable(out string reason)) return Refuse(reason, NoDisplay);
        // Declared after the world, so it is disposed before it. VSync is off for a benchmark,
        // since waiting for the screen's refresh would hide the real frame times.
        using var host = new RaylibHost(new WindowOptions { Width = s.Width, Height = s.Height, Platform = s.Platform, VSync = !s.Bench });
        // Written once the host exists, because the header quotes the renderer's name and the
        // window's actual size.
        world.Log.WriteHeader(Header(s, host, world));
        host.Attach(world);
        try
        {
            return Play(s, host, world, sceneToOpen, benchScene);
        }
        catch (Exception e)
        {
            // The full exception goes to the log and the player gets one line on the console.
            // FilePath may be null, and the message then points at the console instead.
            world.Log.Write(LogLevel.Error, $"Unhandled exception: {e}");
            Console.Error.WriteLine($"Carpet Rails stopped on an unexpected error; the details are in {world.Log.FilePath ?? "the console output above"}.");
            return Crashed;
        }
    }

    /// <summary>
    /// Picks what to show by precedence: benchmark, then demo, then level, then scene. With both
    /// --demo and --level, the level is still checked in Run but the demo is what opens.
    /// </summary>
    private static int Play(Settings s, RaylibHost host, World world, string scene, string benchScene)
    {
        // Both ways out of this block return before host.Run, so a benchmark run opens no layout
        // and writes no screenshot.
        if (s.Bench)
        {
            foreach (RenderBenchmark.Result r in RenderBenchmark.RunBoth(host, s.Frames ?? 300)) Console.WriteLine(r);
            // Null means that only --bench was given, so the standard figures are the whole
            // output.
            if (benchScene == null) return 0;
            foreach (RenderBenchmark.SceneResult r in RenderBenchmark.RunScene(host, benchScene, s.Frames ?? 300)) Console.WriteLine(r);
            return 0;
        }
        if (s.Demo)
        {
            // The script plays the pointer until it is done; then the window's mouse and touches take over.
            world.InputSource = new DemoInput(world.InputSource);
            DemoDirector.Open(world);
        }
        else if (s.Level is int number)
        {
            // The entrance stands already; the level opens once the menu has started.
            new GameObject("Open Level").AddComponent<Levels.OpenLevelAtStart>().number = number;
        }
        else world.Scenes.LoadNow(scene);
        // A layout named on the command line is opened as though it had been dropped onto the window.
        if (s.Layout != null) world.DroppedFiles.Add([Path.GetFullPath(s.Layout)]);
        // Comes after the scene, demo or level and any dropped layout have been set up, so they
        // are in place when the loop begins.
        host.Run(s.Frames, s.Screenshot);
        if (s.Screenshot != null) Console.WriteLine($"Screenshot written to {Path.GetFullPath(s.Screenshot)}");
        return 0;
    }

    /// <summary>
    /// Writes to standard error, which keeps refusals apart from the benchmark figures on standard
    /// output, and returns the status so a caller can refuse in one statement.
    /// </summary>
    private static int Refuse(string message, int status)
    {
        Console.Error.WriteLine(message);
        return status;
    }

    /// <summary>The lines that open each run's log: what ran, on what, where.</summary>
    private static IEnumerable<string> Header(Settings s, RaylibHost host, World world)
    {
        // Falls back from the informational version to the assembly version, then to "unknown", so
        // the header has a value in each case.
        string version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";
        yield return $"==== Carpet Rails {version} started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz} ====";
        yield return $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";
        yield return $"Renderer: {host.RendererName}";
        // The window's real size stands beside the requested one because the two can differ.
        yield return $"Window: {host.WindowSize.Width} x {host.WindowSize.Height} (asked {s.Width} x {s.Height}), input path {s.Platform}";
        yield return $"Data folder: {world.DataPath}";
        // The first element is the program itself, so it is skipped.
        yield return $"Command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}";
    }
}
