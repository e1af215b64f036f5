using CarpetRails.Engine;

namespace CarpetRails.Track;

// Narrow stand-in: only the member a rail's contact rule calls. Moving a group of rails comes with rail editing.
public class RailMover : Component
{
    public bool moving;
    /// <summary>How often a member reported a contact during the drop check.</summary>
    public int childCollisions;

    public void ChildCollidedCallBack() => childCollisions++;
}
