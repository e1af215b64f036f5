namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Whether a window can open here. The library ends the whole process inside window creation when there
/// is no display, so hosts ask first.
/// </summary>
public static class Display
{
    public static bool IsAvailable(out string reason)
    {
        reason = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): Carpet Rails needs a desktop session to open its window.";
        return false;
    }
}
