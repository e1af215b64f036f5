using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>The uploaded copy of an engine mesh, kept in <see cref="Mesh.BackendData"/>.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
    public int Version;
    public bool Valid;
    /// <summary>A sphere around the vertices in the mesh's own space, for culling.</summary>
    public Vector3 Centre;
    public float Radius;
}

internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Version, Width, Height;
    public bool Bilinear;
}

internal sealed class GpuTarget
{
    public RlRenderTexture Target;
    public int Width, Height;
}

/// <summary>
/// Uploads engine meshes and textures once and keeps them while they are unchanged. Engine triangles are
/// clockwise seen from the front (left-handed); after the view's mirror they must be counter-clockwise for
/// OpenGL, so each triangle's winding is reversed on upload.
/// </summary>
internal static class GpuResources
{
    public const int MaxIndexedVertices = 65535;

    public static unsafe GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh g && g.Version == mesh.Version) return g.Valid ? g : null;
        if (mesh.BackendData is GpuMesh old && old.Valid) RL.UnloadMesh(old.Mesh);
        var gpu = new GpuMesh { Version = mesh.Version };
        mesh.BackendData = gpu;
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        if (v.Length == 0 || t.Length < 3) return null;
        if (mesh.Normals == null || mesh.Normals.Length != v.Length) mesh.RecalculateNormals();
        gpu.Version = mesh.Version;
        Vector3[] n = mesh.Normals;
        Vector2[] uv = mesh.Uv is { } u && u.Length == v.Length ? u : null;
        Color32[] col = mesh.Colors is { } c && c.Length == v.Length ? c : null;
        int triangles = t.Length / 3;
        bool indexed = v.Length <= MaxIndexedVertices;
        int count = indexed ? v.Length : triangles * 3;

        var rm = new RlMesh(count, triangles);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        if (col != null) rm.AllocColors();
        if (indexed) rm.AllocIndices();

        void Put(int dst, int src)
        {
            rm.Vertices[dst * 3] = v[src].X; rm.Vertices[dst * 3 + 1] = v[src].Y; rm.Vertices[dst * 3 + 2] = v[src].Z;
            rm.Normals[dst * 3] = n[src].X; rm.Normals[dst * 3 + 1] = n[src].Y; rm.Normals[dst * 3 + 2] = n[src].Z;
            if (uv != null) { rm.TexCoords[dst * 2] = uv[src].X; rm.TexCoords[dst * 2 + 1] = uv[src].Y; }
            if (col != null)
            {
                rm.Colors[dst * 4] = col[src].R; rm.Colors[dst * 4 + 1] = col[src].G;
                rm.Colors[dst * 4 + 2] = col[src].B; rm.Colors[dst * 4 + 3] = col[src].A;
            }
        }

        if (indexed)
        {
            for (int i = 0; i < v.Length; i++) Put(i, i);
            for (int i = 0; i < triangles; i++)
            {
                rm.Indices[i * 3] = (ushort)t[i * 3];
                rm.Indices[i * 3 + 1] = (ushort)t[i * 3 + 2];
                rm.Indices[i * 3 + 2] = (ushort)t[i * 3 + 1];
            }
        }
        else
        {
            // 16-bit indices cannot reach every vertex of a big mesh, so it goes up as plain triangles.
            for (int i = 0; i < triangles; i++)
            {
                Put(i * 3, t[i * 3]);
                Put(i * 3 + 1, t[i * 3 + 2]);
                Put(i * 3 + 2, t[i * 3 + 1]);
            }
        }
        RL.UploadMesh(ref rm, false);
        Bounds b = mesh.Bounds;
        gpu.Centre = b.Center;
        gpu.Radius = b.Extents.Length();
        gpu.Mesh = rm;
        gpu.Valid = true;
        return gpu;
    }

    /// <summary>Gives a mesh's uploaded copy back (it uploads again if drawn later).</summary>
    public static void Release(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh g && g.Valid) RL.UnloadMesh(g.Mesh);
        mesh.BackendData = null;
    }

    /// <summary>The GPU texture of an engine texture (a render texture's own colour buffer for render textures).</summary>
    public static unsafe RlTexture Texture(Texture2D tex, Func<RenderTexture, GpuTarget> targetOf)
    {
        if (tex is RenderTexture rt) return targetOf(rt).Target.Texture;
        if (tex.BackendData is GpuTexture g && g.Width == tex.Width && g.Height == tex.Height)
        {
            if (g.Version != tex.Version)
            {
                fixed (Color32* p = tex.Pixels) RL.UpdateTexture(g.Texture, p);
                RL.GenTextureMipmaps(ref g.Texture);
                g.Version = tex.Version;
            }
            if (g.Bilinear != tex.Bilinear) ApplyFilter(g, tex.Bilinear);
            return g.Texture;
        }
        if (tex.BackendData is GpuTexture stale) RL.UnloadTexture(stale.Texture);
        var gpu = new GpuTexture { Version = tex.Version, Width = tex.Width, Height = tex.Height };
        fixed (Color32* p = tex.Pixels)
        {
            var img = new RlImage { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            gpu.Texture = RL.LoadTextureFromImage(img);
        }
        RL.GenTextureMipmaps(ref gpu.Texture);
        RL.SetTextureWrap(gpu.Texture, Raylib_cs.TextureWrap.Repeat);
        ApplyFilter(gpu, tex.Bilinear);
        tex.BackendData = gpu;
        return gpu.Texture;
    }

    private static void ApplyFilter(GpuTexture g, bool bilinear)
    {
        g.Bilinear = bilinear;
        RL.SetTextureFilter(g.Texture, bilinear ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Point);
    }

    public static GpuTarget Target(RenderTexture rt)
    {
        if (rt.BackendData is GpuTarget g && g.Width == rt.Width && g.Height == rt.Height) return g;
        if (rt.BackendData is GpuTarget stale) RL.UnloadRenderTexture(stale.Target);
        var t = new GpuTarget { Target = RL.LoadRenderTexture(rt.Width, rt.Height), Width = rt.Width, Height = rt.Height };
        RL.SetTextureFilter(t.Target.Texture, Raylib_cs.TextureFilter.Bilinear);
        rt.BackendData = t;
        return t;
    }

    /// <summary>Gives a render texture's GPU buffers back (the engine object stays usable and uploads again if drawn).</summary>
    public static void Release(RenderTexture rt)
    {
        if (rt?.BackendData is not GpuTarget g) return;
        RL.UnloadRenderTexture(g.Target);
        rt.BackendData = null;
    }

    /// <summary>Copies a render target's picture into the engine texture (both keep row 0 at the bottom).</summary>
    public static unsafe void ReadBack(GpuTarget target, Texture2D into)
    {
        RlImage img = RL.LoadImageFromTexture(target.Target.Texture);
        try
        {
            if (img.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            int w = Math.Min(img.Width, into.Width), h = Math.Min(img.Height, into.Height);
            var src = (Color32*)img.Data;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Color32 c = src[y * img.Width + x];
                    c.A = 255;
                    into.Pixels[y * into.Width + x] = c;
                }
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>The picture on the window's back buffer, row 0 at the bottom.</summary>
    public static unsafe Texture2D ReadScreen()
    {
        RlImage img = RL.LoadImageFromScreen();
        try
        {
            if (img.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture2D(img.Width, img.Height, "Screen");
            var src = (Color32*)img.Data;
            // The library hands the screen over top row first.
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    Color32 c = src[(img.Height - 1 - y) * img.Width + x];
                    c.A = 255;
                    tex.Pixels[y * img.Width + x] = c;
                }
            return tex;
        }
        finally { RL.UnloadImage(img); }
    }
}
