using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Interaction;

/// <summary>
/// The train-follow camera: circles the followed train at a distance the player zooms. It runs after all
/// per-frame updates so it sees where the train went this frame.
/// </summary>
public class OrbitCamera : Component
{
    public Camera Camera;
    public Transform target;
    public float speed = 2f;
    /// <summary>From the camera to the target, per unit of zoom.</summary>
    public Vector3 offSet;
    public float currentZoom = 10f;
    public float ZoomSpeed = 4f;
    public float MinZoom = 5f;
    public float MaxZoom = 15f;
    public Touch touch;
    public Vector3 lastPos;
    public Vector3 newPos;

    /// <summary>Zoom per pixel that two fingers move together or apart; a pinch never changes the zoom by more than <see cref="ZoomSpeed"/> a frame.</summary>
    public float pinchZoomPerPixel = 0.02f;
    public PointerPipeline pointer;

    /// <summary>This frame's pointer gestures that the interface and the building tools left to the view.</summary>
    private IReadOnlyList<Gesture> Gestures => pointer != null ? pointer.CameraGestures : Array.Empty<Gesture>();

    protected override void Start() => pointer = Objects.FindObjectOfType<PointerPipeline>();

    protected override void LateUpdate()
    {
        if (Application.IsDesktop) PC_LateUpdate();
        else if (Application.IsAndroid) Android_LateUpdate();
        Follow();
    }

    /// <summary>The wheel zooms and a drag of the main button turns the view around the train.</summary>
    private void PC_LateUpdate()
    {
        float mouseAxis = World.Current.Input.MouseAxisScale, wheelAxis = World.Current.Input.ScrollAxisScale;
        foreach (Gesture g in Gestures)
        {
            if (g.Kind == GestureKind.Scroll) currentZoom = Mathf.Clamp(currentZoom - g.Delta.Y * wheelAxis * ZoomSpeed, MinZoom, MaxZoom);
            else if (g.Kind is GestureKind.DragStart or GestureKind.DragMove) TurnOffset(g.Delta.X * mouseAxis * speed);
        }
    }

    /// <summary>One finger turns the view around the train, two pinch and twist it.</summary>
    private void Android_LateUpdate()
    {
        bool twoFingers = false;
        foreach (Gesture g in Gestures)
            if (g.Kind == GestureKind.Pinch)
            {
                twoFingers = true;
                Pinch(new Touch { Position = g.Position, DeltaPosition = g.Delta }, new Touch { Position = g.OtherPosition, DeltaPosition = g.OtherDelta });
            }
        if (twoFingers) return;
        foreach (Gesture g in Gestures)
        {
            if (g.Kind is not (GestureKind.DragStart or GestureKind.DragMove) || g.Delta == Vector2.Zero) continue;
            newPos = new Vector3(g.Position, 0f);
            lastPos = newPos + new Vector3(-g.Delta, 0f);
            Vector3 dir = (lastPos - newPos).Normalized();
            TurnOffset(-(speed * speed * Time.deltaTime * 0.5f * dir.X));
            lastPos = newPos;
        }
    }

    /// <summary>
    /// Two fingers: moving them apart brings the camera closer, together takes it away, and twisting them
    /// turns the view with them.
    /// </summary>
    private void Pinch(Touch a, Touch b)
    {
        Vector2 now = b.Position - a.Position;
        Vector2 before = (b.Position - b.DeltaPosition) - (a.Position - a.DeltaPosition);
        float spread = now.Length() - before.Length();
        float change = Mathf.Clamp(-spread * pinchZoomPerPixel, -ZoomSpeed, ZoomSpeed);
        currentZoom = Mathf.Clamp(currentZoom + change, MinZoom, MaxZoom);

        if (now == Vector2.Zero || before == Vector2.Zero) return;
        // A turn about y takes forward toward right, which on screen is clockwise; the fingers' counter-clockwise
        // twist from before to now turns the camera around the train the same way the ground moved.
        float twist = MathF.Atan2(before.X * now.Y - before.Y * now.X, Vector2.Dot(before, now)) * Mathf.Rad2Deg;
        TurnOffset(twist);
    }

    private void TurnOffset(float degrees) => offSet = Vector3.Transform(offSet, Rotations.AngleAxis(degrees, Vector3.UnitY));

    private void Follow()
    {
        if (!Objects.Exists(target)) return;
        Transform cam = Camera != null ? Camera.Transform : Transform;
        cam.Position = target.Position - offSet * currentZoom;
        cam.LookAt(target);
    }
}
