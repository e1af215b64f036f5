using CarpetRails.Engine;

namespace CarpetRails.Levels;

// Narrow stand-in: only the members the game screen calls. Making, turning and resetting collectables come
// with the collectables of level play.
public class CollectableManager : Component
{
    public void CreateCollectable() { }

    public void Rotate(GameObject collectable) { }

    public void OnReset() { }
}
