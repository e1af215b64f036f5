using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>Behind the change-route button: moves the chosen piece on to its next route.</summary>
public class RailWayChooser : Component
{
    public void ChangeRailway(Rail rail) => rail.splineManager.SetNextSpline();
}
