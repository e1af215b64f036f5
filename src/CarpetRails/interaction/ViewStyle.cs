namespace CarpetRails.Interaction;

/// <summary>Which camera shows the scene; stored as a 32-bit integer.</summary>
public enum ViewStyle
{
    RTS = 0,
    TRAINVIEW = 1,
    IZO = 2,
    FREEFLY = 3,
}
