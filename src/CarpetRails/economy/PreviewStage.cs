using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Platform;

namespace CarpetRails.Economy;

/// <summary>
/// What the picture cameras share: model copies without behaviour on the preview layer, a camera that frames
/// them from a three-quarter view, and a sun for the moment a picture is taken when the scene has none.
/// </summary>
public static class PreviewStage
{
    /// <summary>Far below every play field and beyond the far plane of the scene's own cameras.</summary>
    public static readonly Vector3 Origin = new(0f, -5000f, 0f);
    public static readonly Vector3 ViewFrom = Vector3.Normalize(new Vector3(1f, 0.85f, -1.1f));

    /// <summary>
    /// The drawn parts of a template's copy, placed as in the copy under a new root on the preview layer; the
    /// copy itself (with its train or carpet behaviour) is gone before it could start.
    /// </summary>
    public static GameObject ModelOf(Template template, Vector3 at, string name)
    {
        var root = new GameObject(name) { Layer = GameLayers.Preview };
        root.Transform.Position = at;
        GameObject copy = Objects.Instantiate(template, at, Quaternion.Identity);
        foreach (MeshRenderer source in copy.GetComponentsInChildren<MeshRenderer>())
        {
            if (!source.Enabled || source.Mesh == null) continue;
            var part = new GameObject(source.Name) { Layer = GameLayers.Preview };
            part.Transform.SetParent(root.Transform, false);
            part.Transform.Position = source.Transform.Position;
            part.Transform.Rotation = source.Transform.Rotation;
            part.Transform.LocalScale = source.Transform.LossyScale;
            MeshRenderer r = part.AddComponent<MeshRenderer>();
            r.Mesh = source.Mesh;
            r.SharedMaterials = source.SharedMaterials;
            r.CastShadows = false;
        }
        Objects.DestroyImmediate(copy);
        return root;
    }

    /// <summary>Sets every object under a root on the preview layer.</summary>
    public static void OnPreviewLayer(GameObject root)
    {
        root.Layer = GameLayers.Preview;
        foreach (Transform child in root.Transform.Children) OnPreviewLayer(child.GameObject);
    }

    /// <summary>The box around every drawn part under a root, in world space.</summary>
    public static (Vector3 min, Vector3 max) WorldBounds(GameObject root)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.Mesh.Vertices.Length == 0) continue;
            Bounds b = r.Mesh.Bounds;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            foreach (Vector3 corner in Corners(b.Min, b.Max))
            {
                Vector3 w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) return (root.Transform.Position, root.Transform.Position);
        return (min, max);
    }

    /// <summary>A camera on the preview layer that draws into a texture, placed so the whole box fits the view.</summary>
    public static Camera CameraFor(GameObject owner, RenderTexture target, (Vector3 min, Vector3 max) box, Color background, float margin = 1.08f)
    {
        Camera cam = owner.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.CullingMask = 1 << GameLayers.Preview;
        cam.BackgroundColor = background;
        cam.FieldOfView = 30f;
        cam.Depth = -50f;
        Frame(cam, box, margin);
        return cam;
    }

    /// <summary>Moves a camera along <see cref="ViewFrom"/> until every corner of the box is in view.</summary>
    public static void Frame(Camera cam, (Vector3 min, Vector3 max) box, float margin = 1.08f) =>
        Frame(cam, Corners(box.min, box.max).ToList(), margin, ViewFrom);

    /// <summary>The camera for a still picture of a model: framed on the model's own points, so a long train fills the picture.</summary>
    public static Camera CameraFor(GameObject owner, RenderTexture target, GameObject model, Color background, Vector3 viewFrom, float margin = 1.06f)
    {
        Camera cam = CameraFor(owner, target, WorldBounds(model), background, margin);
        List<Vector3> points = WorldPoints(model);
        if (points.Count > 0) Frame(cam, points, margin, Vector3.Normalize(viewFrom));
        return cam;
    }

    /// <summary>A train seen from ahead and a little aside, so its cars trail back into the picture instead of across it.</summary>
    public static readonly Vector3 TrainViewFrom = Vector3.Normalize(new Vector3(1.5f, 0.95f, -0.75f));

    /// <summary>Every vertex of the drawn parts under a root, in world space (thinned out for big models).</summary>
    public static List<Vector3> WorldPoints(GameObject root, int most = 20000)
    {
        var points = new List<Vector3>();
        MeshRenderer[] parts = root.GetComponentsInChildren<MeshRenderer>(true);
        int total = parts.Sum(r => r.Mesh?.Vertices.Length ?? 0);
        int step = Math.Max(1, total / Math.Max(1, most));
        foreach (MeshRenderer r in parts)
        {
            if (r.Mesh == null) continue;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            Vector3[] v = r.Mesh.Vertices;
            for (int i = 0; i < v.Length; i += step) points.Add(Vector3.Transform(v[i], m));
        }
        return points;
    }

    /// <summary>Moves a camera along <see cref="ViewFrom"/> until every point is in view, looking at the middle of their picture.</summary>
    public static void Frame(Camera cam, List<Vector3> points, float margin, Vector3 viewFrom)
    {
        Vector3 forward = -viewFrom;
        Quaternion look0 = Rotations.LookRotation(forward, Vector3.UnitY);
        Vector3 r0 = Vector3.Transform(Vector3.UnitX, look0), u0 = Vector3.Transform(Vector3.UnitY, look0);
        // Centre the points across the view, so the picture is balanced whatever the model's shape.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, sumZ = 0f;
        foreach (Vector3 p in points)
        {
            float x = Vector3.Dot(p, r0), y = Vector3.Dot(p, u0);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            sumZ += Vector3.Dot(p, forward);
        }
        Vector3 centre = r0 * ((minX + maxX) / 2f) + u0 * ((minY + maxY) / 2f) + forward * (sumZ / points.Count);
        FrameAround(cam, points, centre, margin, forward);
    }

    private static void FrameAround(Camera cam, List<Vector3> points, Vector3 centre, float margin, Vector3 forward)
    {
        Quaternion look = Rotations.LookRotation(forward, Vector3.UnitY);
        Vector3 right = Vector3.Transform(Vector3.UnitX, look), up = Vector3.Transform(Vector3.UnitY, look);
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * cam.Aspect;
        float distance = 0.5f;
        foreach (Vector3 point in points)
        {
            Vector3 p = point - centre;
            float x = MathF.Abs(Vector3.Dot(p, right)) * margin, y = MathF.Abs(Vector3.Dot(p, up)) * margin, z = Vector3.Dot(p, forward);
            distance = MathF.Max(distance, MathF.Max(x / tanH, y / tanV) - z);
        }
        cam.Transform.Position = centre - forward * distance;
        cam.Transform.Rotation = look;
        cam.NearClipPlane = MathF.Max(0.05f, distance * 0.05f);
        cam.FarClipPlane = distance * 3f + 10f;
    }

    /// <summary>A sun for preview pictures when the scene has no sun of its own (the renderer lights with the first one).</summary>
    public static Light SunIfNone(Transform parent)
    {
        foreach (Light l in Objects.FindObjectsOfType<Light>())
            if (l.Type == LightType.Directional) return null;
        var go = new GameObject("Preview Sun");
        go.Transform.SetParent(parent, false);
        Light light = go.AddComponent<Light>();
        light.Color = new Color(0.95f, 0.92f, 0.86f);
        go.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        return light;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }
}
