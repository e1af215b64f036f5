using System.Numerics;

namespace CarpetRails.Data;

/// <summary>The stored form of every vector of a snapshot.</summary>
public class Vector3Ser
{
    public float x;
    public float y;
    public float z;

    public Vector3Ser() { }

    public Vector3Ser(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    // A vector missing from an old or hand-edited file reads as the origin rather than stopping a replay.
    public static implicit operator Vector3(Vector3Ser v) => v == null ? Vector3.Zero : new Vector3(v.x, v.y, v.z);

    public static implicit operator Vector3Ser(Vector3 v) => new Vector3Ser(v.X, v.Y, v.Z);

    public override string ToString() => $"({x}, {y}, {z})";
}
