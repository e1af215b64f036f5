using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Levels;

// Narrow stand-in: only the members the game screen calls. The start, end and not-static toggles of a rail
// come with the level editor.
public class StartEndToggles : Component
{
    public void SetToggles(Rail rail) { }

    public void HideToggles() { }
}
