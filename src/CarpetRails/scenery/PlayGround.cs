using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>A carpet: its kind and the rectangle of the world it covers.</summary>
public class PlayGround : Component
{
    public const string NotInLimitMessage = "Not in limit: ";

    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public PlaygroundType playgroundType;

    /// <summary>Strictly inside the carpet's x and z bounds; an object on an edge is off the carpet.</summary>
    public bool CheckInPlayground(Transform t)
    {
        var p = t.Position;
        if (minX < p.X && p.X < maxX && minZ < p.Z && p.Z < maxZ) return true;
        Log.Info(NotInLimitMessage + t.GameObject.Name);
        return false;
    }
}
