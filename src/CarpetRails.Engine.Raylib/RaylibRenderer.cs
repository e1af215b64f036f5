using System.Diagnostics;
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Draws a world through the library: cameras into their render textures, then the screen cameras into
/// one picture, the post-processing pass, and the UI on top. The world is left-handed; the view matrix
/// mirrors z so OpenGL's right-handed pipeline shows the same picture.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Vector3 GlowColor = new(1f, 0.82f, 0.3f);
    public const string GlowProperty = "Vector1_114B864B";

    private readonly FontSet _fonts;
    private readonly UiPainter _ui;
    private readonly LitShader _lit;
    private readonly RlShader _post;
    private readonly int _postSaturation, _postContrast, _postTint, _postVignette;
    private readonly RlTexture _puff;
    private readonly ShadowMap _shadows;
    private readonly StaticBatcher _batcher = new() { CanMerge = static m => GlowOf(m) == 0f };
    private readonly List<MeshRenderer> _casters = new();
    private readonly List<StaticBatch> _staticCasters = new();
    private readonly record struct Opaque(float FarEnd, StaticBatch Batch, MeshRenderer Renderer);
    private readonly List<Opaque> _opaque = new();
    private static readonly Comparison<Opaque> NearFirst = static (a, b) => a.FarEnd.CompareTo(b.FarEnd);
    private readonly List<(float depth, MeshRenderer r)> _sorted = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<(float depth, MeshRenderer r)> FarFirst = static (a, b) => b.depth.CompareTo(a.depth);
    private RenderTexture _scene;
    private readonly RenderScaleGovernor _governor = new();
    private long _lastFrameStamp;
    private string _capturePath;

    /// <summary>Where the frame's UI comes from; null draws none.</summary>
    public Func<World, UiDrawList> UiSource { get; set; } = UiRenderer.BuildDrawList;
    /// <summary>Drawn after the UI source, for tools and benchmarks.</summary>
    public UiDrawList ExtraUi { get; set; }
    public FontSet Fonts => _fonts;
    /// <summary>The last screen picture captured with <see cref="CaptureNextFrame"/>.</summary>
    public Texture2D LastCapture { get; private set; }
    public int FramesRendered { get; private set; }
    /// <summary>The share of the window's size the last frame's 3D picture had.</summary>
    public float LastRenderScale { get; private set; } = 1f;
    /// <summary>Meshes drawn in the last frame's camera passes, and their triangles (the shadow pass not counted).</summary>
    public int LastDraws { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>Meshes and triangles the last frame drew into the shadow map, and whether it drew what stands still again.</summary>
    public int LastShadowDraws => _shadows.LastDraws;
    public int LastShadowTriangles => _shadows.LastTriangles;
    public bool LastShadowRedrewStatic => _shadows.LastRedrewStatic;
    /// <summary>Merge what stands still into few draws; off draws every renderer on its own (the benchmark's yardstick).</summary>
    public bool StaticBatching { get; set; } = true;
    /// <summary>How what stands still is merged into few draws.</summary>
    public StaticBatcher Batcher => _batcher;
    /// <summary>How many of the last frame's meshes were merged batches of what stands still.</summary>
    public int LastBatchDraws { get; private set; }
    private int _draws, _triangles, _batchDraws;

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _ui = new UiPainter(fonts, GpuResources.Target);
        _lit = new LitShader();
        _post = RL.LoadShaderFromMemory(null, Shaders.PostFragment);
        _postSaturation = RL.GetShaderLocation(_post, "saturation");
        _postContrast = RL.GetShaderLocation(_post, "contrast");
        _postTint = RL.GetShaderLocation(_post, "tint");
        _postVignette = RL.GetShaderLocation(_post, "vignette");
        RlImage puff = RL.GenImageGradientRadial(64, 64, 0.1f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _puff = RL.LoadTextureFromImage(puff);
        RL.UnloadImage(puff);
        RL.SetTextureFilter(_puff, Raylib_cs.TextureFilter.Bilinear);
        _shadows = new ShadowMap();
    }

    /// <summary>Soft sun shadows; off draws every surface in full sunlight.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Copies the next frame's finished picture (3D, effects and UI) into <see cref="LastCapture"/> and, with a path, a PNG file.</summary>
    public void CaptureNextFrame(string pngPath = null) => _capturePath = pngPath ?? "";

    public void Render(World world)
    {
        // The 3D picture has the framebuffer's pixels; 2D drawing and the UI use the window's own units,
        // which the engine's screen coordinates follow.
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // The 3D picture may be drawn smaller than the window and stretched over it; the UI never is.
        long stamp = Stopwatch.GetTimestamp();
        double frameSeconds = _lastFrameStamp == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrameStamp, stamp).TotalSeconds;
        _lastFrameStamp = stamp;
        float scale = _governor.Next(frameSeconds, world.Graphics);
        LastRenderScale = scale;
        int w = Math.Max(1, (int)MathF.Round(RL.GetRenderWidth() * scale)), h = Math.Max(1, (int)MathF.Round(RL.GetRenderHeight() * scale));
        RL.BeginDrawing();
        _draws = _triangles = _batchDraws = 0;
        _batcher.Enabled = StaticBatching;
        _batcher.Update(world);
        foreach (Mesh gone in _batcher.Retired) GpuResources.Release(gone);
        _batcher.Retired.Clear();
        world.FindObjectsOfType(_cameras);
        _cameras.RemoveAll(static c => !c.Enabled);
        _cameras.Sort(ByDepth);
        List<Camera> cameras = _cameras;
        Light sun = Sun(world);
        bool shadowed = RenderShadows(sun, cameras);

        // Cameras that draw into textures go first, so the screen can show what they saw this frame.
        foreach (Camera cam in cameras)
        {
            if (cam.TargetTexture == null) continue;
            GpuTarget target = GpuResources.Target(cam.TargetTexture);
            RL.BeginTextureMode(target.Target);
            DrawCamera(world, cam, sun, shadowed, target.Width, target.Height);
            RL.EndTextureMode();
            if (cam.TargetTexture.ReadBack) GpuResources.ReadBack(target, cam.TargetTexture);
            cam.TargetTexture.NoteRendered();
        }

        if (_scene == null || _scene.Width != w || _scene.Height != h)
        {
            GpuResources.Release(_scene);
            _scene = new RenderTexture(w, h) { ReadBack = false };
        }
        GpuTarget scene = GpuResources.Target(_scene);
        RL.BeginTextureMode(scene.Target);
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        foreach (Camera cam in cameras)
            if (cam.TargetTexture == null) DrawCamera(world, cam, sun, shadowed, w, h);
        RL.EndTextureMode();

        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        PostProcessVolume post = world.FindObjectOfType<PostProcessVolume>();
        bool grade = post != null && post.IsActiveAndEnabled;
        if (grade)
        {
            RL.SetShaderValue(_post, _postSaturation, post.Saturation, Raylib_cs.ShaderUniformDataType.Float);
            RL.SetShaderValue(_post, _postContrast, post.Contrast, Raylib_cs.ShaderUniformDataType.Float);
            RL.SetShaderValue(_post, _postTint, new Vector3(post.Tint.R, post.Tint.G, post.Tint.B), Raylib_cs.ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_post, _postVignette, post.Vignette, Raylib_cs.ShaderUniformDataType.Float);
            RL.BeginShaderMode(_post);
        }
        RL.DrawTexturePro(scene.Target.Texture, new RlRectangle(0, 0, w, -h), new RlRectangle(0, 0, sw, sh), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        if (grade) RL.EndShaderMode();

        if (UiSource?.Invoke(world) is { } list) _ui.Paint(list, sh);
        if (ExtraUi != null) _ui.Paint(ExtraUi, sh);

        if (_capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            LastCapture = GpuResources.ReadScreen();
            if (_capturePath.Length > 0) Png.Write(_capturePath, LastCapture);
            _capturePath = null;
        }
        RL.EndDrawing();
        FramesRendered++;
        LastDraws = _draws;
        LastTriangles = _triangles;
        LastBatchDraws = _batchDraws;
    }

    private Light Sun(World world)
    {
        world.FindObjectsOfType(_lights);
        foreach (Light l in _lights)
            if (l.Enabled && l.Type == LightType.Directional) return l;
        return null;
    }

    /// <summary>Draws the sun's shadow map for the view of the main camera (else the first screen camera).</summary>
    private bool RenderShadows(Light sun, List<Camera> cameras)
    {
        if (!Shadows || sun == null || !_shadows.Valid || cameras.Count == 0) return false;
        Camera view = null;
        foreach (Camera c in cameras)
            if (c.TargetTexture == null && c.GameObject.CompareTag("MainCamera")) { view = c; break; }
        if (view == null)
            foreach (Camera c in cameras)
                if (c.TargetTexture == null) { view = c; break; }
        view ??= cameras[0];
        _casters.Clear();
        foreach (MeshRenderer r in _batcher.Loose)
            if (r.CastShadows && r.SharedMaterial is not { Transparent: true }) _casters.Add(r);
        _staticCasters.Clear();
        foreach (StaticBatch b in _batcher.Batches)
            if (b.CastShadows) _staticCasters.Add(b);
        if (_casters.Count == 0 && _staticCasters.Count == 0) return false;
        _shadows.Render(sun.Transform.Forward, view, _staticCasters, _batcher.Version, _casters);
        return true;
    }

    /// <summary>Renders one camera's view into the current target.</summary>
    private void DrawCamera(World world, Camera cam, Light sun, bool shadowed, int width, int height)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Color: RL.ClearBackground(UiPainter.ToRl(cam.BackgroundColor with { A = 1f })); break;
            case CameraClearFlags.Depth: NativeGl.ClearDepth(); break;
        }
        float aspect = width / (float)Math.Max(1, height);
        Matrix4x4 projection = Projection(cam, aspect), view = ViewMatrix(cam);
        Begin3D(projection, view);
        Frustum frustum = Frustum.FromViewProjection(Raylib_cs.Raymath.MatrixMultiply(view, projection));

        Vector3 lightColor = sun == null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        _lit.SetFrame(sun?.Transform.Forward ?? -Vector3.UnitY, lightColor,
            new Vector3(world.Ambient.R, world.Ambient.G, world.Ambient.B), cam.Transform.Position, GlowColor,
            shadowed ? _shadows : null);

        _opaque.Clear();
        _sorted.Clear();
        Vector3 eye = cam.Transform.Position, fwd = cam.Transform.Forward;
        foreach (StaticBatch b in _batcher.Batches)
        {
            if ((cam.CullingMask & (1 << b.Layer)) == 0) continue;
            GpuMesh gpu = GpuResources.Mesh(b.Mesh);
            if (gpu == null || !frustum.Sees(gpu, Matrix4x4.Identity)) continue;
            _opaque.Add(new Opaque(Vector3.Dot(gpu.Centre - eye, fwd) + gpu.Radius, b, null));
        }
        foreach (MeshRenderer r in _batcher.Loose)
        {
            if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            GpuMesh gpu = GpuResources.Mesh(r.Mesh);
            Matrix4x4 model = r.Transform.LocalToWorldMatrix;
            if (gpu == null || !frustum.Sees(gpu, model)) continue;
            Material m = r.SharedMaterial;
            if (m != null && (m.Transparent || m.Color.A < 0.999f))
                _sorted.Add((Vector3.Dot(r.Transform.Position - eye, fwd), r));
            else _opaque.Add(new Opaque(Vector3.Dot(Vector3.Transform(gpu.Centre, model) - eye, fwd) + gpu.Radius * Frustum.Scale(model), null, r));
        }
        // Near to far by each thing's far end, so the big ground comes last and the depth test spares the
        // shading of the carpet under every rail, tree and train in front of it.
        _opaque.Sort(NearFirst);
        foreach (Opaque o in _opaque)
        {
            if (o.Renderer != null) { DrawRenderer(o.Renderer); continue; }
            GpuMesh gpu = GpuResources.Mesh(o.Batch.Mesh);
            RlTexture tex = o.Batch.Texture != null ? GpuResources.Texture(o.Batch.Texture, GpuResources.Target) : default;
            _lit.Draw(gpu.Mesh, Matrix4x4.Identity, Color.White, tex, o.Batch.Lit, 0f);
            _draws++;
            _batchDraws++;
            _triangles += gpu.Mesh.TriangleCount;
        }
        if (_sorted.Count > 0)
        {
            _sorted.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in _sorted) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(world, cam);
        RL.EndMode3D();
        Rlgl.SetCullFace(1);   // back faces, the library's default
    }

    /// <summary>The camera's projection in OpenGL's clip convention, in the library's matrix layout.</summary>
    internal static Matrix4x4 Projection(Camera cam, float aspect)
    {
        double near = cam.NearClipPlane, far = cam.FarClipPlane;
        if (cam.Orthographic)
        {
            double hh = cam.OrthographicSize, hw = hh * aspect;
            return Raylib_cs.Raymath.MatrixOrtho(-hw, hw, -hh, hh, near, far);
        }
        double top = near * Math.Tan(cam.FieldOfView * 0.5 * Math.PI / 180.0), right = top * aspect;
        return Raylib_cs.Raymath.MatrixFrustum(-right, right, -top, top, near, far);
    }

    /// <summary>Sets up 3D drawing with the given projection and view (library layout); ended by EndMode3D.</summary>
    internal static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The camera's left-handed view with z mirrored into OpenGL's looking-down-minus-z convention, in the library's layout.</summary>
    internal static Matrix4x4 ViewMatrix(Camera cam) => ViewMatrix(cam.Transform.Position, cam.Transform.Rotation);

    internal static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out Matrix4x4 worldToCamera);
        return Matrix4x4.Transpose(worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f));
    }

    private void DrawRenderer(MeshRenderer r)
    {
        GpuMesh gpu = GpuResources.Mesh(r.Mesh);
        if (gpu == null) return;
        Material m = r.SharedMaterial;
        Matrix4x4 model = r.Transform.LocalToWorldMatrix;
        // A mirrored object (negative scale) turns its triangles inside out: cull the other side.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        RlTexture tex = m?.MainTexture != null ? GpuResources.Texture(m.MainTexture, GpuResources.Target) : default;
        _lit.Draw(gpu.Mesh, Matrix4x4.Transpose(model), m?.Color ?? Color.White, tex, m?.Lit ?? true, GlowOf(m));
        _draws++;
        _triangles += gpu.Mesh.TriangleCount;
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>The selection glow: the integer property at 3 is full glow.</summary>
    internal static float GlowOf(Material m) => m == null ? 0f : Math.Clamp(m.GetFloat(GlowProperty) / 3f, 0f, 1.5f);

    private void DrawParticles(World world, Camera cam)
    {
        List<ParticleSystem> systems = _particleSystems;
        world.FindObjectsOfType(systems);
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = cam.Transform.Right, up = cam.Transform.Up;
        Rlgl.SetTexture(_puff.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        foreach (ParticleSystem ps in systems)
        {
            if (!ps.Enabled || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            IReadOnlyList<ParticleSystem.Particle> particles = ps.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                ParticleSystem.Particle p = particles[i];
                float t = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
                Color c = Color.Lerp(ps.StartColor, ps.EndColor, t);
                // Soft fade in so a puff never pops into view.
                c.A *= Math.Clamp(t * 8f, 0f, 1f);
                RlColor rc = UiPainter.ToRl(c);
                Vector3 r = right * p.Size, u = up * p.Size;
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Quad(p.Position - r - u, 0, 0);
                Quad(p.Position - r + u, 0, 1);
                Quad(p.Position + r + u, 1, 1);
                Quad(p.Position + r - u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        _lit.Dispose();
        _shadows.Dispose();
        RL.UnloadShader(_post);
        RL.UnloadTexture(_puff);
    }
}
