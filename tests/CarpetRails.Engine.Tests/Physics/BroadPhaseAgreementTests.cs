/*
 * Builds a random scene from a seed and puts the two collision searches side by side. Run calls
 * BuildScene, then lets Stir change the scene before each frame's step, while the contact logs of
 * the colliders write into one shared journal. The first test runs the same seed once per search
 * and compares the journals; the second keeps one scene still and asks each query both ways. This
 * works only while both runs draw the same random numbers in the same order. Whoever calls Run
 * must dispose the host it returns.
 */
using System.Numerics;
using CarpetRails.Engine;
using static CarpetRails.Engine.Tests.Physics.PhysicsScene;

namespace CarpetRails.Engine.Tests.Physics;

/// <summary>The grid must give exactly what the plain all-pairs search gives, on a busy random scene.</summary>
public class BroadPhaseAgreementTests
{
    private const int Rail = 9, Scenery = 10, Train = 11;

    /// <summary>
    /// A carpet with turned, stretched and mirrored boxes and balls on it, some grouped under shared parents,
    /// a few very large volumes, and the layers kept apart as the game keeps rails and trains.
    /// </summary>
    private static List<Collider> BuildScene(HeadlessHost host, System.Random rng, List<string> journal)
    {
        var physics = host.World.Physics;
        physics.IgnoreLayerCollision(Rail, Train);
        physics.IgnoreLayerCollision(Scenery, Train);
        int[] layers = { 0, Rail, Scenery, Train };
        // Each call uses up one random number, so adding, removing or reordering calls changes the
        // rest of the scene for a given seed.
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // On average one in four is mirrored in X and one in five in Z. Where both happen the two
        // mirrorings together amount to a half turn about Y.
        Vector3 Scale() => new(R(0.5f, 2f) * (rng.Next(4) == 0 ? -1 : 1), R(0.5f, 2f), R(0.5f, 2f) * (rng.Next(5) == 0 ? -1 : 1));

        var groups = new List<Transform>();
        for (int g = 0; g < 25; g++)
        {
            var root = new GameObject($"group {g}").Transform;
            root.Position = new Vector3(R(-30, 30), 0, R(-30, 30));
            root.EulerAngles = new Vector3(0, R(0, 360), 0);
            // Groups 0, 5, 10, 15 and 20 are mirrored, so their children get a mirrored parent on
            // top of their own scale.
            if (g % 5 == 0) root.LocalScale = new Vector3(-1, 1, 1);
            groups.Add(root);
        }

        var all = new List<Collider>();
        // The carpet, cloud and hall must stay the first three entries, since Stir picks from
        // index 3 on and so leaves them alone.
        all.Add(Box("carpet", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), trigger: false));
        all.Add(Ball("cloud", new Vector3(10, 2, 10), 12f, layer: Scenery));
        all.Add(Box("hall", new Vector3(-15, 1, -10), new Vector3(30, 3, 2), layer: Rail, euler: new Vector3(0, 20, 0)));
        for (int i = 0; i < 700; i++)
        {
            Transform parent = rng.Next(6) == 0 ? groups[rng.Next(groups.Count)] : null;
            Vector3 at = parent != null ? new Vector3(R(-3, 3), R(0, 2), R(-3, 3)) : new Vector3(R(-32, 32), R(0, 3), R(-32, 32));
            bool trigger = rng.Next(10) < 7;
            int layer = layers[rng.Next(layers.Length)];
            Collider c = rng.Next(3) == 0
                ? Ball($"c{i}", at, R(0.2f, 1.2f), trigger, layer, Scale(), parent)
                : Box($"c{i}", at, new Vector3(R(0.3f, 2.5f), R(0.3f, 2f), R(0.3f, 2.5f)), trigger, layer,
                    new Vector3(R(0, 360), R(0, 360), R(0, 360)), Scale(), parent);
            all.Add(c);
        }
        // With one list for all colliders, the journal also records the order of events between
        // different objects, not just within each one.
        foreach (Collider c in all) Log(c).Shared = journal;
        return all;
    }

    /// <summary>
    /// Moves, turns and regroups a few colliders, the same way for the same seed; with <paramref name="switching"/>
    /// also switches, resizes, relayers, creates and destroys some.
    /// </summary>
    private static void Stir(HeadlessHost host, System.Random rng, List<Collider> all, bool switching)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int k = 0; k < 40; k++)
        {
            int at = 3 + rng.Next(all.Count - 3);
            Collider c = all[at];
            // The upper bound is exclusive, so the draw is 0 to 11, or 6 to 11 without switching.
            // Cases 8 to 11 fall to the default, which makes a plain move the commonest change:
            // four in six without switching, four in twelve with it.
            switch (rng.Next(switching ? 0 : 6, 12))
            {
                case 0: c.Enabled = !c.Enabled; break;
                case 1: c.IsTrigger = !c.IsTrigger; break;
                case 2: c.GameObject.Layer = new[] { 0, Rail, Scenery, Train }[rng.Next(4)]; break;
                case 3: c.GameObject.SetActive(!c.GameObject.ActiveSelf); break;
                case 4:
                    if (c is BoxCollider box) box.Size *= R(0.5f, 1.5f);
                    else ((SphereCollider)c).Radius *= R(0.5f, 1.5f);
                    break;
                case 5:
                    if (rng.Next(2) == 0)
                    {
                        // Children go with their parent: keep only what is still there.
                        host.World.DestroyImmediate(c.GameObject);
                        all.RemoveAll(x => x.IsDestroyed);
                    }
                    else
                    {
                        var fresh = Box($"new {all.Count}.{k}", new Vector3(R(-30, 30), R(0, 2), R(-30, 30)), new Vector3(R(0.5f, 2f)), rng.Next(2) == 0);
                        // The carpet at index 0 is never picked for destruction and has no parent
                        // to go with, so its log is a lasting way to reach the journal.
                        Log(fresh).Shared = all[0].GetComponent<ContactLog>().Shared;
                        all.Add(fresh);
                    }
                    break;
                case 6:
                    Transform group = rng.Next(2) == 0 ? null : all[3 + rng.Next(all.Count - 3)].Transform.Root;
                    // Root is the top of a tree, so it can only be at or below c by being c
                    // itself. This one check is therefore enough to keep SetParent from being
                    // asked for a loop; a null group detaches c.
                    if (group != c.Transform) c.Transform.SetParent(group, true);
                    break;
                case 7: c.Transform.Rotate(new Vector3(0, 1, 0), R(-90, 90)); break;
                default: c.Transform.Position += new Vector3(R(-2, 2), 0, R(-2, 2)); break;
            }
        }
    }

    private static (List<string> journal, List<Collider> scene, HeadlessHost host) Run(int seed, bool allPairs)
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        // Set before the first collider exists, so the whole run uses a single search.
        host.World.Physics.UseAllPairs = allPairs;
        var rng = new System.Random(seed);
        var journal = new List<string>();
        List<Collider> scene = BuildScene(host, rng, journal);
        host.Step();
        for (int frame = 0; frame < 12; frame++)
        {
            // The marker ties events to their frame: a contact reported one frame late would make
            // the journals differ even if the events themselves were the same.
            journal.Add($"-- frame {frame}");
            // Frames 2, 5, 8 and 11 also switch, resize, create and destroy; the others only move,
            // turn and regroup.
            Stir(host, rng, scene, switching: frame % 3 == 2);
            // Let rails and trains meet for a while: every pair is looked at again, twice.
            if (frame == 4) host.World.Physics.IgnoreLayerCollision(Rail, Train, false);
            // Put back before this frame's step, so rails and trains can meet during the steps of
            // frames 4, 5 and 6.
            if (frame == 7) host.World.Physics.IgnoreLayerCollision(Rail, Train, true);
            host.Step();
        }
        return (journal, scene, host);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Grid_and_all_pairs_report_the_same_contacts_in_the_same_order(int seed)
    {
        // One world per thread at a time: the all-pairs run first, then the grid run of the same scene.
        var brute = Run(seed, allPairs: true);
        List<string> expected = brute.journal;
        brute.host.Dispose();
        var grid = Run(seed, allPairs: false);
        List<string> actual = grid.journal;
        // Without a grid in use, the test would pass without having tried it. This has to be read
        // before the host is disposed.
        Assert.True(grid.host.World.Physics.Index.HasGrid);
        Assert.True(grid.host.World.Physics.Index.LargeCount >= 2, "the large volumes take the short list");
        grid.host.Dispose();

        // Two empty journals would be equal too, so the scene must first prove busy enough for the
        // comparison to mean something.
        Assert.True(expected.Count > 500, $"a busy scene has many contacts, got {expected.Count}");
        Assert.Contains(expected, e => e.StartsWith("carpet<-"));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The R format keeps every digit of the distance, so two hits read the same only when their
    /// distances are exactly equal, with no tolerance.
    /// </summary>
    private static string Describe(RaycastHit h) =>
        h.Collider == null ? "miss" : $"{h.Collider.Name} {h.Distance:R} {h.Point} {h.Normal}";

    [Fact]
    public void Grid_and_all_pairs_give_the_same_nearest_hits_hit_lists_overlaps_and_touches()
    {
        var (_, scene, host) = Run(99, allPairs: false);
        using var _ = host;
        var physics = host.World.Physics;
        var rng = new System.Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        QueryTriggerInteraction[] modes = { QueryTriggerInteraction.UseGlobal, QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide };

        // Runs the query under each search and leaves the grid switched on. Random values must be
        // drawn before the lambda is made, or the two calls would ask different questions.
        T Both<T>(Func<T> query, out T brute)
        {
            physics.UseAllPairs = true;
            brute = query();
            physics.UseAllPairs = false;
            return query();
        }

        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Rays from inside and far outside the scene, flat through the pieces, steep and straight down,
            // long and short; half of them blind to the carpet so that they run on among the pieces.
            bool flat = i % 2 == 1;
            Vector3 origin = new(R(-60, 60), flat ? R(-0.5f, 3.5f) : R(0, 12), R(-60, 60));
            Vector3 dir = i % 7 == 0 ? -Vector3.UnitY : new Vector3(R(-1, 1), flat ? R(-0.05f, 0.05f) : R(-1, 0.3f), R(-1, 1));
            var ray = new Ray(origin, dir);
            float length = i % 3 == 0 ? float.PositiveInfinity : R(0, 80);
            // Clearing bit 0 takes layer 0 out of the mask. Flat rays have an odd i, so they never
            // get the full mask of ~0 and always lose that layer.
            int mask = i % 4 == 0 ? ~0 : rng.Next() & ~(flat ? 1 : 0);
            QueryTriggerInteraction q = modes[i % 3];

            string nearest = Both(() => physics.Raycast(ray, out RaycastHit h, length, mask, q) ? Describe(h) : "miss", out string bruteNearest);
            Assert.Equal(bruteNearest, nearest);
            if (nearest != "miss") hits++;

            if (i % 5 == 0)
            {
                // The hits are joined in the order returned, so both searches must agree on the
                // order as well as on the hits.
                string all = Both(() => string.Join("|", physics.RaycastAll(ray, length, mask, q).Select(Describe)), out string bruteAll);
                Assert.Equal(bruteAll, all);
            }
            if (i % 10 == 0)
            {
                Vector3 c = new(R(-35, 35), R(0, 3), R(-35, 35));
                float radius = R(0, 4);
                string near = Both(() => string.Join(",", physics.OverlapSphere(c, radius, mask, q).Select(x => x.Name)), out string bruteNear);
                Assert.Equal(bruteNear, near);
            }
        }
        // Two misses also agree, so at least a fifth of the rays have to hit something.
        Assert.True(hits > 800, $"many rays should hit something, got {hits}");

        foreach (Collider c in scene)
        {
            // The names are sorted here, so for Touching only the set of colliders has to match,
            // not the order.
            string touching = Both(() => string.Join(",", physics.Touching(c).Select(x => x.Name).Order()), out string bruteTouching);
            Assert.Equal(bruteTouching, touching);
        }
    }
}
