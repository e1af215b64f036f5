using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>
/// Contact bookkeeping shared by everything placed on the carpet: when it was made, what it last touched
/// and when, and the colliders that switch off while it is carried around.
/// </summary>
public abstract class CollidableBase : Component
{
    /// <summary>Engine time at which the player made it; 0 for loaded objects, so they count as the oldest.</summary>
    public float creationTime;
    public float lastCollisionTime;
    /// <summary>When the player last re-joined one of its connection points (rails only).</summary>
    public float lastEditTime;
    /// <summary>Fixed in place: never removed by contacts or deletion, never turned or carried in a group.</summary>
    public bool isStatic;
    public CollidableBase lastCollided;
    public Collider[] colliders = System.Array.Empty<Collider>();
    /// <summary>Part of a group that has just been dropped and is still under the drop check.</summary>
    public bool isMoving;

    public void DisableColliders()
    {
        foreach (Collider c in colliders)
            if (c != null) c.Enabled = false;
    }

    public void ActivateColliders()
    {
        foreach (Collider c in colliders)
            if (c != null) c.Enabled = true;
    }
}
