using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// Sways the entrance camera slowly from side to side over the diorama and frames it in the part of the window the menu leaves
/// free: to the right of the menu column in a wide window, above the menu in a tall one.
/// </summary>
public class EntranceCameraRig : Component
{
    public Camera view;
    /// <summary>The middle of what is shown: the layout's centre moved toward the station and trees behind it.</summary>
    public Vector3 centre = EntranceDiorama.Centre + new Vector3(0f, 0.8f, 2f);
    /// <summary>How far the camera sways to each side of its heading, in degrees, and how long one sway takes.</summary>
    public float sway = 22f;
    public float swaySeconds = 40f;
    /// <summary>How far down the camera looks, in degrees.</summary>
    public float pitch = 36f;
    /// <summary>Half the width of the layout with its scenery, which must stay in view.</summary>
    public float halfWidth = 15f;
    public float heading = 0f;
    /// <summary>The menu card, whose place decides which part of the window is free for the layout.</summary>
    public Engine.UI.RectTransform menuCard;

    private float _time;

    protected override void Start()
    {
        view ??= GetComponent<Camera>();
        Place();
    }

    protected override void LateUpdate()
    {
        _time += Time.deltaTime;
        Place();
    }

    /// <summary>
    /// The free part of the window as fractions: its centre (x, y from the bottom left) and its width. Beside the
    /// card in a wide window, above it in a tall one.
    /// </summary>
    public (Vector2 centre, float width) FreeArea(float aspect)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        Rect card = menuCard != null ? menuCard.ScreenRect : default;
        if (aspect >= 1f)
        {
            float right = menuCard != null ? Math.Clamp(card.XMax / w, 0f, 0.6f) : 0.36f;
            return (new Vector2((1f + right) / 2f, 0.47f), 1f - right);
        }
        float top = menuCard != null ? Math.Clamp(card.YMax / h, 0f, 0.7f) : 0.35f;
        return (new Vector2(0.5f, (1f + top) / 2f), 1f);
    }

    private void Place()
    {
        if (view == null) return;
        float aspect = view.Aspect;
        (Vector2 free, float freeWidth) = FreeArea(aspect);
        float tanV = MathF.Tan(view.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * aspect;
        // Far enough back that the layout fills the free width of the window.
        float distance = halfWidth / (tanH * freeWidth);
        distance = Math.Clamp(distance, 18f, 90f);

        float yaw = heading + sway * MathF.Sin(_time * 2f * MathF.PI / swaySeconds);
        Quaternion turn = Rotations.Euler(pitch, yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn);
        Vector3 right = Vector3.Transform(Vector3.UnitX, turn);
        Vector3 up = Vector3.Transform(Vector3.UnitY, turn);
        // Aim off the centre so that the centre shows at the middle of the free area, not of the window.
        Vector3 aim = centre
                      - right * ((free.X - 0.5f) * 2f * tanH * distance)
                      - up * ((free.Y - 0.5f) * 2f * tanV * distance);
        Transform.SetPositionAndRotation(aim - forward * distance, turn);
    }
}
