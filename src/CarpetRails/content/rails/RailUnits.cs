using CarpetRails.Track;

namespace CarpetRails.Content.Rails;

/// <summary>
/// The one place for the sizes of the toy track and the rail settings of the building scenes.
///
/// Units: one world unit is about 4 cm of toy. Pieces are laid along their local +x axis (their heading),
/// with +z to their left and y up; a piece's origin is its first input point. A straight is 4 units long,
/// a 45° curve has a radius of 2√2 (it runs 2 forward and 0.83 aside), a wide curve twice that; two tracks
/// side by side lie 2·R·(1 − cos 45°) ≈ 1.66 apart, so a switch, a curve and a merge close a passing loop.
/// Floors are 3 units apart (a falling piece follows the pointer exactly one floor up), and a ramp climbs
/// one floor over three straights. The trains' sizes and speeds in these units are in TrainUnits.
/// </summary>
public static class RailUnits
{
    public const float Straight = 4f;
    public const float ShortStraight = 2f;
    public const float LongStraight = 8f;
    public const float ExtraLongStraight = 12f;

    public static readonly float CurveRadius = 2f * MathF.Sqrt(2f);
    public static readonly float WideCurveRadius = 4f * MathF.Sqrt(2f);
    /// <summary>Distance between the centre lines of two tracks side by side (the inputs of a merging switch).</summary>
    public static readonly float TrackSpacing = 2f * CurveRadius * (1f - MathF.Cos(MathF.PI / 4f));

    public const float FloorHeight = RailManager.FallingRailHoverHeight;
    public const float RampRun = 12f;
    public const float BufferStopLength = 2f;

    // The track itself.
    public const float Gauge = 0.6f;
    public const float SleeperLength = 1.1f;
    public const float SleeperWidth = 0.22f;
    public const float SleeperSpacing = 0.5f;
    public const float BedWidth = 1.3f;
    public const float BedHeight = 0.04f;
    public const float SleeperTop = 0.12f;
    public const float RailWidth = 0.1f;
    public const float RailTop = 0.24f;

    // Trigger volumes: a little inside each end of a route, so that joined neighbours never touch.
    public const float TriggerInset = 0.3f;
    public const float TriggerWidth = 0.9f;
    public const float TriggerHeight = 0.4f;
    public const float TriggerPieceLength = 1.2f;

    // Scene settings of the rail manager.
    /// <summary>New loose pieces follow the pointer lying on the carpet.</summary>
    public const float RailHeight = 0f;
    public const float ConnectCollidingPointsDistance = 0.5f;
    public const float AutoConnectRailRange = 6f;
    public const int FloorLimit = 3;
    // Floor k carries its track at k·FloorHeight; each band's top lies halfway to the next floor.
    public const float FirstFloorY = 0.5f * FloorHeight;
    public const float SecondFloorY = 1.5f * FloorHeight;
    public const float ThirdFloorY = 2.5f * FloorHeight;
    public const float HeightLimit = 3.5f * FloorHeight;

    /// <summary>Gives a rail manager the settings of the building scenes.</summary>
    public static void ApplyTo(RailManager m)
    {
        m.railHeight = RailHeight;
        m.connectCollidingPointsDistance = ConnectCollidingPointsDistance;
        m.autoConnectRailRange = AutoConnectRailRange;
        m.floorLimit = FloorLimit;
        m.firstFloorY = FirstFloorY;
        m.secondFloorY = SecondFloorY;
        m.thirdFloorY = ThirdFloorY;
        m.heightLimit = HeightLimit;
    }
}
