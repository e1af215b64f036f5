using CarpetRails.Showcases;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Bench;

/// <summary>
/// One frame of a running building scene, headless: the physics step (joints and trigger contacts), the
/// per-frame steps (walkers, trains, smoke) and the after-frame steps (wagon followers). The track is made
/// of loops of twenty pieces from the rail templates, one train of three wagons running on each: 100 pieces
/// with 5 trains against 1,000 pieces with 50. Each frame is 1/50 s, so it holds exactly one physics step.
/// </summary>
[MemoryDiagnoser]
public class TrainFrameBench
{
    private const int PiecesPerLoop = 20;
    private HeadlessHost _host;

    [Params(100, 1000)]
    public int Pieces;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false });
        _host.FrameTime = 1f / 50f;
        GameLayers.Apply(_host.World);
        RailManager rails = new GameObject("RailManager").AddComponent<RailManager>();
        RailUnits.ApplyTo(rails);
        var carpets = new GameObject("PlaygroundManager").AddComponent<PlaygroundManager>();
        PlayGround carpet = new GameObject("Carpet").AddComponent<PlayGround>();
        carpet.minX = carpet.minZ = -1000f;
        carpet.maxX = carpet.maxZ = 1000f;
        carpets.playground = carpet;
        TrainManager trains = new GameObject("TrainManager").AddComponent<TrainManager>();
        TrainUnits.ApplyTo(trains);
        _host.Step();

        int loops = Pieces / PiecesPerLoop;
        for (int i = 0; i < loops; i++)
        {
            Rail first = Loop(rails, new Vector3(i % 5 * 32f, 0f, i / 5 * 10f));
            trains.CreateTrain(first.GameObject, TrainTemplates.For(TrainType.A), 0);
        }
        _host.Step();
        trains.StartTrains();
        // Past the first second, so every wagon follows its car.
        _host.Run(3f);
        if (trains.lockTrains || trains.trains.Count != loops || trains.trains.Any(t => !t.walker.move || !t.locomotives.All(l => l.move)))
            throw new InvalidOperationException("The trains of the benchmark are not all running.");
    }

    /// <summary>Six straights, a half circle of four curves, six straights back and another half circle.</summary>
    private static Rail Loop(RailManager manager, Vector3 at)
    {
        RailType[] kinds = new RailType[PiecesPerLoop];
        for (int i = 0; i < PiecesPerLoop; i++) kinds[i] = i % 10 < 6 ? RailType.A : RailType.EL;
        List<Rail> loop = TrainGallery.LayRun(manager, at, 0f, kinds);
        if (loop[^1].GetOutputConnectionPoints()[0].connectedPoint?.rail != loop[0])
            throw new InvalidOperationException("A loop of the benchmark did not close.");
        return loop[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
