namespace CarpetRails.Trains;

/// <summary>How a walker turns the object it carries.</summary>
public enum LookAtMode
{
    None = 0,
    Forward = 1,
    SplineExtraData = 2,
}
