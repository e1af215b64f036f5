using CarpetRails.Track;

namespace CarpetRails.Trains;

/// <summary>
/// The body of a wagon: what another train's locomotive runs into. It gives the wagon's volume a contact
/// object, so that a locomotive hitting any car of another train stops every train; a wagon handles no
/// contact itself.
/// </summary>
public class TrainWagon : CollidableBase
{
    /// <summary>The train the wagon belongs to.</summary>
    public Train train;
}
