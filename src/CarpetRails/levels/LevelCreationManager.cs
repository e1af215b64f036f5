using CarpetRails.Engine;

namespace CarpetRails.Levels;

// Narrow stand-in: only the kind the game screen holds. The level editor panel comes with the level editor.
public class LevelCreationManager : Component
{
}
