using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Trains;

/// <summary>
/// Carries its object along a spline at a fixed speed in world units per second and turns it toward the
/// direction of travel. At the far end it raises the spline's <see cref="BezierSpline.splineEnded"/> flag,
/// which the train watches to move on to the next rail.
/// </summary>
public class BezierWalkerWithSpeed : BezierWalker
{
    // A train turns only on the middle of a piece, so that it never swings at the joins.
    private const float TurnWindowStart = 0.06f;
    private const float TurnWindowEnd = 0.94f;

    public BezierSpline spline;
    public TravelMode travelMode = TravelMode.Once;
    public float speed = 5f;
    private float m_normalizedT;
    public float rotationLerpModifier = 10f;
    public bool lookForward = true;
    public LookAtMode lookAt = LookAtMode.Forward;
    private bool isGoingForward = true;
    public EngineEvent onPathCompleted = new();
    private bool onPathCompletedCalledAt1;
    private bool onPathCompletedCalledAt0;
    public bool move;
    private Quaternion targetRotation = Quaternion.Identity;

    // Distance run past the far end in Once mode, handed on to the next spline the train gives the walker,
    // so that a train loses no ground at the joins between pieces.
    private float _carry;
    private BezierSpline _carriedFrom;
    private int _carryFrame;

    public override BezierSpline Spline => spline;

    public override bool MovingForward => (speed > 0f) == isGoingForward;

    public override float NormalizedT
    {
        get => m_normalizedT;
        set => m_normalizedT = value;
    }

    /// <summary>Direction of travel relative to the sign of the speed; a ping-pong walker flips it at each end.</summary>
    public bool IsGoingForward
    {
        get => isGoingForward;
        set => isGoingForward = value;
    }

    /// <summary>The rotation last aimed at while looking forward.</summary>
    public Quaternion TargetRotation => targetRotation;

    protected override void Update()
    {
        if (move) Execute(Time.deltaTime);
    }

    public override void Execute(float deltaTime)
    {
        // Without a spline, or on a switch whose route matched no points, there is nowhere to go.
        if (spline == null || spline.Count == 0) return;
        float velocity = isGoingForward ? speed : -speed;
        float distance = velocity * deltaTime + TakeCarry(velocity);
        Transform.Position = spline.MoveAlongSpline(ref m_normalizedT, distance, 3);

        bool forward = MovingForward;
        KeepCarry(forward);
        if (forward)
        {
            if (m_normalizedT >= 1f)
            {
                switch (travelMode)
                {
                    case TravelMode.Once: m_normalizedT = 1f; break;
                    case TravelMode.Loop: m_normalizedT -= 1f; break;
                    case TravelMode.PingPong: m_normalizedT = 2f - m_normalizedT; isGoingForward = !isGoingForward; break;
                }
                if (!onPathCompletedCalledAt1)
                {
                    onPathCompletedCalledAt1 = true;
                    OnPathEnded();
                    onPathCompleted.Invoke();
                }
            }
            else
            {
                onPathCompletedCalledAt1 = false;
            }
        }
        else
        {
            if (m_normalizedT <= 0f)
            {
                switch (travelMode)
                {
                    case TravelMode.Once: m_normalizedT = 0f; break;
                    case TravelMode.Loop: m_normalizedT += 1f; break;
                    case TravelMode.PingPong: m_normalizedT = -m_normalizedT; isGoingForward = !isGoingForward; break;
                }
                if (!onPathCompletedCalledAt0)
                {
                    onPathCompletedCalledAt0 = true;
                    onPathCompleted.Invoke();
                }
            }
            else
            {
                onPathCompletedCalledAt0 = false;
            }
        }

        Turn(forward, deltaTime);
    }

    private float TakeCarry(float velocity)
    {
        if (_carry <= 0f || spline == _carriedFrom) return 0f;
        // Only a hand-over straight after the arrival, onto the start of another spline, runs on.
        bool handedOn = m_normalizedT == 0f && Time.frameCount - _carryFrame <= 1;
        float carry = _carry;
        _carry = 0f;
        _carriedFrom = null;
        return handedOn ? MathF.CopySign(carry, velocity) : 0f;
    }

    private void KeepCarry(bool forward)
    {
        if (travelMode != TravelMode.Once || !forward || m_normalizedT <= 1f)
        {
            _carry = 0f;
            _carriedFrom = null;
            return;
        }
        float beyond = (m_normalizedT - 1f) * spline.Length;
        // Waiting at the end for the train to hand over counts too, but never more than a tenth of a second.
        _carry = MathF.Min(_carry + beyond, MathF.Abs(speed) * 0.1f);
        _carriedFrom = spline;
        _carryFrame = Time.frameCount;
    }

    /// <summary>Tells the spline that a walker has arrived at its far end.</summary>
    public void OnPathEnded()
    {
        spline.splineEnded = true;
        onPathCompletedCalledAt1 = false;
    }

    private void Turn(bool forward, float deltaTime)
    {
        float t = m_normalizedT;
        float factor = Mathf.Clamp01(rotationLerpModifier * deltaTime);
        switch (lookAt)
        {
            case LookAtMode.Forward:
                if (t <= TurnWindowStart || t >= TurnWindowEnd) return;
                Vector3 direction = spline.GetTangent(t);
                targetRotation = Rotations.LookRotation(forward ? direction : -direction, Vector3.UnitY);
                if (!spline.splineEnded) Transform.Rotation = Rotations.Lerp(Transform.Rotation, targetRotation, factor);
                break;
            case LookAtMode.SplineExtraData:
                Quaternion aim = spline.GetExtraData(t, extraDataLerpAsQuaternionFunction);
                Transform.Rotation = Rotations.Lerp(Transform.Rotation, aim, factor);
                break;
        }
    }
}
