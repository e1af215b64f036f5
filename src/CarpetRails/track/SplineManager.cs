using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Track;

/// <summary>
/// The routes of a piece: one set of control points under the piece's spline per pair of entry and exit
/// point. Exactly the points of the route in force are switched on; the piece's current output point is
/// that route's exit.
/// </summary>
public class SplineManager : Component
{
    /// <summary>One route of a piece: its control points, where it enters and leaves, and its marker.</summary>
    public struct BezierPointArray
    {
        public BezierPoint[] bezierPoints;
        public RailConnectionPoint start;
        public RailConnectionPoint end;
        public GameObject track;

        public BezierPointArray(BezierPoint[] bezierPoints, RailConnectionPoint start, RailConnectionPoint end, GameObject track)
        {
            this.bezierPoints = bezierPoints;
            this.start = start;
            this.end = end;
            this.track = track;
        }
    }

    public BezierSpline bezierSpline;
    public Rail rail;
    public List<BezierPointArray> bezierPointsList = new();
    public int bezierPointsListIndex;

    public BezierPointArray CurrentRoute => bezierPointsList[bezierPointsListIndex];

    /// <summary>Puts in force the route that runs from <paramref name="s"/> to <paramref name="e"/>.</summary>
    public void SetSpline(RailConnectionPoint s, RailConnectionPoint e)
    {
        HideTracks();
        for (int i = 0; i < bezierPointsList.Count; i++)
        {
            BezierPointArray route = bezierPointsList[i];
            bool match = route.start == s && route.end == e;
            SwitchPoints(route, match);
            if (!match) continue;
            ShowMarker(route);
            bezierPointsListIndex = i;
        }
        rail.currentOutputPoint = e;
        bezierSpline.Refresh();
    }

    /// <summary>Puts in force the next route in list order; after the last comes the first.</summary>
    public void SetNextSpline()
    {
        bezierPointsListIndex++;
        if (bezierPointsListIndex >= bezierPointsList.Count || bezierPointsListIndex < 0) bezierPointsListIndex = 0;
        HideTracks();
        for (int i = 0; i < bezierPointsList.Count; i++)
        {
            BezierPointArray route = bezierPointsList[i];
            bool inForce = i == bezierPointsListIndex;
            SwitchPoints(route, inForce);
            if (!inForce) continue;
            ShowMarker(route);
            rail.currentOutputPoint = route.end;
        }
        bezierSpline.Refresh();
    }

    /// <summary>Hides the markers of all routes. A route without a marker has nothing to hide.</summary>
    public void HideTracks()
    {
        for (int i = 0; i < bezierPointsList.Count; i++)
        {
            GameObject track = bezierPointsList[i].track;
            if (track != null) track.SetActive(false);
        }
    }

    /// <summary>Shows the marker of the route in force, on pieces with more than one route.</summary>
    public void ShowTrack()
    {
        if (bezierPointsList.Count <= 1) return;
        ShowMarker(bezierPointsList[bezierPointsListIndex]);
    }

    /// <summary>
    /// Authoring: adds a route whose control points run through <paramref name="nodes"/>, given in the local
    /// space of the spline's object. The first route added is the one in force; later ones start switched off.
    /// </summary>
    public BezierPointArray AddRoute(RailConnectionPoint start, RailConnectionPoint end, GameObject track, IReadOnlyList<PathNode> nodes)
    {
        int number = bezierPointsList.Count;
        BezierPoint[] points = BezierPathBuilder.AddSmoothPath(bezierSpline.Transform, $"Route{number}", nodes);
        var route = new BezierPointArray(points, start, end, track);
        bezierPointsList.Add(route);
        SwitchPoints(route, number == 0);
        if (track != null) track.SetActive(false);
        return route;
    }

    public BezierPointArray AddRoute(RailConnectionPoint start, RailConnectionPoint end, GameObject track, params PathNode[] nodes) =>
        AddRoute(start, end, track, (IReadOnlyList<PathNode>)nodes);

    private static void SwitchPoints(BezierPointArray route, bool on)
    {
        if (route.bezierPoints == null) return;
        foreach (BezierPoint p in route.bezierPoints)
            if (p != null) p.GameObject.SetActive(on);
    }

    private static void ShowMarker(BezierPointArray route)
    {
        if (route.track != null) route.track.SetActive(true);
    }
}
