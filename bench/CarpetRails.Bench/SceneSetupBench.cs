using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Track;

namespace CarpetRails.Bench;

/// <summary>
/// Setting up a building scene with many pieces, the way a large slot or level opens: the free-build scene
/// is built, its creation step lays the rails (ovals of twenty pieces side by side, joined as they go) and
/// the first frame runs every piece's first-active step, where the components look up their partners.
/// 500 pieces against 1,000 and 2,000; the time should grow in step with the pieces, not with their square.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class SceneSetupBench
{
    private const int PiecesPerOval = 20;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "carpetrails-bench-setup");

    [Params(500, 1000, 2000)]
    public int Pieces;

    [Benchmark(Description = "build the scene, lay the pieces, run the first frame")]
    public int SetUp() => SetUpScene(Pieces);

    /// <summary>Builds the scene with <paramref name="pieces"/> rails in a fresh world and returns how many the rail manager holds.</summary>
    public static int SetUpScene(int pieces)
    {
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = Folder, EchoLogToConsole = false, WriteLogFile = false });
        host.World.Scenes.Register(1, "setup-bench", () =>
        {
            BuildingScene scene = GameScreenShowcase.BuildScene();
            LayOvals(scene.Rails, pieces);
        });
        host.World.Scenes.LoadNow("setup-bench");
        host.Step();
        int count = host.World.FindObjectOfType<RailManager>().rails.Count;
        if (count != pieces) throw new InvalidOperationException($"The scene holds {count} rails instead of {pieces}.");
        return count;
    }

    private static void LayOvals(RailManager rails, int pieces)
    {
        var kinds = new List<RailType>();
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 6; i++) kinds.Add(RailType.A1);
            kinds.AddRange(new[] { RailType.EL, RailType.EL, RailType.EL, RailType.EL });
        }
        // Ovals in a square grid far enough apart that none touches another.
        int ovals = pieces / PiecesPerOval, side2 = (int)MathF.Ceiling(MathF.Sqrt(ovals));
        for (int o = 0; o < ovals; o++)
            TrainGallery.LayRun(rails, new Vector3(o % side2 * 14f - 60f, 0f, o / side2 * 8f - 40f), 0f, kinds.ToArray());
    }
}
