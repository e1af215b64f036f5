namespace CarpetRails.Trains;

/// <summary>What a walker does when it reaches an end of its spline.</summary>
public enum TravelMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
