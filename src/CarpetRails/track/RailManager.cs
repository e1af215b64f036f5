using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.UI;

namespace CarpetRails.Track;

/// <summary>
/// The track-building controller of a game scene: keeps every rail piece with its id, makes new pieces
/// from templates and joins pieces through their connection points. Joining moves the arriving piece so
/// that its point sits exactly on the standing point and turns it so that the track runs on.
/// </summary>
public partial class RailManager : Component, IGestureConsumer
{
    public const string WrongTemplateMessage = "Attached wrong object to Rail button";
    public const string NoFreePointMessage = "Bağlanılacak bir nokta yok";
    public const string NoPointToChooseMessage = "Seçebileceğin bir nokta yok";
    public const string PlacingSound = "ObjectPlacing";
    /// <summary>What the player reads when a new piece finds no free end on the chosen one (a closed loop, a joined buffer stop).</summary>
    public const string NoFreePointNotice = "Nothing joined: every end of the chosen piece is taken. Choose a piece with a free end";
    /// <summary>What the player reads when the new piece has no end of the kind the free end needs.</summary>
    public const string NoFittingEndNotice = "Nothing joined: this piece has no end that fits there";
    /// <summary>A new falling piece follows the pointer this high above the surface, so that its low end can meet the carpet.</summary>
    public const float FallingRailHoverHeight = 3f;

    public GameUIManager uIManager;
    public ObjectChooser objectChooser;
    public LightManager lightManager;
    public PlaygroundManager playgroundManager;
    public ObjectPlacementManager placementManager;
    public CameraManager cameraManager;

    public Rail connectingRail;
    public Rail newCreatedRail;
    public RailConnectionPoint connectingPoint;
    public RailConnectionPoint connectionChangingPoint;
    /// <summary>The moving point of the last re-join (a point, despite the name).</summary>
    public RailConnectionPoint lastEditedRail;
    public Vector3 lastEditedRailPos;
    public Vector3 lastEditedRailAngle;

    // Scene settings; the scenes take them from RailSceneSettings.
    public float railHeight;
    public float connectCollidingPointsDistance = 0.5f;
    public float autoConnectRailRange = 6f;

    public bool startChoosePointForConnection;
    public bool startChoosePointForExistingConnection;
    public bool willStartChoosePointForExistingConnection;
    public bool mouseReleased;

    public int floorLimit;
    public float firstFloorY;
    public float secondFloorY;
    public float thirdFloorY;
    public float heightLimit;
    public float rotateAngle = 90f;
    public List<Rail> rails = new();
    /// <summary>The last id given out by <see cref="AddRail(Rail)"/>.</summary>
    public uint nextIndex;

    protected override void Start()
    {
        cameraManager = Objects.FindObjectOfType<CameraManager>();
        uIManager = Objects.FindObjectOfType<GameUIManager>();
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        lightManager = Objects.FindObjectOfType<LightManager>();
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        objectChooser = Objects.FindObjectOfType<ObjectChooser>();
    }

    // ----- the rail list

