/*
 * Builds one mesh from several placed ones by moving their data into common lists and shifting
 * triangle indices to match. Only vertices, normals, uv and triangles reach the result.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Content.Scenery;

/// <summary>Joins placed copies of meshes into one, so a puffy cloud draws as a single shape.</summary>
internal static class MeshMerge
{
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach ((Mesh mesh, Matrix4x4 place) in parts)
        {
            // Indices count from the start of the joined list: after a 24-vertex part, the next
            // part's index 0 becomes 24. Read this before adding vertices.
            int offset = vertices.Count;
            Matrix4x4.Invert(place, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (Vector3 v in mesh.Vertices) vertices.Add(Vector3.Transform(v, place));
            foreach (Vector3 n in mesh.Normals) normals.Add(Vector3.TransformNormal(n, normalMatrix).Normalized());
            uv.AddRange(mesh.Uv);
            foreach (int t in mesh.Triangles) triangles.Add(t + offset);
        }
        return new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>
    /// Scales first, then moves, so the position itself is not scaled: x = 1 with scale 2 and
    /// position 5 lands at 7.
    /// </summary>
    public static Matrix4x4 At(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
}
