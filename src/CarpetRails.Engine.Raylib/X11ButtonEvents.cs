using System.Runtime.InteropServices;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons as the X server saw them, in order. The window's own polling
/// only reports whether a button is down when a frame begins, so a click shorter than a frame (a quick tap
/// on a touchpad, or any click during a slow frame) would be lost; these raw events keep it. They come
/// through a connection of our own to the X input extension; without X (Wayland, Windows, macOS) there are
/// none and the polling alone is used.
/// </summary>
internal sealed class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);

    /// <summary>The button (0 main, 1 right, 2 middle) and whether it went down, oldest first.</summary>
    public readonly List<(int button, bool down)> Events = new();
    private readonly List<(int button, bool down)> _arrived = new();

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener, or null where there is no X server with the input extension 2.</summary>
    public static X11ButtonEvents TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // From 2.1 on, raw events come whoever holds the pointer (the window grabs it while a button is down).
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0
                || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            IntPtr bits = Marshal.AllocHGlobal(3);
            Marshal.WriteByte(bits, 0, 0);
            Marshal.WriteByte(bits, 1, 1 << (XIRawButtonPress - 8));
            Marshal.WriteByte(bits, 2, 1 << (XIRawButtonRelease - 16));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            Marshal.FreeHGlobal(bits);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Puts into <see cref="Events"/> what arrived since the last call. The window reads the pointer's position
    /// once a frame, when its frame ends, so a whole click that came in after that, right behind a move of the
    /// mouse, would land where the pointer was before the move: such a click (and what follows it) is handed
    /// out a frame later, when the window has seen the move too. A press alone is handed out at once, so a
    /// drag starts where it was pressed.
    /// </summary>
    public void Read()
    {
        Events.Clear();
        Events.AddRange(_arrived);
        _arrived.Clear();
        if (_display == IntPtr.Zero) return;
        var fresh = new List<(int button, bool down)>();
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // The cookie of a generic event: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            int type = Marshal.ReadInt32(_event, 36);
            if (type is not (XIRawButtonPress or XIRawButtonRelease) || !XGetEventData(_display, _event)) continue;
            IntPtr data = Marshal.ReadIntPtr(_event, 48);
            // XIRawEvent: detail (the X button number) at 56.
            int xButton = Marshal.ReadInt32(data, 56);
            XFreeEventData(_display, _event);
            int button = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0) fresh.Add((button, type == XIRawButtonPress));
        }
        int firstClick = FirstWholeClick(fresh);
        if (firstClick < 0) Events.AddRange(fresh);
        else
        {
            Events.AddRange(fresh.Take(firstClick));
            _arrived.AddRange(fresh.Skip(firstClick));
        }
    }

    /// <summary>Where the first press that is released again within the list stands, or -1.</summary>
    private static int FirstWholeClick(List<(int button, bool down)> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            if (!events[i].down) continue;
            for (int j = i + 1; j < events.Count; j++)
                if (events[j].button == events[i].button && !events[j].down) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }
}
