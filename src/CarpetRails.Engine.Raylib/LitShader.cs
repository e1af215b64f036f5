/*
 * Compiles the lit surface shader once and feeds it at two rates. SetFrame writes the uniforms
 * shared by a whole camera view (light, eye, glow colour, shadows), then Draw sets what differs
 * per mesh and issues the draw. RaylibRenderer.DrawCamera calls SetFrame for each camera before
 * that camera's draws. Both methods write into the slots of one material, so a draw uses whatever
 * was put there last.
 */
using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>The soft lit surface shader with its per-frame light and per-draw colour, texture and glow.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly RlShader _shader;
    private RlMaterial _material;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _lit, _glow, _glowColor, _lightVP, _shadows;
    private readonly RlTexture _white;
    /// <summary>
    /// The values last sent to the shader. -1 means none sent yet: lit is 0 or 1 and GlowOf clamps
    /// glow to 0..1.5, so neither can match it.
    /// </summary>
    private float _lastLit = -1f, _lastGlow = -1f;

    public LitShader()
    {
        _shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!RL.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
        _lightDir = RL.GetShaderLocation(_shader, "lightDir");
        _lightColor = RL.GetShaderLocation(_shader, "lightColor");
        _ambient = RL.GetShaderLocation(_shader, "ambient");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _lit = RL.GetShaderLocation(_shader, "lit");
        _glow = RL.GetShaderLocation(_shader, "glow");
        _glowColor = RL.GetShaderLocation(_shader, "glowColor");
        _lightVP = RL.GetShaderLocation(_shader, "lightVP");
        _shadows = RL.GetShaderLocation(_shader, "shadows");
        // The shadow map rides in a spare material slot, which the library binds with every mesh draw.
        _shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(_shader, "shadowMap");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        // Wraps the library's own default texture by its id, so it is borrowed and must not be
        // unloaded here.
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// The light direction must not be zero, as normalizing it would give NaN; DrawCamera passes
    /// straight down when there is no sun.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 glowColor, ShadowMap shadows)
    {
        RL.SetShaderValue(_shader, _shadows, shadows != null ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        if (shadows != null) RL.SetShaderValueMatrix(_shader, _lightVP, shadows.LightViewProjection);
        // Written for null too, or the material would keep the depth texture of an earlier view.
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Metalness].Texture = shadows?.Depth ?? _white;
        RL.SetShaderValue(_shader, _lightDir, Vector3.Normalize(lightDirection), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _lightColor, lightColor, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _ambient, ambient, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _viewPos, eye, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _glowColor, glowColor, Raylib_cs.ShaderUniformDataType.Vec3);
        // Makes the next Draw send both values again.
        _lastLit = _lastGlow = -1f;
    }

    /// <summary>Draws one mesh; <paramref name="model"/> is already in the library's matrix layout.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 model, Color color, RlTexture texture, bool lit, float glow)
    {
        float litValue = lit ? 1f : 0f;
        // Skips the uniform call when nothing changed: draws with glow 0, 0, 1 send glow twice.
        if (litValue != _lastLit) { RL.SetShaderValue(_shader, _lit, litValue, Raylib_cs.ShaderUniformDataType.Float); _lastLit = litValue; }
        if (glow != _lastGlow) { RL.SetShaderValue(_shader, _glow, glow, Raylib_cs.ShaderUniformDataType.Float); _lastGlow = glow; }
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = UiPainter.ToRl(color);
        // Callers pass a default texture, whose id is 0, for untextured surfaces.
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture.Id == 0 ? _white : texture;
        RL.DrawMesh(mesh, _material, model);
    }

    /// <summary>
    /// Needs the OpenGL context, so RaylibHost disposes the renderer before closing the window.
    /// </summary>
    public void Dispose()
    {
        // The material's maps belong to the library; only the shader is ours.
        RL.UnloadShader(_shader);
    }
}
