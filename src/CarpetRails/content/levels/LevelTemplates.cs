using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Platform;

namespace CarpetRails.Content.Levels;

/// <summary>
/// The 3D templates of level play: the collectable (a spinning gold star above the track, with a trigger box the
/// trains run through) and the finish-line arch that the end rail of a level carries.
/// </summary>
public static class LevelTemplates
{
    /// <summary>How long a train that takes a collectable is held.</summary>
    public const float CollectableHold = 1f;

    private static readonly Lazy<Mesh> StarMesh = new(BuildStarMesh);
    private static readonly Lazy<Material> Gold = new(() => new Material("Collectable gold") { Color = Color.Hex("#FFC93C"), Lit = false });
    private static readonly Lazy<Material> Post = new(() => new Material("Finish post") { Color = Color.Hex("#F4F1EA") });
    private static readonly Lazy<Material> Banner = new(() => new Material("Finish banner") { MainTexture = Checkers() });

    public static readonly Template Collectable = new("Collectable", BuildCollectable);

    public static readonly Template FinishLine = new("Finish Line", BuildFinishLine);

    private static GameObject BuildCollectable()
    {
        var root = new GameObject("Collectable") { Layer = GameLayers.Collectable };
        TrainCollectable c = root.AddComponent<TrainCollectable>();
        c.trainStopDuration = CollectableHold;
        var model = new GameObject("Model") { Layer = GameLayers.Collectable };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        model.AddComponent<CollectableSpin>();
        // Leaning back a little, so that the star shows its face to a camera above as it turns.
        var star = new GameObject("Star") { Layer = GameLayers.Collectable };
        star.Transform.SetParent(model.Transform, false);
        star.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        var renderer = star.AddComponent<MeshRenderer>();
        renderer.Mesh = StarMesh.Value;
        renderer.SharedMaterial = Gold.Value;
        c.mesh = renderer;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.2f, 1.6f, 1.2f);
        c.colliders = new Collider[] { box };
        return root;
    }

    private static GameObject BuildFinishLine()
    {
        var root = new GameObject("Finish Line");
        // Across the track (the marker's x), two posts and a chequered banner between them.
        Part(root, "Left Post", MeshPrimitives.Box(new Vector3(0.18f, 2.4f, 0.18f)), Post.Value, new Vector3(-1.3f, 1.2f, 0f));
        Part(root, "Right Post", MeshPrimitives.Box(new Vector3(0.18f, 2.4f, 0.18f)), Post.Value, new Vector3(1.3f, 1.2f, 0f));
        Part(root, "Banner", MeshPrimitives.Box(new Vector3(2.78f, 0.6f, 0.08f)), Banner.Value, new Vector3(0f, 2.25f, 0f));
        // A flag that faces along the track, so the finish reads from the side as well as from along the line.
        Part(root, "Flag Pole", MeshPrimitives.Box(new Vector3(0.1f, 1.2f, 0.1f)), Post.Value, new Vector3(-1.3f, 3.0f, 0f));
        Part(root, "Flag", MeshPrimitives.Box(new Vector3(0.06f, 0.7f, 1.1f)), Banner.Value, new Vector3(-1.3f, 3.2f, 0.6f));
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static Texture2D Checkers()
    {
        const int w = 64, h = 16, cell = 4;
        var tex = new Texture2D(w, h, "Chequers") { Bilinear = false };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            tex.SetPixel(x, y, ((x / cell + y / cell) % 2 == 0) ? new Color32(30, 30, 34, 255) : new Color32(250, 250, 250, 255));
        tex.Apply();
        return tex;
    }

    /// <summary>A chunky five-pointed star, extruded so it reads from every side as it turns; drawn unlit, so it shines in any light.</summary>
    private static Mesh BuildStarMesh()
    {
        const float outer = 0.8f, inner = 0.36f, half = 0.2f;
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, d = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f);
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (float side in new[] { 1f, -1f })
        {
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, 0f, side * half * 1.6f));
            normals.Add(new Vector3(0f, 0f, side));
            for (int i = 0; i < 10; i++)
            {
                vertices.Add(rim[i] + new Vector3(0f, 0f, side * half));
                normals.Add(Vector3.Normalize(new Vector3(rim[i].X * 0.3f, rim[i].Y * 0.3f, side)));
            }
            for (int i = 0; i < 10; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % 10;
                if (side > 0) triangles.AddRange(new[] { centre, b, a });
                else triangles.AddRange(new[] { centre, a, b });
            }
        }
        for (int i = 0; i < 10; i++)
        {
            Vector3 a = rim[i], b = rim[(i + 1) % 10];
            Vector3 n = Vector3.Normalize(new Vector3(b.Y - a.Y, a.X - b.X, 0f));
            int s = vertices.Count;
            vertices.AddRange(new[] { a + new Vector3(0, 0, half), b + new Vector3(0, 0, half), b - new Vector3(0, 0, half), a - new Vector3(0, 0, half) });
            normals.AddRange(new[] { n, n, n, n });
            triangles.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }
        // Both windings: the star is drawn unlit, so each face shows from either side whatever the culling.
        int count = triangles.Count;
        for (int i = 0; i < count; i += 3) triangles.AddRange(new[] { triangles[i], triangles[i + 2], triangles[i + 1] });
        return new Mesh("Star") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }
}
