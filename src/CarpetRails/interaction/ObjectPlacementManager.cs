using CarpetRails.Engine;

namespace CarpetRails.Interaction;

// Narrow stand-in: only the members the track code calls. Following the pointer and dropping come with object placement.
public class ObjectPlacementManager : Component
{
    public bool isPlacing;
    public PlacementType placementType;
    public GameObject placingObject;
    public float height;
    public bool waitMouseClick;

    public void PlaceMe(GameObject obj, PlacementType type, bool _waitMouseClick)
    {
        placingObject = obj;
        placementType = type;
        waitMouseClick = _waitMouseClick;
        isPlacing = true;
    }

    public void PlaceMe(GameObject obj, PlacementType type, float _height)
    {
        placingObject = obj;
        placementType = type;
        height = _height;
        isPlacing = true;
    }
}
