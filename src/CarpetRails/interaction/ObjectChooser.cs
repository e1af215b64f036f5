using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Interaction;

// Narrow stand-in: only the members the track code calls. Choosing by pointer, glow and groups come with object selection.
public class ObjectChooser : Component
{
    public float maxDistance = 100f;
    public int choosenLayers;
    public bool choosing = true;
    public InteractibleBase choosenObject;

    public void Choose(GameObject obj) => choosenObject = obj?.GetComponent<InteractibleBase>();

    public void Unchoose() => choosenObject = null;

    public void CanChoose() => choosing = true;

    public void CantChoose() => choosing = false;
}
