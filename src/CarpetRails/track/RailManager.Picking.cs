using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Platform;

namespace CarpetRails.Track;

// Connection-point picking: the points that may be picked are shown with the main light off, the next
// click or touch on the scene takes the offered point nearest to where the pointer ray lands, and the
// join is finished by Connect. The presses and lifts come from the scene's pointer pipeline, in the
// physics step; a press over the interface never reaches here.
public partial class RailManager
{
    public const string NoSuitablePointMessage = "Uygun bağlanılacak bir nokta yok";
    public const string NoSuitablePointNotice = "Nothing joined: no other piece has a free end that fits";

    // ----- the pointer

    private bool Picking => startChoosePointForConnection || startChoosePointForExistingConnection;

    /// <summary>
    /// While a pick is pending every fresh press on the scene is the picking's, in the physics step the
    /// pointer pipeline hands it to; the rest of that stroke comes here too, so the click that picks is not
    /// also a choice. The pipeline marks every lift of the pointer in <see cref="mouseReleased"/>.
    /// </summary>
    bool IGestureConsumer.Take(in Gesture gesture)
    {
        if (!Picking || gesture.Kind != GestureKind.Press) return false;
        if (Application.IsDesktop) PC_FixedUpdate(gesture);
        else if (Application.IsAndroid) Android_FixedUpdate(gesture);
        return true;
    }

    private void PC_FixedUpdate(in Gesture press) => PickStep(press.Position);

    private void Android_FixedUpdate(in Gesture touch) => PickStep(touch.Position);

    private void PickStep(Vector2 pointer)
    {
        if (!Picking) return;
        if (startChoosePointForConnection && mouseReleased && PointerHit(pointer, out Vector3 h)) PickOwnPoint(h);
        if (startChoosePointForExistingConnection && mouseReleased && PointerHit(pointer, out Vector3 s)) PickStandingPoint(s);
    }

    /// <summary>
    /// Where the pointer ray lands: on what the chooser may hit (the flyers aside), or on the carpet, so that a
    /// click on the carpet beside a lit point picks it. What is hit does not matter, only where.
    /// </summary>
    private bool PointerHit(Vector2 pointer, out Vector3 point)
    {
        point = default;
        float length = objectChooser != null ? objectChooser.maxDistance : 100f;
        int layers = (objectChooser != null ? objectChooser.choosenLayers : GameLayers.ChoosingMask)
                     | (placementManager != null ? placementManager.placementLayer : GameLayers.PlacementMask);
        // A cloud or balloon drifting through the view would put the landing point up in the air.
        layers &= ~(1 << GameLayers.Flyer);
        if (!TouchUtility.CastPointerRay(cameraManager, pointer, length, layers, out RaycastHit hit)) return false;
        point = hit.Point;
        return true;
    }

    /// <summary>The first pick: the point of the chosen piece that a new piece joins, or the point of a piece being re-joined that moves.</summary>
    private void PickOwnPoint(Vector3 h)
    {
        mouseReleased = false;
        connectingRail.DownlightConnectionPoints();
        if (willStartChoosePointForExistingConnection)
        {
            // After ExistingRailConnection all of its points are free.
            connectionChangingPoint = Nearest(h, connectionChangingPoint, connectingRail.GetConnectionPoints());
            startChoosePointForConnection = false;
            HighlightRailsForExistingConnection();
            return;
        }
        lightManager?.OpenLights();
        connectingPoint = Nearest(h, connectingPoint, connectingRail.GetFreeConnectionPoints());
        startChoosePointForConnection = false;
        Connect();
    }

    /// <summary>The second pick of a re-join: the point of another piece that the moving point is brought to.</summary>
    private void PickStandingPoint(Vector3 h)
    {
        RailConnectionPoint standing = connectingPoint;
        foreach (Rail s in rails)
            if (s != connectingRail) standing = Nearest(h, standing, CandidatesFor(connectionChangingPoint, s));
        // The offered points went away meanwhile (a piece removed by a contact): the pick stays pending.
        if (standing == null) return;
        DownlightRails();
        lightManager?.OpenLights();
        connectingPoint = standing;

        // What the undo of this re-join puts back.
        lastEditedRail = connectionChangingPoint;
        lastEditedRailPos = connectionChangingPoint.point;
        lastEditedRailAngle = connectionChangingPoint.Transform.EulerAngles;
        connectionChangingPoint.rail.lastEditTime = Time.time;

        startChoosePointForExistingConnection = false;
        Connect();
    }

