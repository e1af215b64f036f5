using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Interaction;

/// <summary>
/// Makes a new or moved object ride on the carpet under the pointer, a fixed height above it and inside the
/// carpet's bounds, and drops it when the player releases, clicks or lifts the finger: a new rail, a scenery
/// object, a collectable, or the chosen group of rails. The object follows in the physics step; the drop
/// comes from the scene's <see cref="PointerPipeline"/>, where the last physics step left the object.
/// </summary>
public class ObjectPlacementManager : Component, IGestureConsumer
{
    public const string OutOfRangeMessage = "out";
    public const string PlacingSound = "ObjectPlacing";

    public GameUIManager uIManager;
    public RailManager railManager;
    public ObjectChooser objectChooser;
    public PlaygroundManager playgroundManager;
    public CameraManager cameraManager;
    public RailMover railMover;
    public bool isPlacing;
    /// <summary>What the pointer ray may hit while placing; the scene sets it, the carpet unless it does.</summary>
    public int placementLayer = GameLayers.PlacementMask;
    public PlacementType placementType;
    public GameObject placingObject;
    public float height;
    public Touch touch;
    public Rail rail;
    /// <summary>Desktop: true ends the placement on the next press, false on the release of the button.</summary>
    public bool waitMouseClick;
    public PointerPipeline pointer;

    protected override void Start()
    {
        cameraManager = Objects.FindObjectOfType<CameraManager>();
        uIManager = Objects.FindObjectOfType<GameUIManager>();
        railMover = Objects.FindObjectOfType<RailMover>();
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
        railManager = Objects.FindObjectOfType<RailManager>();
        pointer = Objects.FindObjectOfType<PointerPipeline>();
    }

    /// <summary>A placement keeps the pointer: a drag out of the item bar ends on the lift of the same stroke.</summary>
    private void BeginPlacing()
    {
        isPlacing = true;
        pointer?.CaptureDownStrokes(PointerOwner.Placement);
    }

    // ----- starting a placement

    /// <summary>Starts a placement that ends, on the desktop, on a click (true) or on the release (false).</summary>
    public void PlaceMe(GameObject obj, PlacementType type, bool _waitMouseClick)
    {
        if (type != PlacementType.RailSystem && obj.GetComponent<CollidableBase>() is { isStatic: true }) return;
        placingObject = obj;
        waitMouseClick = _waitMouseClick;
        placementType = type;
        if (type == PlacementType.Rail)
        {
            height = railManager != null ? railManager.railHeight : 0f;
            rail = obj.GetComponent<Rail>();
        }
        else if (type == PlacementType.RailSystem)
        {
            // The group rides at the height of the rail that was chosen first.
            if (objectChooser?.choosenObject != null) height = objectChooser.choosenObject.Transform.Position.Y;
            obj.GetComponent<RailMover>()?.StartMoving();
        }
        BeginPlacing();
    }

    /// <summary>Starts a placement at a given height above the surface; the way it ends stays as it was.</summary>
    public void PlaceMe(GameObject obj, PlacementType type, float _height)
    {
        placingObject = obj;
        height = _height;
        placementType = type;
        if (type == PlacementType.Rail) rail = obj.GetComponent<Rail>();
        BeginPlacing();
    }

    // ----- following the pointer

    /// <summary>Placing with something to place.</summary>
    private bool Carrying => isPlacing && Objects.Exists(placingObject);

    protected override void FixedUpdate()
    {
        if (!Carrying) return;
        if (Application.IsDesktop) PC_FixedUpdate();
        else if (Application.IsAndroid && Input.touchCount > 0) Android_FixedUpdate();
    }

    private void PC_FixedUpdate()
    {
        if (!CastRay(TouchUtility.MousePosition(), out RaycastHit hit)) return;
        Transform t = placingObject.Transform;
        t.Position = new Vector3(hit.Point.X, hit.Point.Y + height, hit.Point.Z);
        if (placementType == PlacementType.Rail) railManager?.HighlightClosestConnectionPoint(rail);
        else if (placementType == PlacementType.RailSystem) t.Position = ClampGroup(t.Position);
        if (playgroundManager?.playground != null) t.Position = playgroundManager.ClampPoisiton(t.Position);
    }

    private void Android_FixedUpdate()
    {
        touch = Input.GetTouch(0);
        if (!CastRay(touch.Position, out RaycastHit hit)) return;
        // The lift of the finger comes as a gesture: a lift where the ray finds no carpet does not drop the object.
        if (touch.Phase != TouchPhase.Began && touch.Phase != TouchPhase.Moved) return;
        Transform t = placingObject.Transform;
        t.Position = new Vector3(hit.Point.X, hit.Point.Y + height, hit.Point.Z);
        if (placementType == PlacementType.RailSystem) t.Position = ClampGroup(t.Position);
        else if (playgroundManager?.playground != null) t.Position = playgroundManager.ClampPoisiton(t.Position);
    }

