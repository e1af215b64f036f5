using System.Numerics;

namespace CarpetRails.Engine.Raylib;

/// <summary>The six planes of a view volume, for skipping objects that cannot show.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a view-projection in the library's layout (OpenGL clip space).</summary>
    public static Frustum FromViewProjection(Matrix4x4 viewProjectionRl)
    {
        // In the library's layout the rows are OpenGL's rows: clip = M · p.
        Matrix4x4 m = viewProjectionRl;
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum
        {
            _l = Norm(r4 + r1), _r = Norm(r4 - r1), _b = Norm(r4 + r2), _t = Norm(r4 - r2), _n = Norm(r4 + r3), _f = Norm(r4 - r3),
        };
    }

    private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    public readonly bool Sees(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_l, c) >= -radius && Vector4.Dot(_r, c) >= -radius && Vector4.Dot(_b, c) >= -radius &&
               Vector4.Dot(_t, c) >= -radius && Vector4.Dot(_n, c) >= -radius && Vector4.Dot(_f, c) >= -radius;
    }

    /// <summary>Whether a renderer's mesh may show, judged by its bounding sphere placed in the world.</summary>
    public readonly bool Sees(GpuMesh gpu, in Matrix4x4 model) => Sees(Vector3.Transform(gpu.Centre, model), gpu.Radius * Scale(model));

    /// <summary>The largest stretch a placement gives any direction.</summary>
    public static float Scale(in Matrix4x4 model) =>
        MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
}
