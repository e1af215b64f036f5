/*
 * Checks the engine's log file and the time limit on closing, working on real files. xUnit makes a
 * new instance for each test, so each gets its own temporary folder, which Dispose deletes. The
 * log tests write through EngineLog and read the file back from disk; the last one needs no file
 * and times BoundedClose.
 */
using System.Diagnostics;
using CarpetRails.Engine;
using CarpetRails.Engine.Raylib;

namespace CarpetRails.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("carpetrails-log-").FullName;
    private string LogPath => Path.Combine(folder, "CarpetRails.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_run_starts_a_fresh_file_with_its_header_and_keeps_the_last_runs_log_beside_it()
    {
        using (var first = new EngineLog(false, LogPath))
        {
            first.WriteHeader(["==== run 1 ===="]);
            first.Write(LogLevel.Info, "first run");
        }
        using (var second = new EngineLog(false, LogPath))
        {
            second.WriteHeader(["==== run 2 ===="]);
            second.Write(LogLevel.Error, "second run");
            // Header lines go to the file only, so they must not turn up among the entries in
            // memory.
            Assert.DoesNotContain(second.Entries, e => e.Message.Contains("===="));
        }

        string now = File.ReadAllText(LogPath), before = File.ReadAllText(LogPath + EngineLog.PreviousSuffix);
        Assert.StartsWith("==== run 2 ====", now);
        Assert.Contains("[error] second run", now);
        Assert.DoesNotContain("first run", now);
        Assert.StartsWith("==== run 1 ====", before);
        Assert.Contains("first run", before);
    }

    [Fact]
    public void The_file_stops_growing_at_its_limit_and_says_so_while_the_log_in_memory_goes_on()
    {
        using var log = new EngineLog(false, LogPath, maxFileBytes: 4096);
        for (int i = 0; i < 1000; i++) log.Write(LogLevel.Warning, $"the same message every frame {i}");

        // The log is still open here, so its lines must reach the disk without waiting for
        // Dispose. The 1000 messages come to over 30,000 bytes, far past the limit; the 200 spare
        // bytes leave room for the closing notice.
        Assert.InRange(new FileInfo(LogPath).Length, 3000, 4096 + 200);
        Assert.Contains("reached its limit", File.ReadLines(LogPath).Last());
        Assert.Equal(1000, log.Entries.Count);
    }

    [Fact]
    public void A_close_that_never_returns_holds_the_quit_only_until_its_timeout()
    {
        var clock = Stopwatch.StartNew();
        Assert.False(BoundedClose.Within(TimeSpan.FromMilliseconds(200), () => Thread.Sleep(Timeout.Infinite)));
        Assert.InRange(clock.ElapsedMilliseconds, 150, 5000);

        bool closed = false;
        Assert.True(BoundedClose.Within(TimeSpan.FromSeconds(5), () => closed = true));
        Assert.True(closed);
        // An action that throws still counts as finished: the result is true and the exception
        // stays inside.
        Assert.True(BoundedClose.Within(TimeSpan.FromSeconds(5), () => throw new InvalidOperationException("device gone")));
    }
}
