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

    protected override void LateUpdate()
    {
        if (Application.IsDesktop) PC_LateUpdate();
        else if (Application.IsAndroid) Android_LateUpdate();
        Follow();
    }

    private void PC_LateUpdate()
    {
        currentZoom = Mathf.Clamp(currentZoom - Input.GetAxis("Mouse ScrollWheel") * ZoomSpeed, MinZoom, MaxZoom);
        if (Input.GetMouseButton(0)) TurnOffset(Input.GetAxis("Mouse X") * speed);
    }

    private void Android_LateUpdate()
    {
        if (TouchUtility.IsPointerOverUIObject()) return;
        if (Input.touchCount == 1)
        {
            touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                lastPos = new Vector3(touch.Position, 0f);
            }
            else if (touch.Phase == TouchPhase.Moved)
            {
                newPos = new Vector3(touch.Position, 0f);
                Vector3 dir = (lastPos - newPos).Normalized();
                TurnOffset(-(speed * speed * Time.deltaTime * 0.5f * dir.X));
                lastPos = newPos;
            }
        }
        else if (Input.touchCount >= 2)
        {
            Pinch(Input.GetTouch(0), Input.GetTouch(1));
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
