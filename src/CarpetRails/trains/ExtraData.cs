using System.Numerics;

namespace CarpetRails.Trains;

/// <summary>Four numbers carried by a control point; a walker can read them as a rotation (x, y, z, w).</summary>
public struct ExtraData : IEquatable<ExtraData>
{
    public float c1;
    public float c2;
    public float c3;
    public float c4;

    public ExtraData(float c1, float c2, float c3, float c4)
    {
        this.c1 = c1;
        this.c2 = c2;
        this.c3 = c3;
        this.c4 = c4;
    }

    public static implicit operator Quaternion(ExtraData d) => new(d.c1, d.c2, d.c3, d.c4);
    public static implicit operator ExtraData(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator Vector4(ExtraData d) => new(d.c1, d.c2, d.c3, d.c4);
    public static implicit operator ExtraData(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public bool Equals(ExtraData other) => c1 == other.c1 && c2 == other.c2 && c3 == other.c3 && c4 == other.c4;
    public override bool Equals(object obj) => obj is ExtraData other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(c1, c2, c3, c4);
    public static bool operator ==(ExtraData a, ExtraData b) => a.Equals(b);
    public static bool operator !=(ExtraData a, ExtraData b) => !a.Equals(b);
    public override string ToString() => $"({c1}, {c2}, {c3}, {c4})";
}

/// <summary>Interpolates two extra-data values with a factor that is not clamped.</summary>
public delegate ExtraData ExtraDataLerpFunction(ExtraData a, ExtraData b, float t);
