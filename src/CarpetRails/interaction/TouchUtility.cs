using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Interaction;

public static class TouchUtility
{
    /// <summary>True when an element of the on-screen interface lies under the pointer (on Android, the first finger).</summary>
    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverUI(World.Current);
}
