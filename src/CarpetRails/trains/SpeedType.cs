namespace CarpetRails.Trains;

/// <summary>The speed setting every train and wagon follows: normal, middle and fast.</summary>
public enum SpeedType
{
    x = 0,
    x2 = 1,
    x3 = 2,
}
