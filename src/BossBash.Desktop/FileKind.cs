using System.Runtime.InteropServices;

namespace BossBash.Desktop;

/// <summary>
/// Whether a path names a regular file. A FIFO blocks whoever opens it and a device like /dev/zero never ends;
/// neither is a file an option can mean, and .NET tells them from a file by no property of its own.
/// </summary>
public static partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>True for a regular file (after symbolic links), false for anything else; null where this cannot be asked.</summary>
    public static bool? IsRegularFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Where st_mode lies in struct stat for Linux on the architectures the game ships for.
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (!OperatingSystem.IsLinux() || modeOffset < 0) return File.Exists(path) ? null : false;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? null : false;
        }
        int mode = BitConverter.ToInt32(buffer, modeOffset);
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buffer);
}