    private bool CastRay(Vector2 screenPoint, out RaycastHit hit)
    {
        float length = objectChooser != null ? objectChooser.maxDistance : 100f;
        return TouchUtility.CastPointerRay(cameraManager, screenPoint, length, placementLayer, out hit);
    }

    /// <summary>The group parent moved so that every rail of the group stays on the carpet.</summary>
    private Vector3 ClampGroup(Vector3 position)
    {
        if (playgroundManager?.playground == null || railMover == null) return position;
        return playgroundManager.ClampField(position, railMover.minX, railMover.maxX, railMover.minZ, railMover.maxZ);
    }

    // ----- giving up

    /// <summary>
    /// Ends a placement without a drop: a new rail or scenery object goes (its price back), a moved group goes
    /// back to where its move started and settles there as if dropped.
    /// </summary>
    public void CancelPlacement()
    {
        if (!isPlacing) return;
        isPlacing = false;
        if (Objects.Exists(placingObject))
        {
            if (placementType == PlacementType.RailSystem)
            {
                RailMover mover = placingObject.GetComponent<RailMover>();
                if (mover != null) placingObject.Transform.Position = mover.lastPosition;
                mover?.MovingComplated();
            }
            else
            {
                placingObject.GetComponent<InteractibleBase>()?.Destroy();
                railManager?.DownlightRails();
            }
        }
        if (uIManager != null) uIManager.buttonLock = false;
        placingObject = null;
    }

    // ----- dropping

    /// <summary>
    /// While placing, every stroke of the pointer is the placement's, so nothing behind it chooses or picks.
    /// Desktop: the press (click form) or the lift (release form) of the button drops the object in the
    /// frame step, without a ray of its own, where the last physics step left it. Android: the lift of a
    /// finger over the carpet drops it at once.
    /// </summary>
    bool IGestureConsumer.Take(in Gesture gesture)
    {
        if (!Carrying) return false;
        if (Application.IsDesktop)
        {
            if (waitMouseClick ? gesture.Kind == GestureKind.Press : gesture.Kind == GestureKind.Lift) _dropDue = true;
        }
        else if (Application.IsAndroid && gesture.Kind == GestureKind.Lift && CastRay(gesture.Position, out _)) ObjectPlaced();
        return true;
    }

    private bool _dropDue;

    protected override void Update()
    {
        if (!_dropDue) return;
        _dropDue = false;
        if (Carrying) ObjectPlaced();
    }

    private void ObjectPlaced()
    {
        isPlacing = false;
        AudioManager.instance?.Play(PlacingSound);
        switch (placementType)
        {
            case PlacementType.Rail:
                DropRail();
                break;
            case PlacementType.Env:
            case PlacementType.Collectable:
                DropSingle(placementType == PlacementType.Env);
                break;
            case PlacementType.RailSystem:
                DropGroup();
                break;
        }
        if (uIManager != null) uIManager.buttonLock = false;
        placingObject = null;
    }

    private void DropRail()
    {
        rail.ActivateColliders();
        railManager?.ConnectClosestRailInRange(rail);
        // A piece that the join sent off the carpet has already left the rail list; it is not chosen on its way out.
        if (railManager == null || railManager.rails.Contains(rail)) objectChooser?.Choose(placingObject);
        rail.ManualFloorControl();
        railManager?.DownlightRails();
    }

    /// <summary>A scenery object (its colliders come on at the drop) or a collectable (it kept them).</summary>
    private void DropSingle(bool switchCollidersOn)
    {
        InteractibleBase placed = placingObject.GetComponent<InteractibleBase>();
        if (switchCollidersOn) placed?.ActivateColliders();
        if (OutOfHeightRange(placingObject.Transform.Position.Y))
        {
            Log.Info(OutOfRangeMessage);
            placed?.Destroy();
            return;
        }
        objectChooser?.Choose(placingObject);
    }

    private void DropGroup()
    {
        placingObject.GetComponent<RailMover>()?.MovingComplated();
        if (!OutOfHeightRange(placingObject.Transform.Position.Y) || uIManager == null) return;
        uIManager.buttonLock = false;
        uIManager.DeleteButtonClick();
        uIManager.buttonLock = true;
        Log.Info(OutOfRangeMessage);
    }

    /// <summary>
    /// Dropped objects must lie at 0 or above and below the height limit. The ray's landing point carries a
    /// rounding error, so an object dropped onto the carpet at height 0 lies a hair above or below it; heights
    /// that close to a bound count as on it.
    /// </summary>
    private bool OutOfHeightRange(float y) =>
        y < -HeightTolerance || (railManager != null && y >= railManager.heightLimit - HeightTolerance);

    /// <summary>World units within which a dropped height counts as on a bound of the range.</summary>
    public const float HeightTolerance = 1e-3f;
}
