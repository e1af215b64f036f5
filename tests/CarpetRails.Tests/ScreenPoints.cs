using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Track;

namespace CarpetRails.Tests;

/// <summary>Where things stand on the screen, as the player sees them through the scene's active camera.</summary>
internal static class ScreenPoints
{
    /// <summary>The screen point of a world point through the camera manager's active camera.</summary>
    public static Vector2 Of(Vector3 world) => Through(Objects.FindObjectOfType<CameraManager>().activeCamera, world);

    public static Vector2 Through(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The middle of a piece, on top of its volumes, where a click finds the piece itself.</summary>
    public static Vector3 Centre(Rail r)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Collider c in r.colliders) sum += c.WorldBounds.Center;
        return sum / r.colliders.Length;
    }

    /// <summary>The middle of a UI element on the screen.</summary>
    public static Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>().ScreenRect.Center;
}
