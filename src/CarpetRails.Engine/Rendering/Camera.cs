using System.Numerics;

namespace CarpetRails.Engine;

public enum CameraClearFlags { Color, Depth, Nothing }

/// <summary>
/// Looks along its transform's forward. Screen points are pixels from the bottom-left corner of the
/// screen (or of the target texture when it renders into one).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public RenderTexture TargetTexture { get; set; }
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => TargetTexture?.Width ?? GameObject.World.Input.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? GameObject.World.Input.ScreenHeight;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera Main
    {
        get => World.Current.FindObjectOfType<Camera>(static c => c.IsActiveAndEnabled && c.GameObject.CompareTag("MainCamera"));
    }

    public static List<Camera> AllCameras()
    {
        var list = World.Current.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    /// <summary>The ray from the near plane through a screen point (x, y in pixels; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        float nx = 2f * screenPoint.X / PixelWidth - 1f;
        float ny = 2f * screenPoint.Y / PixelHeight - 1f;
        Transform t = Transform;
        Vector3 pos = t.Position, right = t.Right, up = t.Up, fwd = t.Forward;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            Vector3 origin = pos + right * (nx * w) + up * (ny * h) + fwd * NearClipPlane;
            return new Ray(origin, fwd);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 dir = fwd + right * (nx * tan * Aspect) + up * (ny * tan);
        dir = dir.Normalized();
        return new Ray(pos + dir * (NearClipPlane / Vector3.Dot(dir, fwd)), dir);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>Pixels from the bottom-left; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Transform t = Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray r = ScreenPointToRay(screen);
        float along = Orthographic ? screen.Z - NearClipPlane : screen.Z / Vector3.Dot(r.Direction, Transform.Forward);
        if (Orthographic) return r.Origin + r.Direction * along;
        return Transform.Position + r.Direction * along;
    }

    /// <summary>Left-handed view matrix: world to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
