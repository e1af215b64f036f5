using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>
/// Moves one wagon: records the pose of its own object (an anchor on the car ahead) at a fixed interval into
/// a short queue and makes the wagon chase the oldest recorded pose, so the wagon retraces the anchor's path
/// a little later. While the train stands, the wagon hangs on its hinge joint instead.
/// </summary>
public class Locomotiv : Component
{
    /// <summary>One recorded pose of the anchor, in world space.</summary>
    public struct LocomotivePosition
    {
        public Vector3 pose;
        public Quaternion rotation;

        public LocomotivePosition(Vector3 pose, Quaternion rotation)
        {
            this.pose = pose;
            this.rotation = rotation;
        }
    }

    public HingeJoint joint;
    public Train train;
    /// <summary>Oldest first; the template fixes its length.</summary>
    public List<LocomotivePosition> poses = new();
    public GameObject vagon;
    public float getNextPosTime;
    public float currentSpeed;
    public float posTakeTime;
    public int posesIndex;
    public int rotationLerpModifier;
    public bool move;
    public bool started;
    public float normalSpeed;
    public float middleSpeed;
    public float fastSpeed;
    public Vector3 startingVagonPos;

    // A wagon laid along the track keeps its turn and the stretch of rails to the car ahead as its start.
    private bool _laidOnTrack;
    private Quaternion _startingVagonRotation = Quaternion.Identity;
    private List<Vector3> _standingPath;

    /// <summary>Where the hinge holds the wagon, in the wagon's own space (its front coupling).</summary>
    public Vector3 jointAnchor;

    // Recordings still to come before the oldest entry is a pose of the anchor rather than a placeholder.
    private int _recordingsUntilReal = 1;

    /// <summary>How far along the path the wagon's middle keeps behind the anchor.</summary>
    public float trailDistance;
    // The anchor's path: the wagon stands on it, so it keeps to the rails its leader took.
    private readonly TrainTrail _trail = new();
    private bool _wasStarted;
    /// <summary>Half the stretch of trail over which the wagon's heading is taken, between its two bogies.</summary>
    private const float HeadingSpan = 0.35f;

    protected override void Start()
    {
        posTakeTime = 0f;
        startingVagonPos = vagon.Transform.Position;
        SeedTrail();
    }

    /// <summary>
    /// A fresh trail from where the wagon stands to its anchor: along the rails it was laid on while it still
    /// stands there, else straight.
    /// </summary>
    public void SeedTrail()
    {
        Vector3 at = vagon.Transform.Position;
        if (_standingPath != null && Vector3.Distance(_standingPath[0], at) < 1e-3f && Vector3.Distance(_standingPath[^1], Transform.Position) < 1e-3f)
        {
            _trail.Seed(_standingPath[0], _standingPath[1]);
            for (int i = 2; i < _standingPath.Count; i++) _trail.Add(_standingPath[i]);
            trailDistance = _trail.Length;
            return;
        }
        trailDistance = Vector3.Distance(at, Transform.Position);
        _trail.Seed(at, Transform.Position);
    }

    /// <summary>
    /// The wagon now stands on the rails along <paramref name="path"/> (from the wagon to its anchor): that is
    /// its start, and its joint holds it there.
    /// </summary>
    internal void LaidOnTrack(List<Vector3> path)
    {
        _laidOnTrack = true;
        _standingPath = path;
        startingVagonPos = vagon.Transform.Position;
        _startingVagonRotation = vagon.Transform.Rotation;
        if (joint != null) joint.ConnectedBody = joint.ConnectedBody;
        SeedTrail();
    }

    protected override void LateUpdate()
    {
        if (!started)
        {
            _wasStarted = false;
            return;
        }
        float dt = Time.deltaTime;
        posTakeTime -= dt;
        if (posTakeTime <= 0f) Record();
        // Moved while it stood (a moved group, a snapshot): the old trail no longer leads to the wagon.
        if (!_wasStarted && Vector3.Distance(_trail.PointAt(_trail.Length - trailDistance), vagon.Transform.Position) > 1e-3f) SeedTrail();
        _wasStarted = true;
        // From the start the wagon keeps to the trail; a joint would hold it straight behind its leader and
        // swing it off the track on the first curve.
        if (joint != null && joint.Enabled) joint.Enabled = false;
        _trail.Add(Transform.Position);
        _trail.Trim(trailDistance + 2f * HeadingSpan + 1f);
        FollowTrail();
    }

    private void FollowTrail()
    {
        float d = _trail.Length - trailDistance;
        Transform wagon = vagon.Transform;
        wagon.Position = _trail.PointAt(d);
        Vector3 heading = _trail.PointAt(d + HeadingSpan) - _trail.PointAt(d - HeadingSpan);
        if (heading.LengthSquared() > 1e-8f) wagon.Rotation = Rotations.LookRotation(Vector3.Normalize(heading));
    }

    private void Record()
    {
        posTakeTime = getNextPosTime;
        int last = poses.Count - 1;
        if (posesIndex > last)
        {
            posesIndex = last;
            for (int i = 1; i <= last; i++) poses[i - 1] = poses[i];
        }
        poses[posesIndex] = new LocomotivePosition(Transform.Position, Transform.Rotation);
        posesIndex++;
        if (_recordingsUntilReal > 0) _recordingsUntilReal--;
    }

    /// <summary>Puts the wagon back where it stood and hangs it on a fresh joint.</summary>
    public void ResetVagon()
    {
        Transform wagon = vagon.Transform;
        if (_laidOnTrack) wagon.Rotation = _startingVagonRotation;
        else wagon.LocalRotation = Train.StandingRotation;
        wagon.Position = startingVagonPos;

        // A joint still holding (a reset before the wagons ever followed) gives way to the new one.
        RemoveJoint();
        joint = vagon.AddComponent<HingeJoint>();
        joint.Anchor = jointAnchor;
        List<Locomotiv> followers = train.locomotives;
        int me = followers.IndexOf(this);
        GameObject holder = followers.Count > 1 && me > 0 ? followers[me - 1].GameObject : train.GameObject;
        joint.ConnectedBody = holder.GetComponent<Rigidbody>();
        joint.Axis = Vector3.UnitY;

        for (int i = 0; i < poses.Count; i++) poses[i] = new LocomotivePosition(Vector3.Zero, Quaternion.Identity);
        // From the slot it points at, the next recordings either write the oldest entry at once or push the
        // placeholders out one by one.
        _recordingsUntilReal = posesIndex == 0 ? 1 : poses.Count;
        SeedTrail();
        _wasStarted = false;
    }

    /// <summary>Lets the wagon go: the joint stops holding at once and is gone at the end of the frame.</summary>
    internal void RemoveJoint()
    {
        if (Objects.Exists(joint))
        {
            joint.Enabled = false;
            Objects.Destroy(joint);
        }
        joint = null;
    }

    /// <summary>How fast the wagon closes in, for the train manager's speed setting.</summary>
    public void SetSpeed()
    {
        TrainManager manager = train.trainManager;
        if (manager == null) return;
        currentSpeed = manager.speedType switch
        {
            SpeedType.x2 => middleSpeed,
            SpeedType.x3 => fastSpeed,
            _ => normalSpeed,
        };
    }
}
