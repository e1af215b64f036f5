using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// One merged mesh of renderers that stand still: their triangles in world space, each renderer's material
/// colour baked into the vertex colours, so one draw shows them all.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Texture2D texture, bool lit, bool castShadows, int layer)
    {
        Texture = texture;
        Lit = lit;
        CastShadows = castShadows;
        Layer = layer;
    }

    /// <summary>World-space triangles, drawn with an identity placement; merged again in place when its cell changes.</summary>
    public Mesh Mesh { get; } = new("Static batch");
    public Texture2D Texture { get; }
    public bool Lit { get; }
    public bool CastShadows { get; }
    public int Layer { get; }
    public int Renderers { get; internal set; }
}

/// <summary>
/// Draws what does not move in few calls: a renderer whose placement, mesh and material have stayed the same
/// for <see cref="SettleFrames"/> frames joins the batch of its cell of the ground (and of its layer, texture,
/// lighting and shadow casting); when it moves, changes or goes away it leaves, and only its cell's batch is
/// merged again. Everything else (moving things, transparent ones, surfaces the backend must draw alone such
/// as a glowing chosen piece) is handed back in <see cref="Loose"/> to be drawn on its own. The rule knows
/// nothing of what the objects are: standing still is all that counts.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Side of the square cells of the ground that batches are cut into, in world units.</summary>
    public float CellSize { get; set; } = 16f;
    /// <summary>Frames a renderer must stand unchanged before it joins a batch.</summary>
    public int SettleFrames { get; set; } = 8;
    /// <summary>A merged mesh stays under this many vertices (the reach of 16-bit indices).</summary>
    public int MaxVerticesPerBatch { get; set; } = 65535;
    /// <summary>Off hands every renderer back loose (and lets every batch go).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The backend's say on which materials it can draw merged; null takes every opaque one.</summary>
    public Func<Material, bool> CanMerge { get; set; }

    /// <summary>The batches to draw this frame.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;
    /// <summary>The enabled renderers with a mesh that are in no batch this frame.</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;
    /// <summary>Bumped whenever a batch is merged again, so caches of what stands still (shadows) know to redraw.</summary>
    public int Version { get; private set; }
    /// <summary>Renderers merged again since the batcher was made, for benchmarks and tests.</summary>
    public long MergedRenderers { get; private set; }

    /// <summary>Meshes of batches that are gone, whose uploaded copies the backend should give back; it clears the list.</summary>
    public List<Mesh> Retired { get; } = new();

    private sealed class Entry
    {
        public MeshRenderer Renderer;
        public int TransformVersion, MeshVersion, MaterialVersion, Layer, Stable, SeenFrame;
        public Mesh Mesh;
        public Material Material;
        public bool CastShadows;
        public Cell Cell;
    }

    private readonly record struct CellKey(int X, int Z, int Layer, Texture2D Texture, bool Lit, bool CastShadows);

    private sealed class Cell
    {
        public CellKey Key;
        public readonly List<Entry> Members = new();
        public readonly List<StaticBatch> Parts = new();
        public bool Dirty;
    }

    private readonly List<MeshRenderer> _all = new();
    private readonly List<MeshRenderer> _loose = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<CellKey, Cell> _cells = new();
    private readonly List<Cell> _cellList = new();
    private int _frame;
    private bool _batchesChanged;

    /// <summary>Looks at every renderer of the world once and brings the batches up to date.</summary>
    public void Update(World world)
    {
        _frame++;
        _loose.Clear();
        world.FindObjectsOfType(_all);
        foreach (MeshRenderer r in _all)
        {
            if (!r.Enabled || r.Mesh == null) continue;
            if (r.BatchEntry is not Entry e || e.Renderer != r) r.BatchEntry = e = new Entry { Renderer = r, TransformVersion = -1 };
            e.SeenFrame = _frame;
            Material m = r.SharedMaterial;
            if (e.TransformVersion != r.Transform.Version || e.Mesh != r.Mesh || e.MeshVersion != r.Mesh.Version ||
                e.Material != m || e.MaterialVersion != (m?.Version ?? 0) || e.CastShadows != r.CastShadows || e.Layer != r.GameObject.Layer)
            {
                e.TransformVersion = r.Transform.Version;
                e.Mesh = r.Mesh;
                e.MeshVersion = r.Mesh.Version;
                e.Material = m;
                e.MaterialVersion = m?.Version ?? 0;
                e.CastShadows = r.CastShadows;
                e.Layer = r.GameObject.Layer;
                e.Stable = 0;
                Leave(e);
            }
            else if (e.Stable < int.MaxValue) e.Stable++;

            if (!Enabled) Leave(e);
            if (e.Cell == null && (!Enabled || e.Stable < SettleFrames || !Mergeable(r) || !Join(e))) _loose.Add(r);
        }

        // Renderers that were not seen (destroyed, switched off, their object inactive) leave their batches.
        foreach (Cell cell in _cellList)
        {
            for (int i = cell.Members.Count - 1; i >= 0; i--)
            {
                Entry e = cell.Members[i];
                if (e.SeenFrame == _frame) continue;
                cell.Members.RemoveAt(i);
                e.Cell = null;
                e.Stable = 0;
                cell.Dirty = true;
            }
        }
        foreach (Cell cell in _cellList)
            if (cell.Dirty) Merge(cell);
        if (_batchesChanged)
        {
            _batchesChanged = false;
            _batches.Clear();
            foreach (Cell cell in _cellList) _batches.AddRange(cell.Parts);
        }
    }

    private bool Mergeable(MeshRenderer r)
    {
        Material m = r.SharedMaterial;
        if (m == null || m.Transparent || m.Color.A < 0.999f) return false;
        if (r.Mesh.Vertices.Length == 0 || r.Mesh.Vertices.Length > MaxVerticesPerBatch) return false;
        return CanMerge?.Invoke(m) ?? true;
    }

    private bool Join(Entry e)
    {
        Vector3 at = e.Renderer.Transform.Position;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Z)) return false;
        var key = new CellKey((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize), e.Layer,
            e.Material.MainTexture, e.Material.Lit, e.CastShadows);
        if (!_cells.TryGetValue(key, out Cell cell))
        {
            cell = new Cell { Key = key };
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        cell.Members.Add(e);
        cell.Dirty = true;
        e.Cell = cell;
        return true;
    }

    private void Leave(Entry e)
    {
        if (e.Cell == null) return;
        e.Cell.Members.Remove(e);
        e.Cell.Dirty = true;
        e.Cell = null;
    }

    private void Merge(Cell cell)
    {
        cell.Dirty = false;
        _batchesChanged = true;
        Version++;
        int part = 0, start = 0;
        while (start < cell.Members.Count)
        {
            int vertices = 0, indices = 0, end = start;
            while (end < cell.Members.Count)
            {
                Mesh m = cell.Members[end].Mesh;
                if (end > start && vertices + m.Vertices.Length > MaxVerticesPerBatch) break;
                vertices += m.Vertices.Length;
                indices += m.Triangles.Length - m.Triangles.Length % 3;
                end++;
            }
            if (part == cell.Parts.Count) cell.Parts.Add(new StaticBatch(cell.Key.Texture, cell.Key.Lit, cell.Key.CastShadows, cell.Key.Layer));
            MergePart(cell, cell.Parts[part], start, end, vertices, indices);
            part++;
            start = end;
        }
        for (int i = part; i < cell.Parts.Count; i++) Retired.Add(cell.Parts[i].Mesh);
        cell.Parts.RemoveRange(part, cell.Parts.Count - part);
    }

    private void MergePart(Cell cell, StaticBatch batch, int start, int end, int vertexCount, int indexCount)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        int v0 = 0, t0 = 0;
        for (int i = start; i < end; i++)
        {
            Entry e = cell.Members[i];
            Mesh mesh = e.Mesh;
            if (mesh.Normals == null || mesh.Normals.Length != mesh.Vertices.Length) mesh.RecalculateNormals();
            Matrix4x4 model = e.Renderer.Transform.LocalToWorldMatrix;
            // Normals go through the inverse transpose, so stretched and mirrored pieces keep them square to the surface.
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = model.GetDeterminant() < 0f;
            Color tint = e.Material.Color;
            Vector3[] v = mesh.Vertices, n = mesh.Normals;
            Vector2[] u = mesh.Uv is { } mu && mu.Length == v.Length ? mu : null;
            Color32[] c = mesh.Colors is { } mc && mc.Length == v.Length ? mc : null;
            for (int k = 0; k < v.Length; k++)
            {
                positions[v0 + k] = Vector3.Transform(v[k], model);
                normals[v0 + k] = Vector3.Normalize(Vector3.TransformNormal(n[k], normalMatrix));
                if (u != null) uv[v0 + k] = u[k];
                Color32 vc = c?[k] ?? new Color32(255, 255, 255, 255);
                colors[v0 + k] = new Color32(Tint(vc.R, tint.R), Tint(vc.G, tint.G), Tint(vc.B, tint.B), Tint(vc.A, tint.A));
            }
            int[] t = mesh.Triangles;
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                // A mirror turns the winding inside out; turning it back keeps the front faces in front.
                triangles[t0 + k] = v0 + t[k];
                triangles[t0 + k + 1] = v0 + (mirrored ? t[k + 2] : t[k + 1]);
                triangles[t0 + k + 2] = v0 + (mirrored ? t[k + 1] : t[k + 2]);
            }
            v0 += v.Length;
            t0 += t.Length - t.Length % 3;
            MergedRenderers++;
        }
        Mesh merged = batch.Mesh;
        merged.Normals = normals;
        merged.Uv = uv;
        merged.Colors = colors;
        merged.Triangles = triangles;
        merged.Vertices = positions;   // last: it bumps the version, which tells the backend to upload again
        batch.Renderers = end - start;
    }

    private static byte Tint(byte channel, float factor) => (byte)Math.Clamp(MathF.Round(channel * factor), 0f, 255f);
}
