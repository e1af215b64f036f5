using CarpetRails.Engine;

namespace CarpetRails.Levels;

/// <summary>One indicator of the collectable row: its taken and not-taken pictures.</summary>
public class CollectableUIObject : Component
{
    public GameObject fill;
    public GameObject empty;

    /// <summary>Shows the taken picture; the not-taken one stays on beneath it.</summary>
    public void Fill()
    {
        fill?.SetActive(true);
        empty?.SetActive(true);
    }
}
