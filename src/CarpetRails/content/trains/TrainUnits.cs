using CarpetRails.Content.Rails;
using CarpetRails.Trains;

namespace CarpetRails.Content.Trains;

/// <summary>
/// The sizes and speeds of the toy trains, in the units of the track (one world unit is about 4 cm, a
/// straight piece is 4 units, the tightest curve has a radius of 2.83; see <see cref="RailUnits"/>).
///
/// Speeds are world units per second: slow 3.5 (14 cm/s, a straight piece in a little over a second),
/// brisk 5 and fast 7 (28 cm/s: round the tightest circle in 2.5 s, across a 56-unit carpet in 8 s).
/// A car's origin runs on the path, which lies at carpet level through the connection points; the models
/// stand their wheels on the rail tops above it.
/// </summary>
public static class TrainUnits
{
    public const float NormalSpeed = 3.5f;
    public const float MiddleSpeed = 5f;
    public const float FastSpeed = 7f;

    /// <summary>A new train stands with its locomotive's origin right on the rail's input point, where the walker picks it up.</summary>
    public const float Height = 0f;

    /// <summary>Where the wheels meet the rails, above the path.</summary>
    public const float WheelBase = RailUnits.RailTop;
    public const float CarWidth = 1f;
    /// <summary>Free space between the ends of two cars standing in line.</summary>
    public const float CouplingGap = 0.5f;

    // The followers: how often a wagon's anchor is recorded and how many recordings the wagon stays behind.
    public const int PoseCount = 6;
    public const float GetNextPosTime = 0.045f;
    /// <summary>How fast a wagon turns toward the recorded heading, per second.</summary>
    public const int WagonTurnRate = 8;
    /// <summary>How fast a locomotive turns toward the direction of travel, per second.</summary>
    public const float LocomotiveTurnRate = 25f;

    /// <summary>
    /// How long ago, on average, the pose was taken that a wagon chases: the recordings it stays behind,
    /// each a whole number of 60 Hz frames apart, plus half an interval.
    /// </summary>
    public static float ChaseDelay
    {
        get
        {
            float interval = MathF.Ceiling(GetNextPosTime * 60f - 1e-3f) / 60f;
            return (PoseCount - 1) * interval + interval / 2f;
        }
    }

    /// <summary>
    /// How fast a wagon must close in on the chased pose so that, at a given train speed, it trails the car
    /// ahead by <paramref name="spacing"/>: the delay covers part of it and the chase makes up the rest.
    /// </summary>
    public static float CatchUp(float spacing, float speed)
    {
        float lag = MathF.Max(spacing - speed * ChaseDelay, 0.25f);
        return speed / lag;
    }

    /// <summary>Gives a train manager the settings of the building scenes.</summary>
    public static void ApplyTo(TrainManager m)
    {
        m.height = Height;
        m.normalSpeed = NormalSpeed;
        m.middleSpeed = MiddleSpeed;
        m.fastSpeed = FastSpeed;
    }
}