    public void AddRail(Rail r)
    {
        rails.Add(r);
        nextIndex++;
        r.index = nextIndex;
        r.GameObject.Name = r.GameObject.Name + "_" + nextIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AddRail(Rail r, uint id)
    {
        rails.Add(r);
        r.index = id;
    }

    public void RemoveRail(Rail r)
    {
        SelectConnectedRail(r);
        rails.Remove(r);
    }

    public List<Rail> GetRails() => rails;

    /// <summary>Registers every piece in the scene, without asking whether it is registered already.</summary>
    public void AddCreatedRails() => rails.AddRange(Objects.FindObjectsOfType<Rail>());

    // ----- joins started by the player

    /// <summary>A new piece from <paramref name="nextRail"/> joined to the chosen piece at one of its free points.</summary>
    public void NewRailConnection(Rail r, Template nextRail, int _cost)
    {
        // A template is a recipe: only a copy tells whether it makes a rail. The copy becomes the new piece.
        GameObject copy = nextRail == null ? null : Objects.Instantiate(nextRail);
        Rail created = copy?.GetComponent<Rail>();
        if (created == null)
        {
            if (copy != null) Objects.DestroyImmediate(copy);
            Log.Error(WrongTemplateMessage);
            return;
        }
        connectingRail = r;
        RailConnectionPoint[] free = r.GetFreeConnectionPoints();
        if (free.Length == 0)
        {
            Objects.DestroyImmediate(copy);
            Log.Info(NoFreePointMessage);
            // The rail button set the lock for a join that cannot begin: without letting go here, delete,
            // flip and the bar would stay dead until the next click on the carpet.
            connectingRail = null;
            ReleaseLock();
            uIManager?.TellPlayer(NoFreePointNotice);
            return;
        }
        if (free.Length >= 2)
        {
            objectChooser?.CantChoose();
            r.HighlightConnectionPoints();
            lightManager?.CloseLights();
            startChoosePointForConnection = true;
            PrepareNewRail(created, _cost);
            return;
        }
        connectingPoint = free[0];
        PrepareNewRail(created, _cost);
        Connect();
    }

    private void PrepareNewRail(Rail created, int _cost)
    {
        newCreatedRail = created;
        created.cost = _cost;
        created.HideObject();
        created.DisableColliders();
        created.creationTime = Time.time;
    }

    /// <summary>A new loose piece that follows the pointer; it joins the nearest free point in reach when dropped.</summary>
    public void CreateFloatingRail(Template r, int _cost)
    {
        Rail rail = Objects.Instantiate(r)?.GetComponent<Rail>();
        if (rail == null)
        {
            Log.Error(WrongTemplateMessage);
            return;
        }
        rail.DisableColliders();
        rail.creationTime = Time.time;
        rail.cost = _cost;
        AddRail(rail);
        if (rail.floorAdder == -1) placementManager?.PlaceMe(rail.GameObject, PlacementType.Rail, FallingRailHoverHeight);
        else placementManager?.PlaceMe(rail.GameObject, PlacementType.Rail, false);
    }

    /// <summary>Starts moving a placed piece by one of its points to a point of another piece.</summary>
    public void ExistingRailConnection(Rail firstRail)
    {
        connectingRail = firstRail;
        RailConnectionPoint[] all = firstRail.GetConnectionPoints();
        if (all.Length >= 2)
        {
            objectChooser?.CantChoose();
            firstRail.HighlightConnectionPoints(all);
            firstRail.CleanConnections();
            lightManager?.CloseLights();
            willStartChoosePointForExistingConnection = true;
            startChoosePointForConnection = true;
        }
        else if (all.Length == 1)
        {
            connectionChangingPoint = all[0];
            lightManager?.CloseLights();
            HighlightRailsForExistingConnection();
        }
        else
        {
            Log.Info(NoPointToChooseMessage);
            connectingRail = null;
            ReleaseLock();
        }
    }

    /// <summary>Finishes every pick-based join: brings the arriving piece to <see cref="connectingPoint"/>.</summary>
    internal void Connect()
    {
        RailConnectionPoint a = connectingPoint;
        RailConnectionPoint m = connectionChangingPoint;
        if (m == null && newCreatedRail != null)
        {
            m = a.isInput ? First(newCreatedRail.GetOutputConnectionPoints()) : First(newCreatedRail.GetInputConnectionPoints());
            if (m != null) AddRail(newCreatedRail);
        }
        if (m == null)
        {
            // The new piece has no end of the kind this point needs (a buffer stop before an input):
            // nothing can be laid here, so the hidden piece goes and its price goes back.
            newCreatedRail?.Destroy();
            FinishConnect(playSound: false);
            uIManager?.TellPlayer(NoFittingEndNotice);
            return;
        }
        Rail arriving = m.rail;
        a.connectedPoint = m;
        a.hasConnectedRail = true;
        RailConnection(a, out int order);
        TurnArrivingPiece(a, m);
        ConnectCollidingPoints();
        RailHierarchy.Restore(m, order);

        if (arriving.IsBeingRemoved)
        {
            // The height check of the distance join removed it (it rose above the height limit); its
            // points are free again, so the floor check would wave it through: it is neither shown nor chosen.
        }
        else if (!IsOnCarpet(m.Transform))
        {
            arriving.Destroy();
        }
        else if (arriving.FloorControl())
        {
            if (newCreatedRail != null)
            {
                newCreatedRail.ShowObject();
                newCreatedRail.ActivateColliders();
            }
            objectChooser?.Choose(arriving.GameObject);
        }
        FinishConnect(playSound: true);
    }

    private void FinishConnect(bool playSound)
    {
        objectChooser?.CanChoose();
        if (playSound) AudioManager.instance?.Play(PlacingSound);
        ReleaseLock();
        connectingRail = null;
        newCreatedRail = null;
        connectingPoint = null;
        connectionChangingPoint = null;
    }

    private void ReleaseLock()
    {
        if (uIManager != null) uIManager.buttonLock = false;
    }

    private static RailConnectionPoint First(RailConnectionPoint[] points) => points.Length > 0 ? points[0] : null;

    private bool IsOnCarpet(Transform t) => playgroundManager?.playground == null || playgroundManager.playground.CheckInPlayground(t);

    // ----- geometry of a join

    /// <summary>
    /// Brings the piece of the standing point's partner onto the standing point: the two are joined both ways
    /// and the piece, hung from its point, is moved there. The caller restores the order afterwards.
    /// </summary>
    private static void RailConnection(RailConnectionPoint a, out int order)
    {
        RailConnectionPoint m = a.connectedPoint;
        m.connectedPoint = a;
        m.hasConnectedRail = true;
        RailHierarchy.HangPieceFrom(m, out order);
        m.point = a.point;
    }

    /// <summary>
    /// Turns the arriving piece so that the track runs on: at an input of the standing piece the arriving
    /// output's own angle is taken off; at an output the standing output's angle is added.
    /// </summary>
    private static void TurnArrivingPiece(RailConnectionPoint standing, RailConnectionPoint moving)
    {
        Vector3 e = standing.rail.Transform.EulerAngles;
        float yaw = standing.isInput ? e.Y - moving.extraAngle : e.Y + standing.extraAngle;
        moving.Transform.Rotation = Rotations.Euler(e.X, yaw, e.Z);
    }

    /// <summary>The nearest-point join of a dropped loose piece.</summary>
    public void ConnectClosestRailInRange(Rail r)
    {
        RailConnectionPoint candidate = FindClosestFreePoint(r);
        if (candidate == null) return;
        RailConnectionPoint m = candidate.isInput ? First(r.GetFreeOutputConnectionPoints()) : First(r.GetFreeInputConnectionPoints());
        // Without a free end of the opposite kind the piece stays where it was dropped.
        if (m == null) return;
        candidate.connectedPoint = m;
        candidate.hasConnectedRail = true;
        RailConnection(candidate, out int order);
        TurnArrivingPiece(candidate, m);
        RailHierarchy.Restore(m, order);
        ConnectCollidingRailPoints(r);
        // A piece the height check of the distance join removed is not chosen.
        if (r.IsBeingRemoved) return;
        if (!IsOnCarpet(r.Transform)) r.Destroy();
        else if (r.FloorControl()) objectChooser?.Choose(r.GameObject);
    }

    /// <summary>The free point of another piece nearest to any free point of <paramref name="r"/>, within reach.</summary>
    internal RailConnectionPoint FindClosestFreePoint(Rail r, bool downlightOthers = false)
    {
        RailConnectionPoint candidate = null;
        float best = 0f;
        // Runs in every physics step while a loose piece follows the pointer: the free points are read off
        // the point arrays directly rather than copied out.
        foreach (RailConnectionPoint p in r.connectionPoints)
        {
            if (p.connectedPoint != null) continue;
            Vector3 from = p.point;
            foreach (Rail s in rails)
            {
                if (s == r) continue;
                foreach (RailConnectionPoint q in s.connectionPoints)
                {
                    if (q.connectedPoint != null) continue;
                    if (downlightOthers) q.Downlight();
                    float d = Vector3.Distance(from, q.point);
                    if (d < autoConnectRailRange && (candidate == null || best > d))
                    {
                        candidate = q;
                        best = d;
                    }
                }
            }
        }
        return candidate;
    }

    /// <summary>Joins the standing point to the changing point's piece without turning it or checking anything.</summary>
    private void ConnectTwoPoints(RailConnectionPoint standingPoint, RailConnectionPoint changingPoint)
    {
        standingPoint.connectedPoint = changingPoint;
        standingPoint.hasConnectedRail = true;
        RailConnection(standingPoint, out int order);
        RailHierarchy.Restore(changingPoint, order);
    }

    private void ConnectCollidingPoints() =>
        ConnectCollidingRailPoints(connectionChangingPoint != null ? connectionChangingPoint.rail : newCreatedRail);

    /// <summary>Joins every free point of <paramref name="r"/> that lies on a free point of another piece.</summary>
    public void ConnectCollidingRailPoints(Rail r)
    {
        foreach (RailConnectionPoint p in r.GetFreeConnectionPoints())
        {
            Vector3 at = p.point;
            foreach (Rail s in rails)
            {
                if (s == r) continue;
                // Runs for every piece a slot or level lays, against every piece before it: the free points
                // are read off the point arrays in place rather than copied out.
                RailConnectionPoint hit = null;
                foreach (RailConnectionPoint q in s.connectionPoints)
                {
                    if (q.connectedPoint != null) continue;
                    if (Vector3.DistanceSquared(at, q.point) < connectCollidingPointsDistance * connectCollidingPointsDistance) { hit = q; break; }
                }
                if (hit == null) continue;
                p.connectedPoint = hit;
                p.hasConnectedRail = true;
                hit.connectedPoint = p;
                hit.hasConnectedRail = true;
                break;
            }
        }
        r.ManualFloorControl();
    }
}
