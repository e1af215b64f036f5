namespace CarpetRails.Interaction;

/// <summary>What a placement carries; stored as a 32-bit integer.</summary>
public enum PlacementType
{
    Rail = 0,
    Env = 1,
    RailSystem = 2,
    Collectable = 3,
}
