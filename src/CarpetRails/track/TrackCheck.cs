using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Track;

/// <summary>
/// The check of the track before play: every free end of the track wears a small marker and the screen
/// counts them, pieces that no train can reach from its rail are shown faintly, and the first play of a
/// scene with open ends says where the trains will stop. The check is made again only when the track or
/// the trains change, never as a matter of course each frame.
/// </summary>
public class TrackCheck : Component
{
    public const float MarkerHeight = 0.55f;
    public const float FaintAlpha = 0.38f;
    public static readonly Color MarkerColour = Color.Hex("#FF5A3C");

    public RailManager railManager;
    public TrainManager trainManager;
    public GameUIManager uIManager;
    public History.BuildHistory history;
    /// <summary>The count on the game screen ("2 open ends"), with its background.</summary>
    public Text countText;
    public GameObject countBadge;

    private readonly List<RailConnectionPoint> _openEnds = new();
    private readonly HashSet<Rail> _unreachable = new();
    private readonly HashSet<Rail> _shownFaint = new();
    private readonly List<GameObject> _markers = new();
    private long _trackHash = long.MinValue;
    private bool _warned, _wasStarted, _shownBuilding;
    private int _shownChecks = -1;
    private Mesh _markerMesh;
    private Material _markerMaterial;

    public IReadOnlyList<RailConnectionPoint> OpenEnds => _openEnds;
    public IReadOnlyCollection<Rail> Unreachable => _unreachable;
    /// <summary>How many times the track has been checked; it grows with changes, not with frames.</summary>
    public int Checks { get; private set; }

    public static string CountText(int n) => n == 1 ? "1 open end" : $"{n} open ends";

    public static string PlayWarning(int n) =>
        $"{(n == 1 ? "The track has an open end" : $"The track has {n} open ends")}: a train that gets there stops (the red markers show where).";

