/*
 * Gathers flat-shaded faces from simple solids and turns them into one Mesh. Box, Cylinder, Ring
 * and Ball cut their shapes into flat pieces and hand them to Quad or Triangle, which append to
 * the shared lists; Build then copies the lists out. Corners may come in either winding, because
 * the outward direction passed with each face decides it. That direction also becomes the normal,
 * so it must not be zero.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.Rails;

/// <summary>Collects coloured, flat-shaded triangles; every face is wound so that it faces away from its solid.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Vertices, normals and colours run in parallel: one index describes the same corner in all
    /// three, so they must grow together. The triangle list holds indices into them, three per
    /// face.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>A flat quad facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        // The corners must follow the edge in order, because both triangles share the diagonal
        // from a to c. Swapping b and d reverses the winding and keeps that diagonal. This cross
        // product serves only the test; the stored normal comes from outward.
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) (b, d) = (d, b);
        n = outward.Normalized();
        int i = _vertices.Count;
        foreach (Vector3 v in new[] { a, b, c, d })
        {
            // Each face adds corners of its own, even where it touches another, so that they can
            // carry its single normal and the edges stay sharp.
            _vertices.Add(v);
            _normals.Add(n);
            _colors.Add(color);
        }
        _triangles.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        int i = _vertices.Count;
        Vector3 n = outward.Normalized();
        foreach (Vector3 v in new[] { a, b, c })
        {
            _vertices.Add(v);
            _normals.Add(n);
            _colors.Add(color);
        }
        _triangles.AddRange(new[] { i, i + 1, i + 2 });
    }

    /// <summary>A box around <paramref name="center"/> with half-extents along three axes.</summary>
    public void Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ, Color32 color)
    {
        // Each turn takes one axis as the face direction and the other two as its sides: six
        // quads, 24 vertices, 12 triangles. The normal follows the axis, so it is square to the
        // face only if the three half-extents are at right angles.
        foreach (var (axis, u, v) in new[] { (halfX, halfY, halfZ), (halfY, halfZ, halfX), (halfZ, halfX, halfY) })
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 c = center + axis * s;
                Quad(c - u - v, c + u - v, c + u + v, c - u + v, axis * s, color);
            }
        }
    }

    /// <summary>An upright cylinder from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void Cylinder(Vector3 bottom, float top, float radius, int sides, Color32 color, bool caps = true)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = bottom + d0 * radius, b1 = bottom + d1 * radius;
            // Here top is an absolute Y, not a length: a bottom at Y 1 with top 3 gives a cylinder
            // 2 high.
            Vector3 t0 = b0 with { Y = top }, t1 = b1 with { Y = top };
            // The sum of the two spokes points through the middle of the facet. With two sides
            // they would cancel out, so at least three are needed.
            Quad(b0, b1, t1, t0, d0 + d1, color);
            if (!caps) continue;
            Triangle(bottom with { Y = top }, t0, t1, Vector3.UnitY, color);
            Triangle(bottom, b0, b1, -Vector3.UnitY, color);
        }
    }

    /// <summary>A flat ring lying at <paramref name="center"/>, seen from above and below.</summary>
    public void Ring(Vector3 center, float inner, float outer, int sides, Color32 color)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 i0 = center + d0 * inner, i1 = center + d1 * inner, o0 = center + d0 * outer, o1 = center + d1 * outer;
            Quad(i0, o0, o1, i1, Vector3.UnitY, color);
            Quad(i0, o0, o1, i1, -Vector3.UnitY, color);
        }
    }

    /// <summary>A low-poly ball.</summary>
    public void Ball(Vector3 center, float radius, Color32 color)
    {
        const int rings = 6, sides = 10;
        for (int r = 0; r < rings; r++)
        {
            // Bands of 30° climb from the lower pole at −90° to the upper one at 90°, each cut
            // into ten steps of 36°, which makes 60 quads.
            float p0 = MathF.PI * r / rings - MathF.PI / 2, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < sides; s++)
            {
                float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
                Vector3 P(float p, float a) => center + radius * new Vector3(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(a));
                Vector3 mid = P((p0 + p1) / 2, (a0 + a1) / 2) - center;
                Quad(P(p0, a0), P(p0, a1), P(p1, a1), P(p1, a0), mid, color);
            }
        }
    }

    /// <summary>
    /// Copies the lists and leaves them filled, so a later call gives the earlier shapes again
    /// along with whatever was added since.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        return mesh;
    }
}
