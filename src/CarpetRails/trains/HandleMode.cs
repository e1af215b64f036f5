namespace CarpetRails.Trains;

/// <summary>How the two handles of a control point were tied together when the path was shaped.</summary>
public enum HandleMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}