    protected override void Start()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        trainManager ??= Objects.FindObjectOfType<TrainManager>();
        uIManager ??= Objects.FindObjectOfType<GameUIManager>();
        history ??= Objects.FindObjectOfType<History.BuildHistory>();
        _markerMesh = MeshPrimitives.Cone(0.4f, 0.9f, 16, "Open End Marker");
        _markerMaterial = new Material("Open End") { Color = MarkerColour, Lit = true };
        _markerMaterial.SetInt(Rail.GlowProperty, 2);
    }

    protected override void LateUpdate()
    {
        if (railManager == null) return;
        bool building = trainManager == null || !trainManager.isStarted;
        // While building, the history has just fingerprinted the whole built scene this frame; only during
        // an action (a piece on the pointer) or a run does the check look at the track itself.
        // While the trains run the track stands as it was checked.
        long hash = !building ? _trackHash
            : history != null && history.FingerprintFrame == Time.frameCount ? history.SceneFingerprint : TrackHash();
        if (hash != _trackHash)
        {
            _trackHash = hash;
            Check();
        }
        // Markers and faint pieces change only with a new check or when play starts or stops.
        if (Checks != _shownChecks || building != _shownBuilding)
        {
            _shownChecks = Checks;
            _shownBuilding = building;
            ShowFaint(building);
        }
        ShowMarkers(building);
        if (countBadge != null)
        {
            bool show = building && _openEnds.Count > 0;
            if (countBadge.ActiveSelf != show) countBadge.SetActive(show);
        }
        bool started = !building;
        if (started && !_wasStarted && !_warned && _openEnds.Count > 0)
        {
            _warned = true;
            uIManager?.TellPlayer(PlayWarning(_openEnds.Count));
        }
        _wasStarted = started;
    }

    /// <summary>Finds the open ends and the pieces no train reaches.</summary>
    public void Check()
    {
        Checks++;
        _openEnds.Clear();
        List<Rail> rails = railManager.rails;
        foreach (Rail r in rails)
        {
            if (r == null || r.IsDestroyed) continue;
            foreach (RailConnectionPoint p in r.connectionPoints)
            {
                if (p.connectedPoint == null) _openEnds.Add(p);
            }
        }
        if (countText != null) countText.Content = CountText(_openEnds.Count);

        _unreachable.Clear();
        List<Train> trains = trainManager?.trains;
        if (trains == null || trains.Count == 0) return;
        var reached = new HashSet<Rail>();
        var queue = new Queue<(Rail rail, RailConnectionPoint entry)>();
        foreach (Train t in trains)
        {
            if (t == null || t.IsDestroyed || t.rail == null) continue;
            queue.Enqueue((t.rail, null));
        }
        var seen = new HashSet<RailConnectionPoint>();
        while (queue.Count > 0)
        {
            var (rail, entry) = queue.Dequeue();
            if (rail == null || rail.IsDestroyed) continue;
            reached.Add(rail);
            // A train runs from the point it came in by along any route that starts there, whichever way
            // the switch is set, and leaves by that route's end onto the piece joined there.
            foreach (var route in Routes(rail))
            {
                if (entry != null && route.start != entry) continue;
                RailConnectionPoint next = route.end?.connectedPoint;
                if (next?.rail == null || !seen.Add(next)) continue;
                queue.Enqueue((next.rail, next));
            }
        }
        foreach (Rail r in rails)
        {
            if (r != null && !r.IsDestroyed && !reached.Contains(r)) _unreachable.Add(r);
        }
    }

    private static IEnumerable<SplineManager.BezierPointArray> Routes(Rail r) =>
        r.splineManager != null ? r.splineManager.bezierPointsList : Enumerable.Empty<SplineManager.BezierPointArray>();

    private void ShowMarkers(bool building)
    {
        int shown = building ? _openEnds.Count : 0;
        while (_markers.Count < shown) _markers.Add(NewMarker());
        for (int i = 0; i < _markers.Count; i++)
        {
            GameObject m = _markers[i];
            bool on = i < shown;
            if (m.ActiveSelf != on) m.SetActive(on);
            if (!on) continue;
            Vector3 at = _openEnds[i].point + Vector3.UnitY * MarkerHeight;
            if (m.Transform.Position != at) m.Transform.Position = at;
        }
    }

    private GameObject NewMarker()
    {
        var go = new GameObject("Open End Marker");
        go.Transform.SetParent(Transform, false);
        // Point down, a pin stuck in the end of the track.
        go.Transform.Rotation = Rotations.Euler(180f, 0f, 0f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = _markerMesh;
        renderer.SharedMaterial = _markerMaterial;
        renderer.CastShadows = false;
        return go;
    }

    private void ShowFaint(bool building)
    {
        foreach (Rail r in _shownFaint.ToArray())
        {
            if (building && _unreachable.Contains(r) && !r.IsDestroyed) continue;
            SetFaint(r, false);
            _shownFaint.Remove(r);
        }
        if (!building) return;
        foreach (Rail r in _unreachable)
        {
            if (_shownFaint.Add(r)) SetFaint(r, true);
        }
    }

    private static void SetFaint(Rail r, bool faint)
    {
        if (r == null || r.IsDestroyed || r.mesh == null) return;
        foreach (Material m in r.mesh.Materials)
        {
            if (m == null) continue;
            Color c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, faint ? FaintAlpha : 1f);
        }
    }

    /// <summary>A fingerprint of the track and of where the trains stand, made without allocating.</summary>
    private long TrackHash()
    {
        var h = new HashCode();
        List<Rail> rails = railManager.rails;
        h.Add(rails.Count);
        for (int i = 0; i < rails.Count; i++)
        {
            Rail r = rails[i];
            if (r == null || r.IsDestroyed) continue;
            h.Add(r.index);
            h.Add(r.Transform.Position);
            h.Add(r.Transform.Rotation);
            h.Add(r.Transform.LocalScale);
            RailConnectionPoint[] points = r.connectionPoints;
            for (int p = 0; p < points.Length; p++) h.Add(points[p].connectedPoint != null ? points[p].connectedPoint.GetHashCode() : 0);
        }
        List<Train> trains = trainManager?.trains;
        if (trains != null)
        {
            h.Add(trains.Count);
            for (int i = 0; i < trains.Count; i++) h.Add(trains[i]?.rail?.index ?? 0u);
        }
        return h.ToHashCode();
    }
}
