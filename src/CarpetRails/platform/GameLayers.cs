using CarpetRails.Engine;

namespace CarpetRails.Platform;

/// <summary>
/// The physics layers of the game and which of them touch. A new rail dropped onto an older rail or a tree
/// gives way; a station beside the track never stops a train; a track laid through a collectable keeps its
/// rails; a locomotive running into another train stops every train.
/// </summary>
public static class GameLayers
{
    public const int Carpet = 8;
    public const int Rail = 9;
    public const int Scenery = 10;
    public const int Train = 11;
    public const int Flyer = 12;
    /// <summary>Collectables: a train's own contact rule ignores this layer, the collectable's rule takes the train.</summary>
    public const int Collectable = 13;
    /// <summary>Models shown only by the cameras of item pictures and previews, far from any play field.</summary>
    public const int Preview = 20;

    /// <summary>What the choosing ray sees.</summary>
    public const int ChoosingMask = (1 << Rail) | (1 << Scenery) | (1 << Train) | (1 << Collectable) | (1 << Flyer);
    /// <summary>What the placement ray sees.</summary>
    public const int PlacementMask = 1 << Carpet;

    private static readonly (int Layer, string Name, int Touches)[] Table =
    {
        (Carpet, "Carpet", 0),
        (Rail, "Rail", (1 << Rail) | (1 << Scenery)),
        (Scenery, "Scenery", (1 << Rail) | (1 << Scenery)),
        (Train, "Train", (1 << Train) | (1 << Collectable)),
        (Flyer, "Flyer", 0),
        (Collectable, "Collectable", 1 << Train),
        (Preview, "Preview", 0),
    };

    /// <summary>Names the game's layers and sets their collision matrix on a world.</summary>
    public static void Apply(World world)
    {
        PhysicsWorld physics = world.Physics;
        foreach (var (layer, name, _) in Table) physics.SetLayerName(layer, name);
        foreach (var (layer, _, touches) in Table) physics.SetLayerTouches(layer, touches);
    }
}
