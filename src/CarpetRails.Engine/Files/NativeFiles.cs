using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CarpetRails.Engine;

/// <summary>
/// The few calls of the C library that the platform's file classes do not offer with a result we can
/// check: flushing a file or a folder to the disk, hard links, and opening without waiting on a pipe.
/// Each answers a system error number (0 for success) or "not supported" where there is no C library.
/// </summary>
internal static class NativeFiles
{
    public const int NotSupported = -1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int OpenCall([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int FdCall(int fd);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int LinkCall([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    private static readonly Lazy<Calls> Loaded = new(Load);

    private sealed record Calls(OpenCall Open, FdCall Fsync, FdCall Close, LinkCall Link, int ReadOnlyNonBlocking);

    private static Calls Load()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return null;
        string[] names = OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "open", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "fsync", out IntPtr fsync)
                || !NativeLibrary.TryGetExport(lib, "close", out IntPtr close) || !NativeLibrary.TryGetExport(lib, "link", out IntPtr link))
                continue;
            // O_RDONLY | O_NONBLOCK | O_CLOEXEC: the numbers differ between the two families.
            int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;
            return new Calls(Marshal.GetDelegateForFunctionPointer<OpenCall>(open), Marshal.GetDelegateForFunctionPointer<FdCall>(fsync),
                Marshal.GetDelegateForFunctionPointer<FdCall>(close), Marshal.GetDelegateForFunctionPointer<LinkCall>(link), flags);
        }
        return null;
    }

    public static bool Available => Loaded.Value != null;

    /// <summary>Flushes an open file to the disk.</summary>
    public static int Sync(SafeFileHandle file)
    {
        Calls c = Loaded.Value;
        if (c == null) return NotSupported;
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return c.Fsync((int)file.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>Flushes a folder's entries (renames, new names) to the disk.</summary>
    public static int SyncFolder(string folder)
    {
        Calls c = Loaded.Value;
        if (c == null) return NotSupported;
        int fd = c.Open(folder, 0);
        if (fd < 0) return Marshal.GetLastPInvokeError();
        int result = c.Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        c.Close(fd);
        return result;
    }

    /// <summary>Gives an existing file a second name; fails when the new name exists.</summary>
    public static int Link(string existing, string newName)
    {
        Calls c = Loaded.Value;
        if (c == null) return NotSupported;
        return c.Link(existing, newName) == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    /// <summary>Opens for reading without blocking on a named pipe; null with the error number when it cannot.</summary>
    public static SafeFileHandle OpenReadNonBlocking(string path, out int error)
    {
        Calls c = Loaded.Value;
        error = NotSupported;
        if (c == null) return null;
        int fd = c.Open(path, c.ReadOnlyNonBlocking);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        error = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    public static string Describe(int error) => error == NotSupported ? "not supported here" : $"{Marshal.GetPInvokeErrorMessage(error)} (error {error})";
}
