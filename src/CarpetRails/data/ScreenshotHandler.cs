using CarpetRails.Engine;

namespace CarpetRails.Data;

// Narrow stand-in: only the member the game screen's save button calls. The screenshot and the save slot
// come with the save slots.
public class ScreenshotHandler : Component
{
    public void TakeScreenshot() { }
}
