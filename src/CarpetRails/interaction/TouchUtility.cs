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

/// <summary>
/// The primary button's press as the physics step sees it. A press goes down for one frame only, and at 60
/// frames a second over 50 physics steps every sixth frame runs no step, so a press in such a frame is
/// carried to the next step instead of being lost.
/// </summary>
public sealed class PhysicsStepPress
{
    private int _steppedFrame = -1;
    private bool _carried;
    private int _carriedFrame;
    private Vector2 _carriedAt;

    /// <summary>Called in the physics step: whether a press is due, with the frame it went down in and where.</summary>
    public bool WentDown(out int frame, out Vector2 at)
    {
        int now = Time.frameCount;
        _steppedFrame = now;
        if (Input.GetMouseButtonDown(0))
        {
            _carried = false;
            frame = now;
            at = TouchUtility.MousePosition();
            return true;
        }
        frame = _carriedFrame;
        at = _carriedAt;
        bool due = _carried;
        _carried = false;
        return due;
    }

    /// <summary>Called every frame after the physics steps: keeps a press that no step of this frame saw.</summary>
    public void EndOfFrameSteps()
    {
        if (!Input.GetMouseButtonDown(0) || _steppedFrame == Time.frameCount) return;
        _carried = true;
        _carriedFrame = Time.frameCount;
        _carriedAt = TouchUtility.MousePosition();
    }
}
