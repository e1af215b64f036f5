using CarpetRails.Engine;

namespace CarpetRails.Scenery;

/// <summary>An ambient flyer the player can tap; it reacts instead of being chosen.</summary>
public class InteractiveContent : Component
{
    public virtual void Interact() => Log.Info(Name + " interacted.");
}
