using CarpetRails.Engine;

namespace CarpetRails.Track;

// The offering side of connection-point picking that the joins above call. The reading of the pointer
// (the per-step input handling, ChooseConnectionPoint, HighlightFreeRails) comes with the picking itself.
public partial class RailManager
{
    public const string NoSuitablePointMessage = "Uygun bağlanılacak bir nokta yok";

    /// <summary>Offers the standing points for a re-join: the free points of the other kind on every other piece.</summary>
    public void HighlightRailsForExistingConnection()
    {
        bool wantOutputs = connectionChangingPoint.isInput;
        int count = 0;
        foreach (Rail s in rails)
        {
            if (s == connectingRail) continue;
            count += s.HighlightConnectionPoints(wantOutputs ? s.GetFreeOutputConnectionPoints() : s.GetFreeInputConnectionPoints());
        }
        if (count == 0)
        {
            lightManager?.OpenLights();
            DownlightRails();
            objectChooser?.CanChoose();
            Log.Info(NoSuitablePointMessage);
        }
        else
        {
            objectChooser?.CantChoose();
            startChoosePointForExistingConnection = true;
        }
        willStartChoosePointForExistingConnection = false;
    }

    /// <summary>Keeps lit the one free point that a loose piece would join if it were dropped now.</summary>
    public void HighlightClosestConnectionPoint(Rail r) => FindClosestFreePoint(r, downlightOthers: true)?.Highlight();

    /// <summary>Takes the highlight off every piece but the one being worked on.</summary>
    public void DownlightRails()
    {
        foreach (Rail s in rails)
            if (s != connectingRail) s.DownlightConnectionPoints();
    }
}
