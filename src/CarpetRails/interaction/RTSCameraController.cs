using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Scenery;

namespace CarpetRails.Interaction;

/// <summary>
/// The strategy camera: a rig looking down on the carpet. On the desktop it pans with the keys or the screen
/// edges, turns while the right button drags and zooms with the wheel; on Android one finger drags the view,
/// two fingers pinch and twist. The rig never leaves the house box.
/// </summary>
public class RTSCameraController : Component
{
    public HouseManager houseManager;
    public ObjectPlacementManager placementManager;
    public Transform cameraTransform;
    public Camera Camera;
    public Touch touch;
    /// <summary>The ground plane through the rig; unset (and meeting no ray) until the first Android panning step.</summary>
    public Plane3 Plane;

    public float movementSpeed = 5f;
    public float rotationSpeed = 3f;
    public float movementTime = 5f;
    public float minZoom;
    public float maxZoom;
    /// <summary>Where the wheel is taking the camera, in its parent's space.</summary>
    public Vector3 newZoom;
    public Vector3 zoomAmount;
    public float minOrtoSize;
    public float maxOrtoSize;
    public float ortographicZoom;
    public bool useScreenEdgeInput = true;
    public float screenEdgeBorder = 25f;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public string zoomingAxis = "Mouse ScrollWheel";

    public Vector3 lastPos;
    public Vector3 newPos;
    public PointerPipeline pointer;

    /// <summary>This frame's pointer gestures that the interface and the building tools left to the view.</summary>
    private IReadOnlyList<Gesture> Gestures => pointer != null ? pointer.CameraGestures : Array.Empty<Gesture>();

    /// <summary>The carpet: the point the rig looks at stays on it, so the carpet never leaves the view.</summary>
    public PlaygroundManager playgroundManager;

    // How far the camera stood from the rig's point when the scene opened: panning is scaled by the distance
    // now over it, so a pan crosses the same share of the screen however far the view is zoomed.
    private float _startDistance;

    protected override void Start()
    {
        pointer = Objects.FindObjectOfType<PointerPipeline>();
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        houseManager = Objects.FindObjectOfType<HouseManager>();
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        _startDistance = Camera.Transform.LocalPosition.Length();
        // The zoom target starts where the zoomed camera is, whether the panned transform is the rig or the camera.
        newZoom = Camera.Transform.LocalPosition;
        if (Camera.Orthographic) ortographicZoom = Camera.OrthographicSize;
    }

    protected override void Update()
    {
        MovementInput();
        RotationInput();
        ZoomInput();
    }

    // ------------------------------------------------------------------ panning

    public void MovementInput()
    {
        if (Application.IsDesktop) PC_MovementInput();
        else if (Application.IsAndroid) Android_MovementInput();
    }

    private void PC_MovementInput()
    {
        float h = Input.GetAxis(horizontalAxis), v = Input.GetAxis(verticalAxis);
        // Ctrl with a letter is a command (Ctrl+S saves), not a pan.
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) h = v = 0f;
        if (h != 0f || v != 0f)
        {
            // The keys win over the screen edges.
            Move(Yawed(new Vector3(h, 0f, v)));
            return;
        }
        if (!useScreenEdgeInput) return;

