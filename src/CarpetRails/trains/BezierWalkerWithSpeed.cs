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
        float velocity = isGoingForward ? speed : -speed;
        Transform.Position = spline.MoveAlongSpline(ref m_normalizedT, velocity * deltaTime, 3);

        bool forward = MovingForward;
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
