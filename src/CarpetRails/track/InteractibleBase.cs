using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>The base of every object the player places, chooses and deletes: its model, selection flags and price.</summary>
public abstract class InteractibleBase : CollidableBase, IInteractible
{
    /// <summary>The visible model; its object is what <see cref="HideObject"/> switches off.</summary>
    public MeshRenderer mesh;
    public bool isSelected;
    public bool isSelectable = true;
    /// <summary>What was paid for it; a level's budget gets it back when the object is destroyed.</summary>
    public int cost;

    public GameObject GetGameObject() => GameObject;

    public virtual void Destroy() => Log.Error("Destroy Not implemented");

    public virtual void Glow(bool b) { }

    public void HideObject() => mesh?.GameObject.SetActive(false);

    public void ShowObject() => mesh?.GameObject.SetActive(true);
}
