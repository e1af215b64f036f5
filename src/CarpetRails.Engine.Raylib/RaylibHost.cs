using System.Diagnostics;
using CarpetRails.Engine.UI;
using Raylib_cs;

namespace CarpetRails.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Carpet Rails";
    public bool Resizable { get; set; } = true;
    public bool Hidden { get; set; }
    /// <summary>Wait for the display's refresh (or 60 frames a second); off for benchmarks.</summary>
    public bool VSync { get; set; } = true;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
}

/// <summary>
/// The real window: opens it, connects a world to its drawing, sound and input, and runs the world's
/// frames from the real clock until the window closes, the game quits or a frame count is reached.
/// One per process (the library allows one window).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static RaylibHost _open;
    private RaylibSoundDevice _sound;
    private SoundMixer _mixer;
    private bool _soundTried;
    private bool _firstFrameReported;

    public WindowOptions Options { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    public FontSet Fonts { get; }
    public World World { get; private set; }
    /// <summary>The window's drawing area in pixels as it is now.</summary>
    public (int Width, int Height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());
    /// <summary>The OpenGL driver the window draws with, for the log.</summary>
    public string RendererName { get; private set; }

    /// <summary>The longest the sound device may take to close at quit; a device stuck on a dead sound server is left behind.</summary>
    public static readonly TimeSpan SoundCloseTimeout = TimeSpan.FromMilliseconds(700);

    public RaylibHost(WindowOptions options = null)
    {
        Options = options ?? new WindowOptions();
        if (_open != null) throw new InvalidOperationException("The window is already open; the library allows one per process.");
        if (!Display.IsAvailable(out string reason)) throw new InvalidOperationException(reason);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 driver?).");
        RL.SetTargetFPS(Options.VSync ? 60 : 0);
        // From here on the library's own chatter (font atlas notes, audio probing) stays out of the log;
        // the host reports what matters (no sound device, no font) itself.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Escape belongs to the game (closing panels), not to the library's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        _open = this;
        RendererName = NativeGl.Renderer();
        Fonts = FontSet.LoadSystemFont();
        Renderer = new RaylibRenderer(Fonts);
        Input = new RaylibInput(Options.Platform);
    }

    /// <summary>Connects a world to the window: drawing, input, sound and the real font's text measurement.</summary>
    public void Attach(World world)
    {
        World = world;
        world.Renderer = Renderer;
        world.InputSource = Input;
        world.Platform = Options.Platform;
        Input.Platform = Options.Platform;
        world.Input.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        TextMeasurement.Register(world, Fonts);
        if (Fonts.IsBuiltIn) world.Log.Write(LogLevel.Warning, "No TrueType font found on this computer; text uses the built-in font.");
        world.Audio = Audio(world.Log);
    }

    private IAudioBackend Audio(EngineLog log)
    {
        if (!_soundTried)
        {
            _soundTried = true;
            _sound = RaylibSoundDevice.TryOpen();
            if (_sound != null) _mixer = new SoundMixer(_sound);
        }
        if (_mixer == null)
        {
            log.Write(LogLevel.Warning, "No sound device found; the game runs silently.");
            return NullAudioBackend.Instance;
        }
        _mixer.Reset();
        return _mixer;
    }

    /// <summary>
    /// Runs frames until the window closes or the game quits; with <paramref name="frames"/>, stops after
    /// that many, writing the last one to <paramref name="screenshotPath"/> when given.
    /// </summary>
    public int Run(int? frames = null, string screenshotPath = null)
    {
        if (World == null) throw new InvalidOperationException("Attach a world first.");
        var clock = Stopwatch.StartNew();
        double last = 0;
        int n = 0;
        while (!RL.WindowShouldClose() && !World.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = n == 0 ? 1f / 60f : (float)Math.Min(now - last, 0.1);
            last = now;
            bool final = frames is { } limit && n + 1 >= limit;
            if (final && screenshotPath != null) Renderer.CaptureNextFrame(screenshotPath);
            TakeDroppedFiles();
            World.Step(dt);
            n++;
            if (n == 1 && !_firstFrameReported)
            {
                // How long a player waits for the first picture: the start-up figure worth watching.
                _firstFrameReported = true;
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                World.Log.Write(LogLevel.Info, $"First frame shown {sinceStart:0.000} s after the process started");
            }
            if (final) return n;
        }
        // Closed by the player: the picture asked for is the one on screen as the window goes.
        if (screenshotPath != null)
        {
            Renderer.CaptureNextFrame(screenshotPath);
            World.Step(1f / 60f);
        }
        return n;
    }

    private unsafe void TakeDroppedFiles()
    {
        if (!RL.IsFileDropped()) return;
        FilePathList list = RL.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (int i = 0; i < list.Count; i++) paths.Add(System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]));
            World.DroppedFiles.Add(paths);
        }
        finally
        {
            RL.UnloadDroppedFiles(list);
        }
    }

    /// <summary>Steps the attached world a number of frames with a fixed frame time, for tests and tools.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(frameTime);
    }

    /// <summary>
    /// Closes the sound device on a thread of its own and waits a moment: when the sound server died while
    /// the game ran, the device's close waits for ever on its audio thread, and quitting must not.
    /// </summary>
    private void CloseSound()
    {
        SoundMixer mixer = _mixer;
        RaylibSoundDevice sound = _sound;
        _mixer = null;
        _sound = null;
        if (mixer == null && sound == null) return;
        if (!BoundedClose.Within(SoundCloseTimeout, () => { mixer?.Dispose(); sound?.Dispose(); }, "Sound close"))
            World?.Log.Write(LogLevel.Warning, "The sound device did not close in time (the sound server may have stopped); quitting without it.");
    }

    public void Dispose()
    {
        if (_open != this) return;
        Input.Dispose();
        CloseSound();
        Renderer.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
        _open = null;
    }
}
