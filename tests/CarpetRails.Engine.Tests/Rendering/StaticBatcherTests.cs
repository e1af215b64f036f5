using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>
/// The merging of what stands still into few draws: who joins a batch, who is drawn alone, and that a merged
/// mesh shows the same surfaces (world placement, colour, facing) as the renderers it replaces.
/// </summary>
public class StaticBatcherTests
{
    private static readonly Mesh Cube = MeshPrimitives.Box(1f, "Test cube");

    private static MeshRenderer Put(Vector3 at, Color color, string name = "Cube")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.SharedMaterial = new Material { Color = color };
        return r;
    }

    private static void Frames(HeadlessHost host, StaticBatcher batcher, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            batcher.Update(host.World);
        }
    }

    private static int Triangles(StaticBatcher b) => b.Batches.Sum(x => x.Mesh.Triangles.Length / 3);

    [Fact]
    public void Renderers_that_stand_still_merge_into_one_batch_a_cell_and_moving_ones_stay_loose()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher { SettleFrames = 3, CellSize = 10f };
        var near = Enumerable.Range(0, 5).Select(i => Put(new Vector3(i * 1.5f, 0, 1), Color.White)).ToList();
        MeshRenderer far = Put(new Vector3(55, 0, 1), Color.White);
        MeshRenderer mover = Put(new Vector3(3, 0, 5), Color.White, "Mover");

        Frames(host, batcher, 2);
        Assert.Empty(batcher.Batches);
        Assert.Equal(7, batcher.Loose.Count);

        for (int i = 0; i < 4; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            Frames(host, batcher, 1);
        }
        // The five near cubes share a cell; the far one has a cell of its own; the mover never settles.
        Assert.Equal(new[] { 5, 1 }, batcher.Batches.Select(b => b.Renderers).OrderDescending());
        Assert.Equal(new[] { mover }, batcher.Loose);
        Assert.Equal(6 * Cube.Triangles.Length / 3, Triangles(batcher));
    }

    [Fact]
    public void A_moved_changed_or_removed_renderer_leaves_its_batch_and_rejoins_when_it_settles()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher { SettleFrames = 6 };
        var cubes = Enumerable.Range(0, 4).Select(i => Put(new Vector3(i * 2f, 0, 0), Color.White)).ToList();
        Frames(host, batcher, 7);
        Assert.Equal(4, batcher.Batches.Single().Renderers);

        // Each change takes one cube out at once; the batch is merged again without it.
        var changes = new (string what, Action change, MeshRenderer who)[]
        {
            ("moved", () => cubes[0].Transform.Position += Vector3.UnitY, cubes[0]),
            ("recoloured", () => cubes[1].SharedMaterial.Color = Color.Red, cubes[1]),
            ("switched off", () => cubes[2].Enabled = false, null),
            ("object hidden", () => cubes[3].GameObject.SetActive(false), null),
        };
        int expected = 4;
        foreach (var (what, change, who) in changes)
        {
            int version = batcher.Version;
            change();
            Frames(host, batcher, 1);
            expected--;
            Assert.True(batcher.Version > version, what);
            Assert.Equal(expected, batcher.Batches.Sum(b => b.Renderers));
            if (who != null) Assert.Contains(who, batcher.Loose);
        }

        // Left alone, the moved and the recoloured cube settle and join again; nothing is merged while all stand still.
        Frames(host, batcher, 6);
        Assert.Equal(2, batcher.Batches.Sum(b => b.Renderers));
        Assert.Empty(batcher.Loose);
        int settled = batcher.Version;
        Frames(host, batcher, 10);
        Assert.Equal(settled, batcher.Version);

        Objects.Destroy(cubes[0].GameObject);
        Frames(host, batcher, 1);
        Assert.True(cubes[0].IsDestroyed);
        Assert.DoesNotContain(cubes[0], host.World.FindObjectsOfType<MeshRenderer>());
        Assert.Equal(1, batcher.Batches.Sum(b => b.Renderers));
    }

    [Fact]
    public void Surfaces_the_backend_must_draw_alone_are_never_merged()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher { SettleFrames = 1, CanMerge = m => m.GetFloat("glow") == 0f };
        MeshRenderer plain = Put(Vector3.Zero, Color.White);
        MeshRenderer glowing = Put(new Vector3(2, 0, 0), Color.White);
        glowing.SharedMaterial.SetFloat("glow", 3f);
        MeshRenderer seeThrough = Put(new Vector3(4, 0, 0), new Color(1, 1, 1, 0.5f));
        MeshRenderer flagged = Put(new Vector3(6, 0, 0), Color.White);
        flagged.SharedMaterial.Transparent = true;
        Frames(host, batcher, 4);
        Assert.Equal(1, batcher.Batches.Single().Renderers);
        Assert.Equal(new[] { glowing, seeThrough, flagged }, batcher.Loose);

        // The glow goes (the chosen piece let go): it joins the others.
        glowing.SharedMaterial.SetFloat("glow", 0f);
        Frames(host, batcher, 3);
        Assert.Equal(2, batcher.Batches.Single().Renderers);
    }

    [Fact]
    public void The_merged_mesh_keeps_world_placement_colour_and_facing_even_for_mirrored_renderers()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher { SettleFrames = 1 };
        var mesh = new Mesh("Triangle")
        {
            Colors = new[] { new Color32(255, 128, 0), new Color32(255, 128, 0), new Color32(255, 128, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        // Clockwise seen from above (the engine's front), so the face looks up.
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) };
        mesh.RecalculateNormals();
        foreach (float flip in new[] { 1f, -1f })
        {
            var go = new GameObject(flip > 0 ? "Plain" : "Mirrored");
            go.Transform.Position = new Vector3(flip > 0 ? 3 : 20, 1, 0);
            go.Transform.LocalScale = new Vector3(flip * 2f, 1, 1);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material { Color = new Color(0.5f, 1f, 1f) };
        }
        Frames(host, batcher, 3);
        Assert.Equal(2, batcher.Batches.Count);
        foreach (StaticBatch b in batcher.Batches)
        {
            Mesh m = b.Mesh;
            Vector3 a = m.Vertices[m.Triangles[0]], p = m.Vertices[m.Triangles[1]], c = m.Vertices[m.Triangles[2]];
            // The winding still says "up" (clockwise from above is a cross product pointing up in a left-handed frame).
            Assert.True(Vector3.Cross(p - a, c - a).Y > 0f, $"winding of {a}");
            Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
            Assert.All(m.Colors, col => Assert.Equal(new Color32(128, 128, 0), col));
            Assert.All(m.Vertices, v => Assert.Equal(1f, v.Y, 4));
            float[] xs = m.Vertices.Select(v => v.X).Order().ToArray();
            Assert.Equal(2f, xs[^1] - xs[0], 4);
        }
    }

    [Fact]
    public void A_batch_that_would_pass_the_vertex_limit_is_split()
    {
        using var host = new HeadlessHost();
        var batcher = new StaticBatcher { SettleFrames = 1, MaxVerticesPerBatch = Cube.Vertices.Length * 3 };
        for (int i = 0; i < 7; i++) Put(new Vector3(i, 0, 0), Color.White);
        Frames(host, batcher, 3);
        Assert.Equal(new[] { 3, 3, 1 }, batcher.Batches.Select(b => b.Renderers));
        Assert.All(batcher.Batches, b => Assert.True(b.Mesh.Vertices.Length <= batcher.MaxVerticesPerBatch));

        // Fewer pieces need fewer parts: the spare part's mesh is handed back for the backend to free.
        foreach (MeshRenderer r in Objects.FindObjectsOfType<MeshRenderer>().Skip(3)) Objects.Destroy(r.GameObject);
        Frames(host, batcher, 1);
        Assert.Equal(new[] { 3 }, batcher.Batches.Select(b => b.Renderers));
        Assert.Equal(2, batcher.Retired.Count);
    }
}
