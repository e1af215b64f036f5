using CarpetRails.Engine;

namespace CarpetRails.Data;

// Narrow stand-in: its presence marks the entrance scene, whose own train runs by itself. The menus come
// with the entrance issue.
public class EntranceUI : Component
{
}
