using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Interaction;

/// <summary>Pointer helpers shared by the input components of the building scenes.</summary>
public static class TouchUtility
{
    /// <summary>True when an element of the on-screen interface lies under the pointer (on Android, the first finger).</summary>
    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverUI(World.Current);

    /// <summary>The mouse position on the screen, in pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition()
    {
        Vector3 m = Input.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>
    /// A physics ray from the camera manager's active camera through a screen point, trigger volumes
    /// included. False when there is no camera to look through or the ray hits nothing.
    /// </summary>
    public static bool CastPointerRay(CameraManager cameras, Vector2 screenPoint, float length, int layers, out RaycastHit hit)
    {
        hit = default;
        Camera camera = cameras?.activeCamera;
        if (camera == null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(screenPoint), out hit, length, layers, QueryTriggerInteraction.Collide);
    }
}
