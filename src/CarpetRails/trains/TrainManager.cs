using CarpetRails.Engine;

namespace CarpetRails.Trains;

// Narrow stand-in: only the list the train-follow camera reads. Creating, starting and resetting trains come
// with the train manager.
public class TrainManager : Component
{
    public List<Train> trains = new();
}
