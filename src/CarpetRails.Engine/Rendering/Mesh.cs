using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// Triangles to draw: shared by every renderer that shows it and uploaded once by the backend.
/// Winding is clockwise seen from the front in the engine's left-handed space.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public string Name { get; set; }
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] Normals { get; set; }
    public Vector2[] Uv { get; set; }
    public Color32[] Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();
    /// <summary>Bumped whenever geometry changes, so the backend knows to upload it again.</summary>
    public int Version { get; private set; }
    public object BackendData { get; set; }

    public Mesh(string name = "Mesh") => Name = name;

    public void MarkChanged() => Version++;

    public Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            var b = Bounds.FromMinMax(_vertices[0], _vertices[0]);
            foreach (Vector3 v in _vertices) b.Encapsulate(v);
            return b;
        }
    }

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        Normals = n;
        Version++;
    }
}

/// <summary>A picture in memory: RGBA pixels, row 0 at the bottom.</summary>
public class Texture2D
{
    public string Name { get; set; }
    private Color32[] _pixels;
    private Func<Color32[]> _paint;
    private readonly object _paintGate = new();

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Row 0 at the bottom; a picture made with a painter is painted on the first read.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (_paint != null) Paint();
            return _pixels;
        }
        private set => _pixels = value;
    }

    public int Version { get; private set; }
    public object BackendData { get; set; }
    /// <summary>Smooth scaling; off for pixel art.</summary>
    public bool Bilinear { get; set; } = true;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    /// <summary>
    /// A picture painted only when something first reads its pixels (drawing it, reading a pixel), so
    /// pictures that may never be shown cost nothing at start-up. <paramref name="paint"/> returns the
    /// width × height pixels; it may run on any thread, once.
    /// </summary>
    public Texture2D(int width, int height, string name, Func<Color32[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a size.");
        Width = width;
        Height = height;
        Name = name;
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    /// <summary>Whether the pixels are there (always, unless a painter waits for the first read).</summary>
    public bool IsPainted => _paint == null;

    /// <summary>Paints a picture made with a painter now, for a background thread that prepares pictures before they are shown.</summary>
    public void EnsurePainted()
    {
        if (_paint != null) Paint();
    }

    private void Paint()
    {
        lock (_paintGate)
        {
            Func<Color32[]> paint = _paint;
            if (paint == null) return;
            Color32[] pixels = paint();
            if (pixels == null || pixels.Length != Width * Height)
                throw new InvalidOperationException($"The painter of '{Name}' gave {pixels?.Length ?? 0} pixels for a {Width} x {Height} picture.");
            _pixels = pixels;
            _paint = null;
        }
    }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < Width && (uint)y < Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Replaces the picture with a decoded PNG, which gives the texture the picture's own size.
    /// False (and the texture unchanged) when the bytes are not a picture this engine reads.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || this is RenderTexture) return false;
        try
        {
            var (w, h, pixels) = Png.DecodePixels(data);
            Width = w;
            Height = h;
            Pixels = pixels;
            _paint = null;
        }
        catch (FormatException) { return false; }
        Apply();
        return true;
    }

    /// <summary>The picture as a 24-bit RGB PNG file (alpha is dropped).</summary>
    public byte[] EncodeToPNG() => Png.Encode(this);
}

/// <summary>A texture a camera renders into; the backend reads it back into <see cref="Texture2D.Pixels"/>.</summary>
public sealed class RenderTexture(int width, int height, int depthBits = 24) : Texture2D(width, height, "RenderTexture")
{
    public int DepthBits { get; } = depthBits;
    /// <summary>Copy the rendered picture into <see cref="Texture2D.Pixels"/> after each render (off for live previews).</summary>
    public bool ReadBack { get; set; } = true;
    /// <summary>Counts the renders into this texture, so readers know a fresh picture is there.</summary>
    public int RenderCount { get; private set; }
    public void NoteRendered() => RenderCount++;
}

/// <summary>How a surface looks: colour, texture, and named shader properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private Color _color = Color.White;
    private Texture2D _mainTexture;
    private bool _lit = true, _transparent;

    public string Name { get; set; }
    public Color Color { get => _color; set { _color = value; Version++; } }
    public Texture2D MainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }
    /// <summary>Lit materials take the scene's light; unlit ones show their colour as it is.</summary>
    public bool Lit { get => _lit; set { _lit = value; Version++; } }
    public bool Transparent { get => _transparent; set { _transparent = value; Version++; } }
    /// <summary>Bumped by every change, so drawing that merged this surface into others knows to look again.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _lit = source._lit;
        _transparent = source._transparent;
        foreach (var kv in source._ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    public void SetInt(string name, int value)
    {
        if (_ints.TryGetValue(name, out int old) && old == value) return;
        _ints[name] = value;
        Version++;
    }

    public int GetInt(string name) => _ints.TryGetValue(name, out int v) ? v : (int)(_floats.TryGetValue(name, out float f) ? f : 0);

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out float old) && old == value) return;
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : _ints.TryGetValue(name, out int i) ? i : 0f;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out Color old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color c) ? c : Color.White;
    public bool HasProperty(string name) => _ints.ContainsKey(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name);
}

/// <summary>Draws a mesh with one material per sub-part (this engine draws the whole mesh with the first).</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _instances;
    private Material[] _shared = Array.Empty<Material>();

    public Mesh Mesh { get; set; }
    public bool CastShadows { get; set; } = true;
    // What the static batching knows of this renderer: its last seen state and the batch it is in.
    internal object BatchEntry;

    public Material[] SharedMaterials
    {
        get => _shared;
        set { _shared = value ?? Array.Empty<Material>(); _instances = null; }
    }

    public Material SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials, made on first use so changes touch only this object.</summary>
    public Material[] Materials
    {
        get
        {
            if (_instances == null)
            {
                _instances = _shared.Select(m => m == null ? null : new Material(m)).ToArray();
                _shared = _instances;
            }
            return _instances;
        }
    }

    public Material Material => Materials.Length > 0 ? Materials[0] : null;

    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            Bounds local = Mesh.Bounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            var b = Bounds.FromMinMax(Vector3.Transform(local.Min, m), Vector3.Transform(local.Min, m));
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}
