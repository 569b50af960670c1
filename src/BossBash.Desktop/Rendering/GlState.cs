using System.Runtime.InteropServices;

namespace BossBash.Desktop.Rendering;

/// <summary>The one GL switch rlgl does not expose: multisampling, so quality 0 can turn it off at run time.</summary>
internal static unsafe class GlState
{
    private const uint GL_MULTISAMPLE = 0x809D;

    private static bool _loaded;
    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;

    /// <summary>Switches multisampling; false when the GL library could not be reached.</summary>
    public static bool SetMultisample(bool on)
    {
        Load();
        if (_enable == null || _disable == null) return false;
        if (on) _enable(GL_MULTISAMPLE);
        else _disable(GL_MULTISAMPLE);
        return true;
    }

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out nint lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out nint en) && NativeLibrary.TryGetExport(lib, "glDisable", out nint dis))
            {
                _enable = (delegate* unmanaged<uint, void>)en;
                _disable = (delegate* unmanaged<uint, void>)dis;
                return;
            }
        }
    }
}
