using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Engine.Tests.Physics.PhysicsScene;

namespace CarpetRails.Engine.Tests.Physics;

/// <summary>
/// Colliders that run a little each step, the way trains run along their track: they cross into other cells
/// step after step, crowd into the same cells, and jump from one end of their track to the other.
/// The grid must still report exactly what the all-pairs search reports.
/// </summary>
public class BroadPhaseMovingTests
{
    private const int Rail = 9, Train = 11;

    private static (List<string> journal, int gridBuilds) Run(bool allPairs, float step, int frames)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var physics = host.World.Physics;
        physics.UseAllPairs = allPairs;
        var journal = new List<string>();
        // Two rows of track pieces, and trains of four cars on them; trains touch each other, never the track.
        physics.IgnoreLayerCollision(Rail, Train);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 60; i++)
                Log(Box($"rail {row}.{i}", new Vector3(i * 1.2f, 0, row * 3f), new Vector3(1f, 0.2f, 0.6f), layer: Rail)).Shared = journal;
        var cars = new List<(Transform car, float speed)>();
        for (int t = 0; t < 12; t++)
        {
            var train = new GameObject($"train {t}").Transform;
            int row = t % 2;
            // The trains further back run faster, so they catch up and run into the ones ahead.
            float speed = row == 0 ? 1f + 0.15f * (11 - t) : -(1f + 0.15f * t);
            for (int k = 0; k < 4; k++)
            {
                BoxCollider car = Box($"car {t}.{k}", new Vector3(8f * (t / 2) + k * 0.9f, 0.3f, row * 3f),
                    new Vector3(0.8f, 0.4f, 0.5f), layer: Train, parent: train);
                Log(car).Shared = journal;
                cars.Add((car.Transform, speed));
            }
        }
        host.Step();
        int before = physics.Index.GridBuilds;
        for (int frame = 0; frame < frames; frame++)
        {
            journal.Add($"-- frame {frame}");
            foreach (var (car, speed) in cars)
            {
                // Along the row and a little across it; off one end of the track, back on at the other.
                Vector3 p = car.Position;
                float x = p.X + speed * step;
                if (x > 71f) x -= 72f;
                else if (x < -1f) x += 72f;
                car.Position = new Vector3(x, p.Y, p.Z + 0.02f * MathF.Sin(frame * 0.3f + p.X));
            }
            host.Step();
        }
        return (journal, physics.Index.GridBuilds - before);
    }

    [Theory]
    [InlineData(0.05f, 400)]
    [InlineData(0.3f, 200)]
    public void Running_colliders_meet_the_same_pairs_in_the_grid_as_in_the_all_pairs_search(float step, int frames)
    {
        var (expected, _) = Run(allPairs: true, step, frames);
        var (actual, builds) = Run(allPairs: false, step, frames);
        int meetings = expected.Count(e => e.StartsWith("car"));
        Assert.True(meetings > 20, $"the trains should run into each other, got {meetings} contacts");
        Assert.Equal(expected, actual);
        // Cars crossing into other cells move over on their own; only leaving the grid or a full cell files it all anew.
        Assert.True(builds < frames / 4, $"the grid was filed anew {builds} times in {frames} steps");
    }
}
