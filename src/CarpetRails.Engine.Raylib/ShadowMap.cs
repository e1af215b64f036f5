using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Soft sun shadows: once a frame the shadow casters are drawn from the sun into a depth texture that
/// covers the part of the carpet the main camera looks at; the lit shader then darkens what the sun
/// cannot see, filtered over several samples so the edges stay soft.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;
    private readonly RlRenderTexture _target;
    private readonly RlShader _depthShader;
    private RlMaterial _depthMaterial;

    public RlTexture Depth => _target.Depth;
    /// <summary>World to the sun's clip space, in the library's matrix layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public bool Valid { get; private set; }

    public ShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RlRenderTexture
        {
            Id = fbo,
            Texture = new RlTexture { Id = 0, Width = Size, Height = Size },
            Depth = new RlTexture { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (Raylib_cs.PixelFormat)19 },
        };
        _depthShader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        Valid = complete && RL.IsShaderValid(_depthShader);
    }

    /// <summary>Draws the casters from the sun over a square of the ground around where the camera looks.</summary>
    public void Render(Vector3 sunDirection, Camera view, IReadOnlyList<MeshRenderer> casters)
    {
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
        RL.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        RaylibRenderer.Begin3D(proj, viewM);
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        Rlgl.SetCullFace(0);
        foreach (MeshRenderer r in casters)
        {
            GpuMesh gpu = GpuResources.Mesh(r.Mesh);
            if (gpu == null) continue;
            Matrix4x4 model = r.Transform.LocalToWorldMatrix;
            if (!volume.Sees(gpu, model)) continue;
            bool mirrored = model.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(1);
            RL.DrawMesh(gpu.Mesh, _depthMaterial, Matrix4x4.Transpose(model));
            if (mirrored) Rlgl.SetCullFace(0);
        }
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    public void Dispose()
    {
        RL.UnloadShader(_depthShader);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
