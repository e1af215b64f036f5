using CarpetRails.Engine;

namespace CarpetRails.UI;

// Narrow stand-in: only the members the track code calls. The game screen controller comes with the game screen.
public class GameUIManager : Component
{
    /// <summary>True while a multi-step action runs.</summary>
    public bool buttonLock;

    /// <summary>The object whose buttons are shown; the track code only clears it.</summary>
    public GameObject interactible;

    public void SetInteractible(GameObject obj) => interactible = obj;
}
