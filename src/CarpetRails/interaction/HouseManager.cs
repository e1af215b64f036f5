using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Interaction;

/// <summary>The room the camera rigs may move in.</summary>
public class HouseManager : Component
{
    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public float minY;
    public float maxY;

    /// <summary>Each coordinate clamped to the box.</summary>
    public Vector3 Clamp(Vector3 p) =>
        new(Mathf.Clamp(p.X, minX, maxX), Mathf.Clamp(p.Y, minY, maxY), Mathf.Clamp(p.Z, minZ, maxZ));
}
