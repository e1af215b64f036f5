using CarpetRails.Track;

namespace CarpetRails.Levels;

// Narrow stand-in: only the kind the game screen tells apart. The collectable itself comes with level play.
public class TrainCollectable : InteractibleBase
{
}
