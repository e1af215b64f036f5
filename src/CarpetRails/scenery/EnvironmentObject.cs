using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Scenery;

/// <summary>
/// A tree, rock, station or platform on the carpet. The player chooses, turns and deletes it; once dropped it
/// stays where it is. When it touches an object that was there before it, it gives way and removes itself.
/// </summary>
public class EnvironmentObject : InteractibleBase
{
    /// <summary>A contact with the same object again within this many seconds is the same contact.</summary>
    public const float RepeatContactSeconds = 0.9f;
    /// <summary>The material property that lights the glow of a chosen object, as on a chosen rail.</summary>
    public const string GlowProperty = Rail.GlowProperty;

    public ObjectPlacementManager placementManager;
    public EnvironmentManager environmentManager;
    public LevelUI levelUI;
    /// <summary>How high above the surface the object rides while the player carries it.</summary>
    public float height;
    public EnvType envType;

    private bool _destroyed;

    protected override void Start()
    {
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        environmentManager = Objects.FindObjectOfType<EnvironmentManager>();
        levelUI = Objects.FindObjectOfType<LevelUI>();
    }

    /// <summary>Hands the object to the placement, with its colliders off until it is dropped.</summary>
    public void StartPlacing()
    {
        DisableColliders();
        // A fresh copy is placed before its first step, so it may not have looked anything up yet.
        placementManager ??= Objects.FindObjectOfType<ObjectPlacementManager>();
        if (isStatic) return;
        placementManager?.PlaceMe(GameObject, PlacementType.Env, height);
    }

    public override void Destroy()
    {
        if (isStatic) return;
        // A contact and a drop check may both remove it in one step; it leaves and pays back once.
        if (_destroyed) return;
        _destroyed = true;
        environmentManager ??= Objects.FindObjectOfType<EnvironmentManager>();
        environmentManager?.RemoveEnv(this);
        levelUI ??= Objects.FindObjectOfType<LevelUI>();
        levelUI?.SetBudget(cost);
        LetGoIfChosen();
        Objects.Destroy(GameObject);
    }

    /// <summary>
    /// An object that gives way right after its drop is still the player's choice; the screen must not go on
    /// offering to turn or delete something that is gone.
    /// </summary>
    private void LetGoIfChosen()
    {
        if (!isSelected) return;
        ObjectChooser chooser = Objects.FindObjectOfType<ObjectChooser>();
        if (chooser != null && chooser.choosenObject == this) chooser.Choose(null);
    }

    /// <summary>Shows which tree or platform is chosen, the way a chosen rail glows.</summary>
    public override void Glow(bool b)
    {
        if (mesh == null) return;
        foreach (Material m in mesh.Materials) m?.SetInt(GlowProperty, b ? 3 : 0);
    }

    /// <summary>Another collider entered one of the object's trigger boxes.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        CollidableBase collided = RailCollisionController.FindCollidable(other.GameObject);
        if (collided != null) OnCollisionCallBack(collided);
    }

    /// <summary>The contact rule: of two touching objects the one created later gives way.</summary>
    public void OnCollisionCallBack(CollidableBase collided)
    {
        float now = Time.time;
        if (lastCollided != null && lastCollided == collided && now - lastCollisionTime <= RepeatContactSeconds) return;
        lastCollided = collided;
        lastCollisionTime = now;
        if (isStatic) return;
        if (creationTime > collided.creationTime || collided.creationTime < lastEditTime) Destroy();
    }
}
