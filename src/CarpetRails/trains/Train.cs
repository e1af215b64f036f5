using System.Collections;
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Trains;

/// <summary>
/// A locomotive with its wagons. The walker carries the locomotive along the path of one rail at a time; at
/// the end of a rail the train takes the next one through the rail's current output, sets the route of a
/// merging switch on the way, and reports each rail it enters. At the end of the track it stops. Its wagons
/// follow through their followers one second after the start.
/// </summary>
public class Train : InteractibleBase
{
    public const string NoRailMessage = "Selecting first rail, there is no attached rail to ";
    public const string MovingSound = "TrainMoving";
    public const string HornSound = "TrainHorn";
    /// <summary>Contacts with this layer (collectables) are the collectable's business.</summary>
    public const int IgnoredLayer = 13;
    /// <summary>A contact with the same object again within this many seconds is the same contact.</summary>
    public const float RepeatContactSeconds = 0.9f;
    /// <summary>How long the wagons hang on their joints after a start before their followers take over.</summary>
    public const float WagonsWaitSeconds = 1f;

    /// <summary>
    /// How a standing car sits under the train's root: along the rail's heading, which is the piece's local +x,
    /// while a car's own forward is +z.
    /// </summary>
    public static readonly Quaternion StandingRotation = Rotations.Euler(0f, 90f, 0f);

    public TrainManager trainManager;
    public BezierWalkerWithSpeed walker;
    public LevelUI levelUI;
    public List<Locomotiv> locomotives = new();
    public ParticleSystem particleSystem;
    public Rail rail;
    public bool started;
    public TrainType trainType;
    public uint startingRailId;
    public bool reachedTargetRail;
    public Vector3 startingPos;

    // Where a train laid along the track stands before play: the rail under its locomotive (which may lie
    // ahead of the chosen one), how far along that rail's path, and how it is turned there.
    private bool _laidOnTrack;
    private uint _standingRailId;
    private float _startingT;
    private Quaternion _startingRotation = Quaternion.Identity;
    private bool _layWhenStarting;

    private Coroutine _waitForLocomotive;

    protected override void Start()
    {
        particleSystem?.Stop();
        trainManager = Objects.FindObjectOfType<TrainManager>();
        levelUI = Objects.FindObjectOfType<LevelUI>();
        // The entrance scene's own train runs by itself.
        if (_layWhenStarting && !_laidOnTrack) trainManager?.LayOnTrack(this);
        if (Objects.FindObjectOfType<EntranceUI>() != null) StartTrain();
        else SetSpeed();
        startingPos = Transform.Position;
    }

    /// <summary>A train replayed at its rail's input is laid along the track when it starts, as a new one is when it is put.</summary>
    public void LayOnTrackWhenItStarts() => _layWhenStarting = true;

    /// <summary>Takes where the train now stands on <see cref="rail"/> as its start, for play and for reset.</summary>
    internal void LaidOnTrack()
    {
        _laidOnTrack = rail != null;
        if (!_laidOnTrack) return;
        _standingRailId = rail.index;
        _startingT = walker.NormalizedT;
        _startingRotation = Transform.Rotation;
        startingPos = Transform.Position;
    }

    public void StartTrain()
    {
        if (started) return;
        AudioManager.instance?.Play(MovingSound);
        if (rail == null)
        {
            List<Rail> rails = Objects.FindObjectOfType<RailManager>()?.rails;
            rail = rails != null && rails.Count > 0 ? rails[0] : null;
            Log.Info(NoRailMessage + GameObject.Name);
            if (rail == null) return;
        }
        walker.spline = rail.splineManager.bezierSpline;
        walker.move = true;
        started = true;
        particleSystem?.Play();
        _waitForLocomotive = StartCoroutine(WaitForLocomotive());
    }

    private IEnumerator WaitForLocomotive()
    {
        foreach (Locomotiv l in locomotives) l.started = true;
        yield return new WaitForSeconds(WagonsWaitSeconds);
        foreach (Locomotiv l in locomotives)
        {
            l.RemoveJoint();
            l.move = true;
        }
        _waitForLocomotive = null;
    }

    public void StopTrain()
    {
        if (!started) return;
        walker.move = false;
        foreach (Locomotiv l in locomotives)
        {
            l.move = false;
            l.started = false;
        }
        particleSystem?.Stop();
    }

    public void ResumeTrain()
    {
        if (!started) return;
        walker.move = true;
        foreach (Locomotiv l in locomotives)
        {
            l.move = true;
            l.started = true;
        }
        particleSystem?.Play();
    }

