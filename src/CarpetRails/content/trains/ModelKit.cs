using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Engine;

namespace CarpetRails.Content.Trains;

/// <summary>
/// Flat-shaded, vertex-coloured solids for the toy trains, in a car's own space (x right, y up, z forward).
/// </summary>
internal sealed class ModelKit
{
    private readonly MeshBuilder _mb = new();

    /// <summary>An upright box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Color32 color)
    {
        Vector3 h = (max - min) / 2f;
        _mb.Box((min + max) / 2f, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), color);
    }

    /// <summary>A flat four-cornered face turned towards <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color) => _mb.Quad(a, b, c, d, outward, color);

    /// <summary>A box by its centre and full size.</summary>
    public void Block(Vector3 center, Vector3 size, Color32 color) => Box(center - size / 2f, center + size / 2f, color);

    /// <summary>A round solid from <paramref name="a"/> to <paramref name="b"/>, its radius going from r0 to r1, with caps.</summary>
    public void Tube(Vector3 a, Vector3 b, float r0, float r1, int sides, Color32 color)
    {
        Vector3 axis = Vector3.Normalize(b - a);
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(axis, u);
        for (int i = 0; i < sides; i++)
        {
            float t0 = MathF.Tau * i / sides, t1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = u * MathF.Cos(t0) + v * MathF.Sin(t0), d1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
            Vector3 a0 = a + d0 * r0, a1 = a + d1 * r0, b0 = b + d0 * r1, b1 = b + d1 * r1;
            _mb.Quad(a0, a1, b1, b0, d0 + d1, color);
            _mb.Triangle(a, a0, a1, -axis, color);
            _mb.Triangle(b, b0, b1, axis, color);
        }
    }

    /// <summary>A pair of wheels on an axle across the car, standing on the rails.</summary>
    public void Wheels(float z, float radius, Color32 wheel, Color32 hub, float thickness = 0.11f, int sides = 14)
    {
        float y = TrainUnits.WheelBase + radius;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (0.3f + thickness / 2f + 0.02f);
            Tube(new Vector3(x - thickness / 2f, y, z), new Vector3(x + thickness / 2f, y, z), radius, radius, sides, wheel);
            float hx = x + side * (thickness / 2f + 0.015f);
            Tube(new Vector3(hx - 0.02f, y, z), new Vector3(hx + 0.02f, y, z), radius * 0.35f, radius * 0.35f, 8, hub);
        }
    }

    /// <summary>A low-poly ball.</summary>
    public void Ball(Vector3 center, float radius, Color32 color) => _mb.Ball(center, radius, color);

    /// <summary>A ridge roof along the car: two slopes from the eaves at <paramref name="eaves"/> up to the ridge.</summary>
    public void Gable(float zMin, float zMax, float halfWidth, float eaves, float ridge, Color32 color)
    {
        Vector3 l0 = new(-halfWidth, eaves, zMin), l1 = new(-halfWidth, eaves, zMax);
        Vector3 r0 = new(halfWidth, eaves, zMin), r1 = new(halfWidth, eaves, zMax);
        Vector3 t0 = new(0, ridge, zMin), t1 = new(0, ridge, zMax);
        _mb.Quad(l0, l1, t1, t0, new Vector3(-1, halfWidth / MathF.Max(ridge - eaves, 0.01f), 0), color);
        _mb.Quad(r0, r1, t1, t0, new Vector3(1, halfWidth / MathF.Max(ridge - eaves, 0.01f), 0), color);
        _mb.Triangle(l0, r0, t0, -Vector3.UnitZ, color);
        _mb.Triangle(l1, r1, t1, Vector3.UnitZ, color);
        _mb.Quad(l0, r0, r1, l1, -Vector3.UnitY, color);
    }

    public Mesh Build(string name) => _mb.Build(name);

    /// <summary>A colour from bytes.</summary>
    public static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b);

    /// <summary>The colour a little lighter or darker, by a factor.</summary>
    public static Color32 Shade(Color32 c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255));
}
