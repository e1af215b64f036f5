using CarpetRails.Engine;

namespace CarpetRails.Trains;

// Narrow stand-in: the train-follow camera only needs a train to follow. The locomotive, its wagons and its
// walk along the rails come with the trains.
public class Train : Component
{
}