        float w = Screen.width, ht = Screen.height, b = screenEdgeBorder;
        Vector2 m = new(Input.mousePosition.X, Input.mousePosition.Y);
        float x = In(m, 0f, 0f, b, ht) ? -1f : In(m, w - b, 0f, b, ht) ? 1f : 0f;
        float z = In(m, 0f, ht - b, w, b) ? 1f : In(m, 0f, 0f, w, b) ? -1f : 0f;
        Move(Yawed(new Vector3(x, 0f, z)));
    }

    /// <summary>A strip of the screen, left and bottom edges inside, right and top edges outside.</summary>
    private static bool In(Vector2 p, float x, float y, float width, float height) =>
        p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    private Vector3 Yawed(Vector3 dir) => Vector3.Transform(dir, Rotations.Euler(0f, Transform.EulerAngles.Y, 0f));

    /// <summary>
    /// One finger drags the ground along. Only drags that nothing else keeps get here: a stroke that began on
    /// the interface, or any stroke while an object is being placed, never pans.
    /// </summary>
    private void Android_MovementInput()
    {
        bool placing = placementManager != null && placementManager.isPlacing;
        if (placing || Input.touchCount < 1) return;
        // The ground plane through the rig, which the two-finger step uses too.
        Plane = new Plane3(Transform.Up, Transform.Position);
        int firstFinger = FirstFingerOfPinch();
        foreach (Gesture g in Gestures)
        {
            if (g.Kind is not (GestureKind.DragStart or GestureKind.DragMove)) continue;
            if (firstFinger != 0 && g.Stroke != firstFinger) continue;
            touch = new Touch { FingerId = g.PointerId, Position = g.Position, DeltaPosition = g.Delta, Phase = TouchPhase.Moved };
            cameraTransform.Translate(PlanePositionDelta(touch), Space.World);
            Transform.Position = OnCarpet(houseManager.Clamp(cameraTransform.Position));
        }
    }

    /// <summary>The stroke of the first finger of this frame's two-finger move, or 0.</summary>
    private int FirstFingerOfPinch()
    {
        foreach (Gesture g in Gestures)
            if (g.Kind == GestureKind.Pinch) return g.Stroke;
        return 0;
    }

    // ------------------------------------------------------------------ turning and pinching

    public void RotationInput()
    {
        if (Application.IsDesktop) PC_RotationInput();
        else if (Application.IsAndroid) Android_RotationInput();
    }

    private void PC_RotationInput()
    {
        if (Input.GetMouseButtonDown(1))
        {
            lastPos = Input.mousePosition;
        }
        else if (Input.GetMouseButton(1))
        {
            newPos = Input.mousePosition;
            Rotate(lastPos - newPos);
            lastPos = newPos;
        }
    }

    private void Android_RotationInput()
    {
        foreach (Gesture g in Gestures)
            if (g.Kind == GestureKind.Pinch)
                PinchAndTwist(new Touch { Position = g.Position, DeltaPosition = g.Delta }, new Touch { Position = g.OtherPosition, DeltaPosition = g.OtherDelta });
    }

    private void PinchAndTwist(Touch t0, Touch t1)
    {
        Vector3 p1 = PlanePosition(t0.Position), p2 = PlanePosition(t1.Position);
        Vector3 q1 = PlanePosition(t0.Position - t0.DeltaPosition), q2 = PlanePosition(t1.Position - t1.DeltaPosition);

        float r = Vector3.Distance(p1, p2) / Vector3.Distance(q1, q2);
        // Ground points that could not be found, or a jump between frames, give no usable ratio.
        if (r == 0f || r > 10f || !float.IsFinite(r)) return;

        Transform cam = Camera.Transform;
        if (!Camera.Orthographic) cam.Position = p1 + (cam.Position - p1) / r;
        if (q2 != p2) cam.RotateAround(p1, Plane.Normal, VectorMath.SignedAngle(p2 - p1, q2 - q1, Plane.Normal));
    }

    // ------------------------------------------------------------------ zooming

    public void ZoomInput()
    {
        if (!Application.IsDesktop) return;
        // The wheel over the interface scrolls the interface only.
        float scroll = 0f;
        foreach (Gesture g in Gestures)
            if (g.Kind == GestureKind.Scroll) scroll += g.Delta.Y;
        if (!Camera.Orthographic)
        {
            if (scroll != 0f) Zoom(scroll);
            return;
        }
        float axis = zoomingAxis == "Mouse ScrollWheel" ? scroll * World.Current.Input.ScrollAxisScale : Input.GetAxis(zoomingAxis);
        if (axis == 0f) return;
        ortographicZoom = Mathf.Clamp(ortographicZoom + axis * Time.deltaTime * movementTime * -100f, minOrtoSize, maxOrtoSize);
        Camera.OrthographicSize = ortographicZoom;
    }

    // ------------------------------------------------------------------ steps

    /// <summary>How much faster than at the opening view a pan goes: slower zoomed in, faster zoomed out.</summary>
    public float PanScale => _startDistance > 1e-3f ? Mathf.Clamp(Camera.Transform.LocalPosition.Length() / _startDistance, 0.1f, 2f) : 1f;

    private void Move(Vector3 dir)
    {
        Vector3 p = Transform.Position;
        float k = movementSpeed * (Time.deltaTime * movementTime) * PanScale;
        Vector3 moved = new(
            Mathf.Clamp(p.X + k * dir.X, houseManager.minX, houseManager.maxX),
            Mathf.Clamp(p.Y, houseManager.minY, houseManager.maxY),
            Mathf.Clamp(p.Z + k * dir.Z, houseManager.minZ, houseManager.maxZ));
        Transform.Position = OnCarpet(moved);
    }

    /// <summary>The rig's point kept over the carpet (the house box alone lets it look at the floor beside it).</summary>
    private Vector3 OnCarpet(Vector3 p)
    {
        PlayGround carpet = playgroundManager?.playground;
        if (carpet == null) return p;
        return new Vector3(Mathf.Clamp(p.X, carpet.minX, carpet.maxX), p.Y, Mathf.Clamp(p.Z, carpet.minZ, carpet.maxZ));
    }

    private void Rotate(Vector3 dir) =>
        Transform.Rotate(Vector3.UnitY, rotationSpeed * (Time.deltaTime * movementTime * dir.X), Space.World);

    private void Zoom(float multiplier)
    {
        newZoom -= zoomAmount * multiplier;
        Transform cam = Camera.Transform;
        // The limits look at the target, so a step that would reach or pass them is dropped whole.
        if (minZoom < newZoom.Y && newZoom.Y < maxZoom)
            cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, newZoom, Mathf.Clamp01(Time.deltaTime * movementTime));
        newZoom = cam.LocalPosition;
    }

    private Vector3 PlanePositionDelta(Touch t)
    {
        if (t.Phase != TouchPhase.Moved) return Vector3.Zero;
        Ray before = Camera.ScreenPointToRay(new Vector3(t.Position - t.DeltaPosition, 0f));
        Ray now = Camera.ScreenPointToRay(new Vector3(t.Position, 0f));
        if (Plane.Raycast(before, out float a) && Plane.Raycast(now, out float b)) return before.GetPoint(a) - now.GetPoint(b);
        return Vector3.Zero;
    }

    private Vector3 PlanePosition(Vector2 screenPos)
    {
        Ray ray = Camera.ScreenPointToRay(new Vector3(screenPos, 0f));
        return Plane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.Zero;
    }
}