    public void SetSpeed()
    {
        if (trainManager != null)
        {
            walker.speed = trainManager.speedType switch
            {
                SpeedType.x2 => trainManager.middleSpeed,
                SpeedType.x3 => trainManager.fastSpeed,
                _ => trainManager.normalSpeed,
            };
        }
        foreach (Locomotiv l in locomotives) l.SetSpeed();
    }

    /// <summary>How far the locomotive's nose reaches ahead of its middle, which the walker carries along the rails.</summary>
    public float NoseLength => colliders != null && colliders.Length > 0 && colliders[0] is BoxCollider box
        ? box.Size.Z * MathF.Abs(box.Transform.LossyScale.Z) / 2f + box.Center.Z
        : 0f;

    protected override void Update()
    {
        BezierSpline s = walker.spline;
        if (started && s != null && !s.splineEnded && rail != null && !rail.HasNextRail()) StopWithTheNoseAtTheEnd(s);
        if (!started || s == null || !s.splineEnded) return;
        if (rail.HasNextRail())
        {
            Rail next = rail.GetNextRail();
            if (next.GetConnectionPoints().Length >= 3 && next.GetOutputConnectionPoints().Length == 1)
                next.SetRailWayOptionAuto(rail.currentOutputPoint.connectedPoint);
            rail = next;
            walker.NormalizedT = 0f;
            walker.spline = next.splineManager.bezierSpline;
            if (!reachedTargetRail) reachedTargetRail = trainManager != null && trainManager.OnTrainReachedRail(next);
        }
        else
        {
            StopTrain();
            if (!reachedTargetRail) reachedTargetRail = trainManager != null && trainManager.OnTrainReachedRail(rail);
            walker.spline = null;
            started = false;
        }
        s.SetPathEndedFalse();
    }

    /// <summary>
    /// At the end of the track the train stops with its nose at the end of the rails (before a buffer's block),
    /// not with its middle there and half the locomotive over the carpet.
    /// </summary>
    private void StopWithTheNoseAtTheEnd(BezierSpline s)
    {
        float stopAt = s.Length - NoseLength;
        if (stopAt <= 0f || s.DistanceAt(walker.NormalizedT) < stopAt) return;
        walker.NormalizedT = s.ParameterAtDistance(stopAt);
        Transform.Position = s.GetPoint(walker.NormalizedT);
        s.splineEnded = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        if (go.Layer == IgnoredLayer) return;
        CollidableBase c = go.GetComponent<CollidableBase>() ?? go.Transform.Parent?.GameObject.GetComponent<CollidableBase>();
        if (c == null) return;
        if (trainManager != null && trainManager.isStarted) TrainCollision();
        else StandingContact(c);
    }

    private void TrainCollision()
    {
        trainManager.StopAllTrains();
        trainManager.lockTrains = true;
        trainManager.OnTrainsCollided();
    }

    /// <summary>The placement contact rule: of two objects the one created later gives way.</summary>
    private void StandingContact(CollidableBase c)
    {
        float now = Time.time;
        if (lastCollided == c && now - lastCollisionTime <= RepeatContactSeconds) return;
        lastCollided = c;
        lastCollisionTime = now;
        if (isStatic) return;
        if (creationTime > c.creationTime || lastEditTime > c.creationTime) Destroy();
    }

    public void Reset()
    {
        StopTrain();
        started = false;
        // A reset within the first second must not let the old start release the fresh joints.
        if (_waitForLocomotive != null)
        {
            StopCoroutine(_waitForLocomotive);
            _waitForLocomotive = null;
        }
        if (walker.spline != null) walker.spline.splineEnded = false;
        walker.NormalizedT = _laidOnTrack ? _startingT : 0f;
        uint standsOn = _laidOnTrack ? _standingRailId : startingRailId;
        rail = null;
        foreach (Rail r in Objects.FindObjectsOfType<Rail>())
        {
            if (r.index != standsOn) continue;
            rail = r;
            break;
        }
        if (_laidOnTrack) Transform.Rotation = _startingRotation;
        else Transform.LocalRotation = StandingRotation;
        Transform.Position = startingPos;
        foreach (Locomotiv l in locomotives) l.ResetVagon();
        reachedTargetRail = false;
    }

    public override void Destroy()
    {
        trainManager?.RemoveTrain(this);
        levelUI?.SetBudget(cost);
        Objects.Destroy(Transform.Parent != null ? Transform.Parent.GameObject : GameObject);
    }

    public override void Glow(bool b)
    {
        base.Glow(b);
        AudioManager.instance?.Play(HornSound);
    }
}
