/*
 * Builds ready-to-draw meshes from a few dimensions. Each shape method fills its own Builder: it
 * adds vertices, gets their indices back, joins them into triangles and ends with Build, which
 * copies the lists into a new Mesh. Vertices must be added before a triangle names them, because
 * Oriented reads their positions to decide the winding. Cylinder and Cone are only special cases
 * of Frustum. Nothing is shared between calls, so each returned mesh belongs to its caller.
 */
using System.Numerics;

namespace CarpetRails.Engine;

/// <summary>
/// Simple generated shapes (boxes, spheres, cylinders, cones, flat grounds) centred on the origin, with
/// normals and texture coordinates, wound the engine's way (clockwise seen from outside).
/// </summary>
public static class MeshPrimitives
{
    /// <summary>
    /// The six faces share no vertices, giving 24 vertices and 12 triangles, because a corner needs
    /// a different normal on each of its three faces to keep the edges hard.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        Vector3 h = size * 0.5f;
        foreach (Vector3 n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, picked so that (u, v, n) keeps a fixed orientation.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // With u taken from UnitY on the side faces, v comes out as +Y there, so textures
            // stand upright. For n = +X, u is -Z and v is +Y.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            // Multiplying an axis by h leaves only the half extent along that axis. A box of size
            // (2, 4, 6) has h = (1, 2, 3), so its +X face is centred at (1, 0, 0) with du = (0, 0,
            // -3) and dv = (0, 2, 0).
            Vector3 du = u * Vector3.Abs(u * h).Length(), dv = v * Vector3.Abs(v * h).Length();
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>
    /// Lays out rings + 1 rows from the top pole down, each with segments + 1 vertices. The last
    /// vertex of a row repeats the first position with u = 1 instead of 0; sharing one vertex would
    /// squeeze the whole texture backwards into the last segment. The defaults give 17 x 25 = 425
    /// vertices.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Vertices were added row by row, so a is the upper corner of the cell and c the
                // one directly below it. This step must match the inner loop above, which adds
                // segments + 1 vertices per row.
                int a = r * row + s, c = a + row;
                // Each pole row collapses to one point, so the upper triangle of the first ring
                // and the lower triangle of the last would have no area and are left out. The
                // index order already faces outward, which is why Oriented is not needed.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build(name);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    /// <summary>A cylinder whose top radius may differ from its bottom one, standing on y = -height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
    {
        var b = new Builder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // The side normal is the radial direction tilted up by this ratio, which makes it
        // perpendicular to the wall. A cone of radius 0.5 and height 1 gives 0.5: the wall runs
        // (-0.5, 1), and its dot product with (1, 0.5) is 0. The lower limit on height avoids
        // dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-5f, height);
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments;
            Vector3 d0 = new(MathF.Cos(t0), 0, MathF.Sin(t0)), d1 = new(MathF.Cos(t1), 0, MathF.Sin(t1));
            Vector3 n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope), n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            // Each segment adds its own four wall vertices, so the indices i to i + 3 run bottom
            // d0, bottom d1, top d1, top d0. Neighbours still shade smoothly because they compute
            // matching normals on the shared edge.
            int i = b.Vertex(d0 * bottomRadius + Vector3.UnitY * y0, n0, new Vector2(s / (float)segments, 0));
            b.Vertex(d1 * bottomRadius + Vector3.UnitY * y0, n1, new Vector2((s + 1) / (float)segments, 0));
            b.Vertex(d1 * topRadius + Vector3.UnitY * y1, n1, new Vector2((s + 1) / (float)segments, 1));
            b.Vertex(d0 * topRadius + Vector3.UnitY * y1, n0, new Vector2(s / (float)segments, 1));
            b.Oriented(i, i + 1, i + 2, (n0 + n1) * 0.5f);
            // With a top radius of 0 both top vertices coincide, so this triangle and the top cap
            // slice would have no area.
            if (topRadius > 0f) b.Oriented(i, i + 2, i + 3, (n0 + n1) * 0.5f);
            b.Disc(Vector3.UnitY * y0, d0 * bottomRadius, d1 * bottomRadius, -Vector3.UnitY);
            if (topRadius > 0f) b.Disc(Vector3.UnitY * y1, d0 * topRadius, d1 * topRadius, Vector3.UnitY);
        }
        return b.Build(name);
    }

    /// <summary>A flat ground in the x–z plane facing up, split into cells so lighting and fog vary across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 1, float uvRepeat = 1f, string name = "Plane")
    {
        var b = new Builder();
        cells = Math.Max(1, cells);
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = x / (float)cells, fz = z / (float)cells;
                b.Vertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, fz) * uvRepeat);
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                // As given, this order has its cross product pointing down, so Oriented swaps the
                // last two indices to make the ground face up.
                b.Oriented(a, a + 1, a + row + 1, Vector3.UnitY);
                b.Oriented(a, a + row + 1, a + row, Vector3.UnitY);
            }
        return b.Build(name);
    }

    /// <summary>A quad in the x–y plane facing -z (toward a camera that looks along +z), uv (0,0) at the bottom-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles, turning each triangle so its winding matches its outward normal.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// These three lists run in parallel: entry i of each describes vertex i. Vertex is the
        /// only method that adds to them, which keeps their lengths equal.
        /// </summary>
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int VertexCount => _v.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>
        /// Stores the indices exactly as given, with no check of range or winding. Callers that are
        /// unsure of the order go through Oriented.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        /// <summary>Adds a triangle whose front faces <paramref name="outward"/>.</summary>
        public void Oriented(int a, int b, int c, Vector3 outward)
        {
            Vector3 face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // A negative dot product means the triangle faces away from outward, and swapping two
            // corners reverses it. Only the sign counts, so outward need not have unit length; a
            // result of zero keeps the given order.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            Triangle(a, b, c);
        }

        /// <summary>
        /// Corners go round the edge, starting where uv is (0, 0). Both triangles share the
        /// diagonal p0 to p2, so a crossed corner order would fold the quad.
        /// </summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int i = Vertex(p0, normal, new Vector2(0, 0));
            Vertex(p1, normal, new Vector2(1, 0));
            Vertex(p2, normal, new Vector2(1, 1));
            Vertex(p3, normal, new Vector2(0, 1));
            Oriented(i, i + 1, i + 2, normal);
            Oriented(i, i + 2, i + 3, normal);
        }

        /// <summary>
        /// Adds one triangular slice of a cap, not a full disc; Frustum calls it once per segment.
        /// The uv is the rim offset around (0.5, 0.5), so a radius of 0.5 just fills the 0 to 1
        /// range and a larger one goes beyond it.
        /// </summary>
        internal void Disc(Vector3 centre, Vector3 e0, Vector3 e1, Vector3 normal)
        {
            int c = Vertex(centre, normal, new Vector2(0.5f, 0.5f));
            int a = Vertex(centre + e0, normal, new Vector2(0.5f + e0.X, 0.5f + e0.Z));
            int b = Vertex(centre + e1, normal, new Vector2(0.5f + e1.X, 0.5f + e1.Z));
            Oriented(c, a, b, normal);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Uv = _uv.ToArray(),
            Triangles = _t.ToArray(),
        };
    }
}
