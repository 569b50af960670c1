/*
 * Loads the platform's OpenGL library, looks up glGetString and joins three of its answers into
 * one line of text. A library or export that can't be found gives a fixed text instead of an
 * exception, so logging the driver does not end the run.
 */
using System.Runtime.InteropServices;

namespace BossBash.Desktop;

/// <summary>The OpenGL driver the window got, for the log: bug reports differ most by it.</summary>
public static class GraphicsInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"Mesa llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5 (Core Profile) Mesa 22.3.6"; call with a current context.</summary>
    public static string Describe()
    {
        try
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out IntPtr gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr export))
            {
                return "OpenGL (driver name unavailable)";
            }
            unsafe
            {
                var getString = (delegate* unmanaged<uint, byte*>)export;
                // The driver owns these zero-terminated strings, so they are copied and not freed.
                // A null pointer becomes "?"; with no current context the line could read "? ?,
                // OpenGL ?".
                string vendor = Marshal.PtrToStringUTF8((IntPtr)getString(GlVendor)) ?? "?";
                string renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "?";
                string version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion)) ?? "?";
                return $"{vendor} {renderer}, OpenGL {version}";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "OpenGL (driver name unavailable)";
        }
    }
}
