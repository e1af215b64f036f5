/*
 * Flies a camera from per-frame input, keeping yaw, pitch and position in fields and writing them
 * to the transform. Start seeds those fields from the transform, so the first Update continues
 * from the placed pose. Update turns first, then moves along the resulting axes, and last limits
 * the position to the house's box if there is one.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Interaction;

/// <summary>The desktop's free-flying camera: turns while the right button drags, flies with the keys and the wheel.</summary>
public class FreeFlyCamera : Component
{
    public Camera cam;
    public HouseManager houseManager;
    public float speedH = 2f;
    public float speedV = 2f;
    public float yaw;
    public float pitch;
    public float moveSpeed = 2f;
    public string movingAxis = "Mouse ScrollWheel";
    public Vector3 pos;
    public PointerPipeline pointer;

    protected override void Start()
    {
        pointer = Objects.FindObjectOfType<PointerPipeline>();
        cam = GetComponent<Camera>();
        houseManager = Objects.FindObjectOfType<HouseManager>();
        Vector3 angles = Transform.EulerAngles;
        yaw = angles.Y;
        pitch = angles.X;
        pos = Transform.Position;
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(1))
        {
            yaw += speedH * Input.GetAxis("Mouse X");
            pitch -= speedV * Input.GetAxis("Mouse Y");
            Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        }

        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        // At moveSpeed 2 and a 0.02 s frame, a step is 0.04 units.
        float step = moveSpeed * Time.deltaTime;
        Vector3 forward = Transform.Forward, right = Transform.Right;
        pos += (forward * v + right * h) * step;
        float wheel = movingAxis == "Mouse ScrollWheel" ? Wheel() : Input.GetAxis(movingAxis);
        // Only the wheel's sign counts: three notches in a frame move as far as one.
        if (wheel > 0f) pos += forward * step;
        else if (wheel < 0f) pos -= forward * step;
        // Clamping the stored position keeps overshoot from building up at a wall, so reversing
        // responds at once.
        if (houseManager != null) pos = houseManager.Clamp(pos);
        Transform.Position = pos;
    }

    /// <summary>The wheel's notches this frame, unless it turned over the interface.</summary>
    private float Wheel()
    {
        float notches = 0f;
        if (pointer == null) return Input.GetAxis(movingAxis);
        // Reading CameraGestures routes the frame's gestures if needed, so update order between
        // the two components doesn't matter.
        foreach (Gesture g in pointer.CameraGestures)
            if (g.Kind == GestureKind.Scroll) notches += g.Delta.Y;
        return notches;
    }
}
