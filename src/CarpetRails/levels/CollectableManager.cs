using CarpetRails.Engine;

namespace CarpetRails.Levels;

// Narrow stand-in: only the members the game screen and the snapshot replay call. Making, turning and
// resetting collectables come with the collectables of level play.
public class CollectableManager : Component
{
    public readonly List<TrainCollectable> collectables = new();

    public void CreateCollectable() { }

    public void Rotate(GameObject collectable) { }

    public void OnReset() { }

    public void Add(TrainCollectable collectable) => collectables.Add(collectable);
}
