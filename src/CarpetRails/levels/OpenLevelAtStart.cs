using CarpetRails.Engine;

namespace CarpetRails.Levels;

/// <summary>
/// Opens a level as soon as the entrance menu has started: the menu's start clears what a building scene would
/// pick up, so the level must be asked for after it (this object is made after the menu, so it starts after it).
/// </summary>
public class OpenLevelAtStart : Component
{
    public int number;

    protected override void Start()
    {
        if (!LevelLauncher.Open(number, out string refusal)) Log.Warning(refusal);
        Objects.Destroy(GameObject);
    }
}
