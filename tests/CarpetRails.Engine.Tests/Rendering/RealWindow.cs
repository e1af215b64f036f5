using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CarpetRails.Engine.Raylib;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>
/// The one real window of the test run (the library allows one per process). Without a display it starts
/// Xvfb; it also starts a private sound server with a null sink when the machine has PulseAudio, so sound
/// output can be recorded. All drawing runs on the window's own thread, where its OpenGL context lives.
/// </summary>
public sealed class RealWindow : IDisposable
{
    public const int Width = 320, Height = 240;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _ready = new();
    private Exception _startFailure;
    private Process _xvfb, _pulse;
    private string _pulseDir;

    public RaylibHost Host { get; private set; }
    /// <summary>The monitor source of the null sink, when a private sound server runs.</summary>
    public string SinkMonitor { get; private set; }
    public string PulseServer { get; private set; }

    public RealWindow()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Real window" };
        _thread.Start();
        _ready.Wait();
        if (_startFailure != null) throw new InvalidOperationException(_startFailure.Message, _startFailure);
    }

    private void Loop()
    {
        try
        {
            EnsureDisplay();
            StartSoundServer();
            Host = new RaylibHost(new WindowOptions { Width = Width, Height = Height, VSync = false, Resizable = false, Title = "Carpet Rails tests" });
        }
        catch (Exception e) { _startFailure = e; }
        _ready.Set();
        if (_startFailure != null) return;
        foreach (Action a in _work.GetConsumingEnumerable()) a();
        Host.Dispose();
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with a fresh world attached.</summary>
    public T Run<T>(Func<RaylibHost, World, T> body)
    {
        T result = default;
        Exception failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            string dir = Path.Combine(Path.GetTempPath(), "carpetrails-render-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var world = new World(new WorldOptions
                {
                    DataDirectory = dir, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
                    ScreenWidth = Width, ScreenHeight = Height, RandomSeed = 7,
                });
                Host.Attach(world);
                // Pictures compared pixel by pixel must not depend on how fast the machine is drawing.
                world.Graphics.RenderScale = 1f;
                result = body(Host, world);
            }
            catch (Exception e) { failure = e; }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                done.Set();
            }
        });
        done.Wait();
        if (failure != null) throw new AggregateException(failure.Message, failure);
        return result;
    }

    public void Run(Action<RaylibHost, World> body) => Run<object>((h, w) => { body(h, w); return null; });

    private void EnsureDisplay()
    {
        if (Display.IsAvailable(out _)) return;
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "Rendering tests need a display: DISPLAY is not set and Xvfb is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri).");
        // Several test runs may share a machine: start at a number of this process's own so that two runs do
        // not both take the first free display.
        int first = 100 + Environment.ProcessId % 400;
        for (int i = 0; i < 100; i++)
        {
            int n = first + i;
            // A number is taken while its lock names a live server; sockets and locks left by servers that
            // were killed are no reason to skip it (the server clears them when it starts).
            if (ServerAlive(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi);
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            _xvfb.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (wait.ElapsedMilliseconds < 8000 && !_xvfb.HasExited && !OursIsUp(n, _xvfb.Id)) Thread.Sleep(50);
            if (!_xvfb.HasExited && OursIsUp(n, _xvfb.Id))
            {
                SetNativeEnv("DISPLAY", $":{n}");
                // On a busy machine the lock shows before the server takes clients: opening the window then
                // would find no working graphics and take the test run down with it.
                while (wait.ElapsedMilliseconds < 15000 && !_xvfb.HasExited && !Display.IsAvailable(out _)) Thread.Sleep(50);
                if (!_xvfb.HasExited && Display.IsAvailable(out _)) return;
            }
            if (!_xvfb.HasExited) _xvfb.Kill();
        }
        throw new InvalidOperationException("Rendering tests need a display: DISPLAY is not set and Xvfb did not start.");
    }

    /// <summary>The pid in a display's lock file, or 0.</summary>
    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void Terminate(Process p)
    {
        try
        {
            using Process kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString() }, UseShellExecute = false });
            kill?.WaitForExit(3000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            p.Kill();
        }
    }

    private static bool ServerAlive(int n)
    {
        int pid = LockOwner(n);
        if (pid <= 0) return File.Exists($"/tmp/.X{n}-lock");
        return Directory.Exists($"/proc/{pid}");
    }

    private static bool OursIsUp(int n, int pid) => LockOwner(n) == pid && File.Exists($"/tmp/.X11-unix/X{n}");

    private void StartSoundServer()
    {
        string pulse = FindOnPath("pulseaudio");
        if (pulse == null || FindOnPath("parec") == null) return;
        _pulseDir = Path.Combine(Path.GetTempPath(), "carpetrails-pulse-" + Environment.ProcessId);
        Directory.CreateDirectory(_pulseDir);
        string socket = Path.Combine(_pulseDir, "native");
        var psi = new ProcessStartInfo(pulse) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "-L", "module-null-sink sink_name=carpetrails_test",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _pulseDir;
        psi.Environment["PULSE_RUNTIME_PATH"] = _pulseDir;
        _pulse = Process.Start(psi);
        _pulse.ErrorDataReceived += (_, _) => { };
        _pulse.BeginErrorReadLine();
        _pulse.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 5000 && !_pulse.HasExited && !File.Exists(socket)) Thread.Sleep(50);
        if (_pulse.HasExited || !File.Exists(socket)) return;
        PulseServer = "unix:" + socket;
        SetNativeEnv("PULSE_SERVER", PulseServer);
        SinkMonitor = "carpetrails_test.monitor";
    }

    private static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>The library reads the environment natively, where .NET's own copy does not reach.</summary>
    private static void SetNativeEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) setenv(name, value, 1);
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(10000);
        foreach (Process p in new[] { _pulse, _xvfb })
        {
            if (p == null) continue;
            // Asked to stop first, so the server takes its lock and socket away; killed only when it does not go.
            try { if (!p.HasExited) { Terminate(p); if (!p.WaitForExit(3000)) { p.Kill(); p.WaitForExit(3000); } } } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (_pulseDir != null) try { Directory.Delete(_pulseDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<RealWindow>
{
    public const string Name = "Real window";
}

/// <summary>Small scene and pixel helpers for the rendering tests.</summary>
internal static class Pictures
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, int size = 128, bool ortho = false, float orthoSize = 3f)
    {
        var go = new GameObject("Camera");
        Camera cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = orthoSize;
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = new RenderTexture(size, size);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    public static MeshRenderer Object(Mesh mesh, Vector3 position, Color color, float yaw = 0f)
    {
        var go = new GameObject(mesh.Name);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material { Color = color };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return r;
    }

    public static Light Sun(float pitch, float yaw, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        Light l = go.AddComponent<Light>();
        l.Intensity = intensity;
        go.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        return l;
    }

    public static float Luma(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Mean brightness of a box of pixels (row 0 at the bottom).</summary>
    public static float MeanLuma(Texture2D t, int x0, int y0, int x1, int y1)
    {
        float sum = 0f;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { sum += Luma(t.GetPixel(x, y)); n++; }
        return sum / Math.Max(1, n);
    }

    /// <summary>The pixels that are not the black background, and their centre.</summary>
    public static (int count, Vector2 centre) Coverage(Texture2D t, float threshold = 12f)
    {
        int n = 0;
        Vector2 sum = Vector2.Zero;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (Luma(t.GetPixel(x, y)) > threshold) { n++; sum += new Vector2(x, y); }
        return (n, n == 0 ? new Vector2(float.NaN) : sum / n);
    }
}
