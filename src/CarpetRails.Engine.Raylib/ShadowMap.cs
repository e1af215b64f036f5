using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Soft sun shadows: the shadow casters are drawn from the sun into a depth texture that covers the part
/// of the carpet the main camera looks at; the lit shader then darkens what the sun cannot see, filtered
/// over several samples so the edges stay soft. What stands still is drawn into a map of its own only when
/// it or the sun's view changes; each frame copies that map and adds only the moving casters.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, DepthBufferBit = 0x100;
    private readonly RlRenderTexture _static, _frame;
    private readonly RlShader _depthShader;
    private RlMaterial _depthMaterial;
    private Matrix4x4 _staticViewProjection;
    private int _staticVersion = -1;
    private bool _staticDrawn;

    /// <summary>The depth texture the lit shader reads this frame.</summary>
    public RlTexture Depth { get; private set; }
    /// <summary>World to the sun's clip space, in the library's matrix layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public bool Valid { get; private set; }
    public int LastDraws { get; private set; }
    public int LastTriangles { get; private set; }
    public bool LastRedrewStatic { get; private set; }

    public ShadowMap()
    {
        _static = DepthTarget(out bool staticComplete);
        _frame = DepthTarget(out bool frameComplete);
        _depthShader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        Depth = _static.Depth;
        Valid = staticComplete && frameComplete && RL.IsShaderValid(_depthShader);
    }

    private static RlRenderTexture DepthTarget(out bool complete)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return new RlRenderTexture
        {
            Id = fbo,
            Texture = new RlTexture { Id = 0, Width = Size, Height = Size },
            Depth = new RlTexture { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (Raylib_cs.PixelFormat)19 },
        };
    }

    /// <summary>
    /// Brings the map up to date over a square of the ground around where the camera looks: the batches that
    /// stand still are drawn again only when <paramref name="staticVersion"/> or the sun's view changed.
    /// </summary>
    public void Render(Vector3 sunDirection, Camera view, IReadOnlyList<StaticBatch> statics, int staticVersion, IReadOnlyList<MeshRenderer> movers)
    {
        LastDraws = LastTriangles = 0;
        LastRedrewStatic = false;
        if (!Valid) return;
        Vector3 dir = Vector3.Normalize(sunDirection);
        Vector3 eye = view.Transform.Position, fwd = view.Transform.Forward;
        // Centre on the point of the carpet (y = 0) in the middle of the view, or a little ahead.
        float along = fwd.Y < -0.05f ? Math.Clamp(-eye.Y / fwd.Y, 1f, 60f) : 12f;
        Vector3 centre = eye + fwd * along;
        float radius = view.Orthographic
            ? view.OrthographicSize * MathF.Max(1f, view.Aspect) * 1.3f
            : MathF.Max(6f, along * MathF.Tan(view.FieldOfView * 0.5f * Mathf.Deg2Rad) * view.Aspect * 1.4f);
        // Snap the centre to whole texels so shadow edges do not crawl as the camera moves.
        float texel = 2f * radius / Size;
        Quaternion rot = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Vector3 ls = Vector3.Transform(centre, Quaternion.Inverse(rot));
        ls = new Vector3(MathF.Round(ls.X / texel) * texel, MathF.Round(ls.Y / texel) * texel, ls.Z);
        centre = Vector3.Transform(ls, rot);
        Vector3 from = centre - dir * 60f;

        Matrix4x4 viewM = RaylibRenderer.ViewMatrix(from, rot);
        Matrix4x4 proj = Raylib_cs.Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.5, 140.0);
        LightViewProjection = Raylib_cs.Raymath.MatrixMultiply(viewM, proj);
        Frustum volume = Frustum.FromViewProjection(LightViewProjection);

        if (!_staticDrawn || staticVersion != _staticVersion || LightViewProjection != _staticViewProjection)
        {
            _staticDrawn = true;
            _staticVersion = staticVersion;
            _staticViewProjection = LightViewProjection;
            LastRedrewStatic = true;
            Begin(_static, proj, viewM);
            foreach (StaticBatch b in statics)
            {
                GpuMesh gpu = GpuResources.Mesh(b.Mesh);
                if (gpu == null || !volume.Sees(gpu, Matrix4x4.Identity)) continue;
                DrawCaster(gpu, Matrix4x4.Identity);
            }
            End();
        }
        if (movers.Count == 0)
        {
            Depth = _static.Depth;
            return;
        }

        // The moving casters go over a copy of what stands still (over nothing when nothing stands still).
        bool copy = statics.Count > 0;
        if (copy)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, _static.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, _frame.Id);
            NativeGl.Blit(Size, Size, (int)DepthBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }
        Begin(_frame, proj, viewM, clear: !copy);
        foreach (MeshRenderer r in movers)
        {
            GpuMesh gpu = GpuResources.Mesh(r.Mesh);
            if (gpu == null) continue;
            Matrix4x4 model = r.Transform.LocalToWorldMatrix;
            if (!volume.Sees(gpu, model)) continue;
            DrawCaster(gpu, model);
        }
        End();
        Depth = _frame.Depth;
    }

    private static void Begin(RlRenderTexture target, Matrix4x4 proj, Matrix4x4 viewM, bool clear = true)
    {
        RL.BeginTextureMode(target);
        if (clear) Rlgl.ClearScreenBuffers();
        RaylibRenderer.Begin3D(proj, viewM);
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        Rlgl.SetCullFace(0);
    }

    private static void End()
    {
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    private void DrawCaster(GpuMesh gpu, Matrix4x4 model)
    {
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        RL.DrawMesh(gpu.Mesh, _depthMaterial, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(0);
        LastDraws++;
        LastTriangles += gpu.Mesh.TriangleCount;
    }

    public void Dispose()
    {
        RL.UnloadShader(_depthShader);
        foreach (RlRenderTexture t in new[] { _static, _frame })
        {
            Rlgl.UnloadTexture(t.Depth.Id);
            Rlgl.UnloadFramebuffer(t.Id);
        }
    }
}
