using System.Runtime.InteropServices;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Whether a window can open here. The library ends or crashes the whole process inside window creation
/// when there is no display it can reach, so hosts ask first: on Linux and the other X11 systems this
/// opens a connection to the display named by DISPLAY and closes it again.
/// </summary>
public static class Display
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int InitThreads();

    public static bool IsAvailable(out string reason)
    {
        reason = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            reason = string.IsNullOrEmpty(wayland)
                ? "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): Carpet Rails needs a desktop session to open its window."
                : $"Only a Wayland display is set (WAYLAND_DISPLAY={wayland}); Carpet Rails opens its window through X11, so it needs XWayland and DISPLAY set.";
            return false;
        }
        string problem = ProbeX11();
        if (problem == null) return true;
        reason = $"The display DISPLAY={x11} cannot be opened ({problem}): Carpet Rails needs a desktop session it can reach to open its window.";
        return false;
    }

    /// <summary>Null when a connection to the X11 display opened, else why not.</summary>
    private static string ProbeX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 library libX11 is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            return "the X11 library libX11 is incomplete";
        // The window library turns on Xlib's thread support, which must come before any other Xlib call
        // of the process; the probe is the first, so it turns it on itself (a second call does nothing).
        if (NativeLibrary.TryGetExport(lib, "XInitThreads", out IntPtr init)) Marshal.GetDelegateForFunctionPointer<InitThreads>(init)();
        var openDisplay = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open);
        var closeDisplay = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close);
        // A display on an unreachable host can keep the connection attempt waiting; the game does not wait with it.
        var probe = Task.Run(() =>
        {
            IntPtr display = openDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            closeDisplay(display);
            return true;
        });
        if (!probe.Wait(ProbeTimeout)) return "no answer within five seconds";
        return probe.Result ? null : "no X server answers there";
    }
}
