using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Interaction;

/// <summary>Who a pointer stroke belongs to once someone took it.</summary>
public enum PointerOwner { None, UI, Picking, Placement, Chooser, Camera }

/// <summary>A part of the building scene that acts on the pointer's press, click, drag end and lift gestures.</summary>
public interface IGestureConsumer
{
    /// <summary>A gesture reaches this consumer; true takes it, and the rest of its stroke comes here only.</summary>
    bool Take(in Gesture gesture);
}

/// <summary>
/// The one road of the pointer in a building scene. Each frame's gestures (engine input) are taken in once.
/// The press, click, drag end and lift of a stroke each reach exactly one step: the first physics step of
/// their frame, or the frame step of a frame that runs none (so such a frame loses nothing, and a frame with
/// two physics steps acts once). Drag starts and moves, pinches, twists and the wheel reach the frame step
/// of their frame, for the cameras.
///
/// Within a step one consumer takes a gesture, asked in a fixed order: the on-screen interface (a stroke
/// that began over it, the wheel over it), the connection-point picking, the placement, the chooser, the
/// cameras. Whoever takes a gesture of a stroke keeps the rest of that stroke, so a press that ends a pick or
/// a drop is never also a choice, and a drag that pans the camera never chooses.
/// </summary>
public class PointerPipeline : Component
{
    public RailManager picking;
    public ObjectPlacementManager placement;
    public ObjectChooser chooser;

    private readonly Queue<Gesture> _forStep = new();
    private readonly List<Gesture> _forCameras = new();
    private readonly Dictionary<int, PointerOwner> _owners = new();
    private readonly List<int> _down = new();
    private int _takenInFrame = -1, _routedFrame = -1;
    private long _deliveredStep = -1;
    private int _deliveredFrame = -1;

    /// <summary>Every gesture handed to a consumer, with who took it (None: nobody); for diagnostics and tests.</summary>
    public event Action<Gesture, PointerOwner> Delivered;

    /// <summary>A click or tap aimed at the scene: it reached the chooser, taken by nothing before it (the horn of a train listens).</summary>
    public event Action<Gesture> SceneClicked;

    protected override void Start()
    {
        picking ??= Objects.FindObjectOfType<RailManager>();
        placement ??= Objects.FindObjectOfType<ObjectPlacementManager>();
        chooser ??= Objects.FindObjectOfType<ObjectChooser>();
    }

    // ----- taking the frame's gestures in

    private void TakeIn()
    {
        int frame = Time.frameCount;
        if (_takenInFrame == frame) return;
        _takenInFrame = frame;
        foreach (Gesture g in World.Current.Input.Gestures)
        {
            if (g.Kind == GestureKind.Press)
            {
                _down.Add(g.Stroke);
                // What the player pressed on the interface is the interface's; the event system handles it.
                if (g.OverUI) _owners[g.Stroke] = PointerOwner.UI;
            }
            else if (g.Kind == GestureKind.Lift) _down.Remove(g.Stroke);
            if (IsFrameGesture(g.Kind)) _frameGestures.Add(g);
            else _forStep.Enqueue(g);
        }
    }

    private readonly List<Gesture> _frameGestures = new();

    private static bool IsFrameGesture(GestureKind k) =>
        k is GestureKind.DragStart or GestureKind.DragMove or GestureKind.Pinch or GestureKind.Twist or GestureKind.Scroll;

    /// <summary>The strokes down now are kept by <paramref name="owner"/>: a placement that a drag out of the item bar started.</summary>
    public void CaptureDownStrokes(PointerOwner owner)
    {
        TakeIn();
        foreach (int stroke in _down) _owners[stroke] = owner;
    }

    public PointerOwner OwnerOf(int stroke) => _owners.TryGetValue(stroke, out PointerOwner o) ? o : PointerOwner.None;

    // ----- the physics step

    protected override void FixedUpdate() => DeliverStep();

    /// <summary>
    /// Hands the waiting press, click, drag end and lift gestures out: in the first physics step of their
    /// frame, or, in a frame that runs no physics step, in the frame step. Once per step.
    /// </summary>
    public void DeliverStep()
    {
        TimeState time = World.Current.Time;
        if (time.InFixedTimeStep)
        {
            if (_deliveredStep == time.FixedStepCount) return;
            _deliveredStep = time.FixedStepCount;
        }
        else if (_deliveredFrame == time.FrameCount) return;
        _deliveredFrame = time.FrameCount;
        TakeIn();
        while (_forStep.Count > 0) Deliver(_forStep.Dequeue());
    }

    private void Deliver(in Gesture g)
    {
        // Every end of a stroke counts as a release for the picking, whoever had the stroke.
        if (g.Kind == GestureKind.Lift && picking != null) picking.mouseReleased = true;
        PointerOwner owner = OwnerOf(g.Stroke);
        PointerOwner taker = owner switch
        {
            PointerOwner.None => Offer(g),
            PointerOwner.UI => owner,
            _ => Take(owner, g),
        };
        if (owner == PointerOwner.None && taker != PointerOwner.None) _owners[g.Stroke] = taker;
        if (g.Kind == GestureKind.Lift) _owners.Remove(g.Stroke);
        Delivered?.Invoke(g, taker);
    }

    private PointerOwner Offer(in Gesture g)
    {
        if (picking != null && ((IGestureConsumer)picking).Take(g)) return PointerOwner.Picking;
        if (placement != null && ((IGestureConsumer)placement).Take(g)) return PointerOwner.Placement;
        if (g.Kind == GestureKind.Click) SceneClicked?.Invoke(g);
        if (chooser != null && ((IGestureConsumer)chooser).Take(g)) return PointerOwner.Chooser;
        return PointerOwner.None;
    }

    /// <summary>The rest of a stroke goes to the one who took it, whether or not it acts on it.</summary>
    private PointerOwner Take(PointerOwner owner, in Gesture g)
    {
        IGestureConsumer c = owner switch
        {
            PointerOwner.Picking => picking,
            PointerOwner.Placement => placement,
            PointerOwner.Chooser => chooser,
            _ => null,
        };
        c?.Take(g);
        return owner;
    }

    // ----- the frame step

    /// <summary>
    /// This frame's drags, pinches, twists and wheel that reach the cameras: the wheel not over the interface,
    /// drags of strokes that no one else keeps, two-finger moves whose first finger did not start on the interface.
    /// </summary>
    public IReadOnlyList<Gesture> CameraGestures
    {
        get
        {
            RouteFrame();
            return _forCameras;
        }
    }

    protected override void Update()
    {
        DeliverStep();
        RouteFrame();
    }

    private void RouteFrame()
    {
        TakeIn();
        int frame = Time.frameCount;
        if (_routedFrame == frame) return;
        _routedFrame = frame;
        _forCameras.Clear();
        foreach (Gesture g in _frameGestures)
        {
            PointerOwner taker = g.Kind switch
            {
                GestureKind.Scroll => g.OverUI ? PointerOwner.UI : PointerOwner.Camera,
                GestureKind.Pinch or GestureKind.Twist => OwnerOf(g.Stroke) == PointerOwner.UI ? PointerOwner.UI : PointerOwner.Camera,
                _ => OwnerOf(g.Stroke) == PointerOwner.None ? PointerOwner.Camera : OwnerOf(g.Stroke),
            };
            if (taker == PointerOwner.Camera) _forCameras.Add(g);
            Delivered?.Invoke(g, taker);
        }
        _frameGestures.Clear();
    }
}
