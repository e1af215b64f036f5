using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>Sits on each trigger volume of a rail and tells the rail what touched it.</summary>
public class RailCollisionController : Component
{
    public Rail rail;

    protected override void OnTriggerEnter(Collider other)
    {
        CollidableBase collided = FindCollidable(other.GameObject);
        if (collided == null) return;
        if (collided.isMoving)
        {
            // The dropped group handles the contact from its side; this rail only shows it was bumped.
            rail.PlayCollisionAnimation();
            return;
        }
        rail.OnCollisionCallBack(collided);
    }

    /// <summary>The object's own collidable, else its parent's, else its grandparent's.</summary>
    internal static CollidableBase FindCollidable(GameObject go)
    {
        Transform t = go.Transform;
        for (int level = 0; level < 3 && t != null; level++, t = t.Parent)
        {
            CollidableBase c = t.GameObject.GetComponent<CollidableBase>();
            if (c != null) return c;
        }
        return null;
    }
}
