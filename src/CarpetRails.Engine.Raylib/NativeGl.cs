using System.Runtime.InteropServices;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// The OpenGL calls the binding does not reach: clearing only the depth buffer, for cameras that draw over
/// the picture of the camera before them (glClear is part of every desktop OpenGL library), and copying
/// one framebuffer into another (the library's own blit, which the binding declares without arguments).
/// </summary>
internal static partial class NativeGl
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies the read framebuffer's rectangle into the draw framebuffer's (nearest texels).</summary>
    public static void Blit(int width, int height, int bufferMask) => RlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, bufferMask);

    private const uint DepthBufferBit = 0x00000100;
    private const uint RendererString = 0x1F01, VersionString = 0x1F02;
    private delegate void ClearFn(uint mask);
    private delegate IntPtr GetStringFn(uint name);
    private static ClearFn _clear;
    private static GetStringFn _getString;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glClear", out IntPtr fn)) continue;
            _clear = Marshal.GetDelegateForFunctionPointer<ClearFn>(fn);
            if (NativeLibrary.TryGetExport(lib, "glGetString", out IntPtr gs)) _getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(gs);
            break;
        }
    }

    /// <summary>The OpenGL driver's name and version, for the log; needs the window's context.</summary>
    public static string Renderer()
    {
        Look();
        if (_getString == null) return "unknown";
        string renderer = Marshal.PtrToStringUTF8(_getString(RendererString)) ?? "unknown";
        string version = Marshal.PtrToStringUTF8(_getString(VersionString));
        return version != null ? $"{renderer}, OpenGL {version}" : renderer;
    }

    public static void ClearDepth()
    {
        Look();
        if (_clear != null)
        {
            Rlgl.DrawRenderBatchActive();
            _clear(DepthBufferBit);
        }
        else Rlgl.ClearScreenBuffers();
    }
}
