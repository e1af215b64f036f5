using System.Diagnostics;
using System.Runtime.InteropServices;
using CarpetRails.Engine.Raylib;

namespace CarpetRails.Tests.Audio;

/// <summary>
/// A private sound server whose only output is a null sink, and the game's real sound device opened on it,
/// so a test can record what the game plays. Absent when the machine has no PulseAudio (Debian:
/// apt-get install pulseaudio pulseaudio-utils); the tests then say so instead of listening.
/// </summary>
public sealed class VirtualSoundDevice : IDisposable
{
    public const int Rate = 44100;
    private const string Sink = "carpetrails_audio";
    private readonly Process server;
    private readonly string folder;

    public RaylibSoundDevice Device { get; }
    public string ServerAddress { get; }
    /// <summary>Why there is no device, when there is none.</summary>
    public string Missing { get; }

    public VirtualSoundDevice()
    {
        string pulse = OnPath("pulseaudio");
        if (pulse == null || OnPath("parec") == null)
        {
            Missing = "no PulseAudio server or parec on this machine";
            return;
        }
        folder = Path.Combine(Path.GetTempPath(), "carpetrails-audio-pulse-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string socket = Path.Combine(folder, "native");
        var psi = new ProcessStartInfo(pulse) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "-L", $"module-null-sink sink_name={Sink}",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = folder;
        psi.Environment["PULSE_RUNTIME_PATH"] = folder;
        server = Process.Start(psi);
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 5000 && !server.HasExited && !File.Exists(socket)) Thread.Sleep(50);
        if (server.HasExited || !File.Exists(socket))
        {
            Missing = "the private PulseAudio server did not start";
            return;
        }
        ServerAddress = "unix:" + socket;
        // The sound library reads the environment natively, where .NET's own copy does not reach.
        Environment.SetEnvironmentVariable("PULSE_SERVER", ServerAddress);
        if (!OperatingSystem.IsWindows()) setenv("PULSE_SERVER", ServerAddress, 1);
        Device = RaylibSoundDevice.TryOpen();
        if (Device == null) Missing = "the sound library found no output on the private server";
    }

    /// <summary>Records the sink while <paramref name="act"/> runs: mono 16-bit samples.</summary>
    public short[] Record(Action act)
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { $"--server={ServerAddress}", $"--device={Sink}.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        using Process rec = Process.Start(psi);
        var captured = new MemoryStream();
        long received = 0;
        Task pump = Task.Run(() =>
        {
            var buffer = new byte[4096];
            Stream pcm = rec.StandardOutput.BaseStream;
            int n;
            while ((n = pcm.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (captured) captured.Write(buffer, 0, n);
                Interlocked.Add(ref received, n);
            }
        });
        try
        {
            // A fresh recorder takes a moment to connect; the null sink's monitor streams silence once it has.
            var wait = Stopwatch.StartNew();
            while (Interlocked.Read(ref received) == 0 && wait.ElapsedMilliseconds < 5000 && !rec.HasExited) Thread.Sleep(10);
            Thread.Sleep(100);
            act();
            Thread.Sleep(200);
        }
        finally
        {
            rec.Kill();
            rec.WaitForExit(3000);
        }
        pump.Wait(3000);
        byte[] bytes;
        lock (captured) bytes = captured.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    private static string OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        Device?.Dispose();
        if (server != null)
        {
            try { if (!server.HasExited) { server.Kill(); server.WaitForExit(3000); } } catch (InvalidOperationException) { }
            server.Dispose();
        }
        if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