    /// <summary>
    /// The nearest rule: the result starts as <paramref name="current"/> and a candidate replaces it only when
    /// strictly nearer to <paramref name="h"/>, so of equally near points the first met stays. No distance limit.
    /// </summary>
    private static RailConnectionPoint Nearest(Vector3 h, RailConnectionPoint current, RailConnectionPoint[] candidates)
    {
        RailConnectionPoint result = current;
        foreach (RailConnectionPoint c in candidates)
            if (result == null || Vector3.Distance(h, result.point) > Vector3.Distance(h, c.point)) result = c;
        return result;
    }

    // ----- offering points

    /// <summary>Offers the standing points for a re-join: the free points of the other kind on every other piece.</summary>
    public void HighlightRailsForExistingConnection()
    {
        // A piece with a single point (a buffer stop) is not separated when its re-join starts; its old
        // partner lets go here, as the partners of longer pieces do, so that no one-sided join is left behind.
        if (connectionChangingPoint.connectedPoint != null) connectionChangingPoint.rail.CleanConnections();
        int count = 0;
        foreach (Rail s in rails)
            if (s != connectingRail) count += s.HighlightConnectionPoints(CandidatesFor(connectionChangingPoint, s));
        if (count == 0)
        {
            lightManager?.OpenLights();
            DownlightRails();
            objectChooser?.CanChoose();
            Log.Info(NoSuitablePointMessage);
            // The re-join is over: a later join must not take this piece's point for its moving point, and
            // the game screen's buttons must work again.
            connectingRail = null;
            connectionChangingPoint = null;
            if (uIManager != null) uIManager.buttonLock = false;
            uIManager?.TellPlayer(NoSuitablePointNotice);
        }
        else
        {
            objectChooser?.CantChoose();
            startChoosePointForExistingConnection = true;
        }
        willStartChoosePointForExistingConnection = false;
    }

    /// <summary>Offers every free point that may be joined to <paramref name="startPoint"/> (every free point at all when it is none).</summary>
    public void HighlightFreeRails(RailConnectionPoint startPoint)
    {
        DownlightRails();
        int count = 0;
        foreach (Rail s in rails)
        {
            if (startPoint == null) count += s.HighlightConnectionPoints();
            else if (s != startPoint.rail) count += s.HighlightConnectionPoints(CandidatesFor(startPoint, s));
        }
        if (count == 0)
        {
            lightManager?.OpenLights();
            DownlightRails();
            objectChooser?.CanChoose();
            Log.Info(NoSuitablePointMessage);
        }
        else objectChooser?.CantChoose();
    }

    /// <summary>The free point under the mouse that may be joined to <paramref name="startPoint"/>, by the nearest rule; none when the ray hits nothing.</summary>
    public RailConnectionPoint ChooseConnectionPoint(RailConnectionPoint startPoint)
    {
        if (!PointerHit(TouchUtility.MousePosition(), out Vector3 h)) return null;
        RailConnectionPoint result = null;
        foreach (Rail s in rails)
        {
            if (startPoint == null) result = Nearest(h, result, s.GetFreeConnectionPoints());
            else if (s != startPoint.rail) result = Nearest(h, result, CandidatesFor(startPoint, s));
        }
        return result;
    }

    /// <summary>The free points of a piece that a point may be joined to: outputs for an input, inputs for an output.</summary>
    private static RailConnectionPoint[] CandidatesFor(RailConnectionPoint startPoint, Rail s) =>
        startPoint.isInput ? s.GetFreeOutputConnectionPoints() : s.GetFreeInputConnectionPoints();

    /// <summary>Keeps lit the one free point that a loose piece would join if it were dropped now.</summary>
    public void HighlightClosestConnectionPoint(Rail r) => FindClosestFreePoint(r, downlightOthers: true)?.Highlight();

    /// <summary>Takes the highlight off every piece but the one being worked on.</summary>
    public void DownlightRails()
    {
        foreach (Rail s in rails)
            if (s != connectingRail) s.DownlightConnectionPoints();
    }
}
