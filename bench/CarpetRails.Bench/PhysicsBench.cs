using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using CarpetRails.Engine;

namespace CarpetRails.Bench;

/// <summary>
/// 2,000 colliders scattered over a 100 × 100 carpet (rails, scenery, trains with their cars, collectables,
/// the carpet itself), the game's layer rules, and 1,000 rays as the game casts them: the choosing ray from a
/// tilted camera through the pieces, and the placement ray onto the carpet. Each contact step follows a moved
/// train, which the grid follows by looking at the moved colliders alone. The "every pair" steps also follow a
/// change of the layer matrix, the one change after which the grid looks at every pair again. The grid against
/// the plain all-pairs search on the same scene.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class PhysicsBench
{
    private const int Carpet = 8, Rail = 9, Scenery = 10, Train = 11, Flyer = 12, Collectable = 13;
    private const int ChoosingMask = 1 << Rail | 1 << Scenery | 1 << Train | 1 << Collectable | 1 << Flyer;

    private HeadlessHost host;
    private PhysicsWorld physics;
    private Transform mover;
    private Ray[] rays;
    private int[] masks;
    private float nudge = 0.01f;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, DataDirectory = Path.GetTempPath() });
        physics = host.World.Physics;
        physics.SetLayerTouches(Carpet, 0);
        physics.SetLayerTouches(Flyer, 0);
        physics.SetLayerTouches(Rail, 1 << Rail | 1 << Scenery);
        physics.SetLayerTouches(Scenery, 1 << Rail | 1 << Scenery);
        physics.SetLayerTouches(Train, 1 << Train | 1 << Collectable);
        physics.SetLayerTouches(Collectable, 1 << Train);

        var rng = new System.Random(42);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        int count = 0;

        GameObject Piece(string name, int layer, Vector3 at, float turn, Transform parent = null)
        {
            var go = new GameObject(name) { Layer = layer };
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            go.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
            return go;
        }

        var carpet = Piece("carpet", Carpet, new Vector3(50, -0.5f, 50), 0).AddComponent<BoxCollider>();
        carpet.Size = new Vector3(100, 1, 100);
        count++;

        // Twenty trains of a locomotive and four cars, each under its own top-level object.
        for (int t = 0; t < 20; t++)
        {
            Transform root = Piece($"train {t}", Train, new Vector3(R(5, 95), 0, R(5, 95)), R(0, 360)).Transform;
            for (int c = 0; c < 5; c++)
            {
                var car = Piece($"car {t}.{c}", Train, new Vector3(0, 0.4f, -1.6f * c), 0, root);
                car.AddComponent<Rigidbody>();
                var box = car.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.8f, 0.8f, 1.4f);
                box.IsTrigger = true;
                count++;
            }
            mover ??= root;
        }

        while (count < 2000)
        {
            int kind = rng.Next(20);
            int layer = kind < 14 ? Rail : kind < 18 ? Scenery : kind < 19 ? Collectable : Flyer;
            float y = layer == Flyer ? R(6, 10) : layer == Rail ? R(0, 1.5f) : R(0, 1);
            var go = Piece($"piece {count}", layer, new Vector3(R(0, 100), y, R(0, 100)), R(0, 360));
            // Some rails are flipped, as a mirrored switch is.
            if (layer == Rail && rng.Next(4) == 0) go.Transform.LocalScale = new Vector3(-1, 1, 1);
            if (layer == Collectable || (layer == Scenery && rng.Next(2) == 0))
            {
                var ball = go.AddComponent<SphereCollider>();
                ball.Radius = R(0.3f, 0.8f);
                ball.IsTrigger = true;
            }
            else
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = layer == Rail ? new Vector3(0.6f, 0.3f, R(1f, 2f)) : new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f));
                box.IsTrigger = layer != Flyer;
            }
            count++;
        }

        rays = new Ray[1000];
        masks = new int[rays.Length];
        for (int i = 0; i < rays.Length; i++)
        {
            // A camera 20 up and 15 back from where the pointer lands, looking down at the carpet.
            var target = new Vector3(R(0, 100), 0, R(0, 100));
            var eye = target + new Vector3(R(-3, 3), 20, -15);
            rays[i] = new Ray(eye, target - eye);
            masks[i] = i % 10 < 7 ? ChoosingMask : 1 << Carpet;
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private int ContactStep(bool allPairs, bool everyPair = false)
    {
        host.World.MakeCurrent();
        physics.UseAllPairs = allPairs;
        // A train moved since the last step. With everyPair the step also follows a change of the layer matrix,
        // which makes the grid look at every pair instead of the moved colliders only.
        nudge = -nudge;
        mover.Position += new Vector3(nudge, 0, 0);
        if (everyPair) physics.IgnoreLayerCollision(Carpet, Flyer, nudge > 0);
        physics.Step();
        return physics.Index.Count;
    }

    private int CastRays(bool allPairs)
    {
        physics.UseAllPairs = allPairs;
        int hits = 0;
        for (int i = 0; i < rays.Length; i++)
            if (physics.Raycast(rays[i], out _, 100f, masks[i], QueryTriggerInteraction.Collide)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Contact step")]
    public int AllPairsContactStep() => ContactStep(true);

    [Benchmark, BenchmarkCategory("Contact step")]
    public int GridContactStep() => ContactStep(false);

    [Benchmark(Baseline = true), BenchmarkCategory("Contact step, every pair")]
    public int AllPairsContactStepEveryPair() => ContactStep(true, everyPair: true);

    [Benchmark, BenchmarkCategory("Contact step, every pair")]
    public int GridContactStepEveryPair() => ContactStep(false, everyPair: true);

    [Benchmark(Baseline = true), BenchmarkCategory("1,000 ray casts")]
    public int AllPairsRays() => CastRays(true);

    [Benchmark, BenchmarkCategory("1,000 ray casts")]
    public int GridRays() => CastRays(false);

    [Benchmark(Baseline = true), BenchmarkCategory("Full step")]
    public int AllPairsFullStep() => ContactStep(true) + CastRays(true);

    [Benchmark, BenchmarkCategory("Full step")]
    public int GridFullStep() => ContactStep(false) + CastRays(false);
}
