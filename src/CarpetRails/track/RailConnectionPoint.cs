using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Track;

/// <summary>
/// One end of a rail piece where another piece can be joined: an input (trains enter here) or an output
/// (trains leave here), the point it is joined to, and the turn the joining geometry needs.
/// </summary>
public class RailConnectionPoint : Component
{
    public Rail rail;
    public RailConnectionPoint connectedPoint;
    public bool hasConnectedRail;
    /// <summary>Degrees about the vertical between the piece's heading and the direction of travel here.</summary>
    public float extraAngle;
    public bool isInput;
    public bool isHighlighted;
    /// <summary>The marker shown while the point is offered to the player.</summary>
    public GameObject highlightObj;

    /// <summary>World position; setting it moves the point's object and whatever hangs under it.</summary>
    public Vector3 point
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void Highlight()
    {
        highlightObj?.SetActive(true);
        isHighlighted = true;
    }

    public void Downlight()
    {
        highlightObj?.SetActive(false);
        isHighlighted = false;
    }

    /// <summary>One-sided: the partner is not touched.</summary>
    public void SetConnection(RailConnectionPoint rcp)
    {
        connectedPoint = rcp;
        hasConnectedRail = true;
    }
}
