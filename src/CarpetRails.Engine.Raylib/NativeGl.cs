using System.Runtime.InteropServices;

namespace CarpetRails.Engine.Raylib;

/// <summary>
/// The one OpenGL call the library does not wrap: clearing only the depth buffer, for cameras that draw
/// over the picture of the camera before them. glClear is part of every desktop OpenGL library.
/// </summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private delegate void ClearFn(uint mask);
    private static ClearFn _clear;
    private static bool _looked;

    public static void ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (string name in names)
            {
                if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "glClear", out IntPtr fn)) continue;
                _clear = Marshal.GetDelegateForFunctionPointer<ClearFn>(fn);
                break;
            }
        }
        if (_clear != null)
        {
            Rlgl.DrawRenderBatchActive();
            _clear(DepthBufferBit);
        }
        else Rlgl.ClearScreenBuffers();
    }
}
