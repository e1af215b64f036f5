using CarpetRails.Engine;

namespace CarpetRails.Scenery;

// Narrow stand-in: only the carpet the track code asks. Choosing the carpet and clamping come with the scenery.
public class PlaygroundManager : Component
{
    public PlayGround playground;
}
