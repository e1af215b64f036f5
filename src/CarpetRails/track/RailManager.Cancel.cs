using CarpetRails.Engine;

namespace CarpetRails.Track;

// Giving up a pick: the player changed their mind while points were offered.
public partial class RailManager
{
    /// <summary>Points are offered and the next click or touch picks one.</summary>
    public bool IsPicking => startChoosePointForConnection || startChoosePointForExistingConnection;

    /// <summary>
    /// Ends a pick without joining anything: the offered points go dark and the light comes back, a new piece
    /// that was waiting to be laid goes (its price back), a piece being re-joined takes its old partners back
    /// where its ends still lie on them, and the chosen piece stays chosen.
    /// </summary>
    public void CancelPicking()
    {
        if (!IsPicking) return;
        Rail chosen = connectingRail;
        Rail moving = connectionChangingPoint?.rail ?? chosen;
        bool newPiece = newCreatedRail != null;
        chosen?.DownlightConnectionPoints();
        DownlightRails();
        lightManager?.OpenLights();
        startChoosePointForConnection = false;
        startChoosePointForExistingConnection = false;
        willStartChoosePointForExistingConnection = false;
        newCreatedRail?.Destroy();
        // A re-join lets go of the piece's partners when it starts; nothing moved, so they meet again.
        if (!newPiece && moving != null && !moving.IsDestroyed) ConnectCollidingRailPoints(moving);
        FinishConnect(playSound: false);
        if (chosen != null && !chosen.IsDestroyed) objectChooser?.Choose(chosen.GameObject);
    }
}
