using CarpetRails.Content.Rails;
using CarpetRails.Trains;

namespace CarpetRails.Content.Trains;

/// <summary>
/// The sizes and speeds of the toy trains, in the units of the track (one world unit is about 4 cm, a
/// straight piece is 4 units, the tightest curve has a radius of 2.83; see <see cref="RailUnits"/>).
///
/// Speeds are world units per second: slow 3.5 (14 cm/s, a straight piece in a little over a second),
/// brisk 4.5 and fast 5.5 (22 cm/s: round the tightest circle in 3.2 s, across the 56-unit carpet in 10 s).
/// A car's origin runs on the path, which lies at carpet level through the connection points; the models
/// stand their wheels on the rail tops above it.
/// </summary>
public static class TrainUnits
{
    public const float NormalSpeed = 3.5f;
    public const float MiddleSpeed = 4.5f;
    public const float FastSpeed = 5.5f;

    /// <summary>A new train stands with its locomotive's origin right on the rail's input point, where the walker picks it up.</summary>
    public const float Height = 0f;

    /// <summary>Where the wheels meet the rails, above the path.</summary>
    public const float WheelBase = RailUnits.RailTop;
    public const float CarWidth = 1f;
    /// <summary>Free space between the ends of two cars standing in line.</summary>
    public const float CouplingGap = 0.8f;

    // The followers. A wagon retraces the path of the car ahead: it chases the pose the car had a fixed time
    // ago, so a wagon trails by more at a higher speed; its catch-up speed, set for each speed setting, makes
    // up the rest of the standing gap at the lower speeds. At the fast setting the gaps open a little.
    /// <summary>
    /// A recording every fourth frame at 60 Hz, every second at 30 Hz and every eighth at 120 Hz: the same
    /// interval, and so the same gaps, at the frame rates a screen runs at.
    /// </summary>
    public const float GetNextPosTime = 0.065f;
    public const float RecordingInterval = 4f / 60f;
    public const float FrameTime = 1f / 60f;
    /// <summary>At the fast setting a wagon trails by at most this share of its standing spacing.</summary>
    public const float FastStretch = 1.2f;
    /// <summary>The least the catch-up lags behind the chased pose, in world units: enough to glide between recordings.</summary>
    public const float LeastLag = 0.3f;
    /// <summary>How fast a wagon turns toward the recorded heading, per second.</summary>
    public const int WagonTurnRate = 10;
    /// <summary>How fast a locomotive turns toward the direction of travel, per second.</summary>
    public const float LocomotiveTurnRate = 25f;

    /// <summary>
    /// How many recordings a wagon stays behind the car ahead, for a standing spacing: the longest delay that
    /// keeps the fast stretch within bounds, since the longer the delay, the less the catch-up must make up at
    /// the slower speeds and the closer the wagons keep to the track in the curves.
    /// </summary>
    public static int PoseCount(float spacing)
    {
        float delay = (FastStretch * spacing - LeastLag) / FastSpeed;
        return Math.Max(2, (int)MathF.Floor((delay - RecordingInterval / 2f) / RecordingInterval) + 1);
    }

    /// <summary>How long ago, on average, the pose was taken that a wagon chases: the recordings it stays behind plus half an interval.</summary>
    public static float ChaseDelay(int poseCount) => (poseCount - 1) * RecordingInterval + RecordingInterval / 2f;

    /// <summary>
    /// How fast a wagon must close in on the chased pose so that, at a given train speed, it trails the car
    /// ahead by <paramref name="spacing"/>: the delay covers part of it and the chase makes up the rest.
    /// </summary>
    public static float CatchUp(float spacing, float speed)
    {
        float lag = MathF.Max(spacing - speed * ChaseDelay(PoseCount(spacing)), LeastLag);
        // Closing a share c·dt of the distance each 60 Hz frame, a wagon settles v·(1/c − dt) behind a moving target.
        return speed / (lag + speed * FrameTime);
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
