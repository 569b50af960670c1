namespace BossBash.Engine.Tests.Storage;

internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("bossbash-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                MakeWritable(Path);
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeWritable(string folder)
    {
        System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            MakeWritable(sub);
        }
    }
}

/// <summary>A fact that only means something where file permissions bind the test process (not as root).</summary>
public sealed class PermissionsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Bind = new(PermissionsBind);

    public PermissionsFactAttribute()
    {
        if (!Bind.Value)
        {
            Skip = "this user can write to read-only folders (root), so permissions cannot be tested";
        }
    }

    private static bool PermissionsBind()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var folder = new TempFolder();
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(folder.File("probe"), "x");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}

/// <summary>
/// A fact that needs a file nobody can write: by its permissions, or for root (whom permissions do not bind) by the
/// immutable attribute where the system lets the test set it.
/// </summary>
public sealed class WriteProtectFactAttribute : FactAttribute
{
    public WriteProtectFactAttribute()
    {
        if (!WriteProtection.Available)
        {
            Skip = "files cannot be write-protected for this user here (root without chattr)";
        }
    }
}

internal static class WriteProtection
{
    private static readonly Lazy<bool> PermissionsBind = new(() => new PermissionsFactAttribute().Skip is null);
    private static readonly Lazy<bool> ImmutableWorks = new(ProbeImmutable);

    public static bool Available => !OperatingSystem.IsWindows() && (PermissionsBind.Value || ImmutableWorks.Value);

    /// <summary>Makes the file unwritable; the returned scope makes it writable again.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static IDisposable Protect(string path)
    {
        if (PermissionsBind.Value)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            return new Undo(() => File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite));
        }

        Chattr("+i", path);
        return new Undo(() => Chattr("-i", path));
    }

    private static bool ProbeImmutable()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var folder = new TempFolder();
        var probe = folder.File("probe");
        File.WriteAllText(probe, "x");
        try
        {
            if (!Chattr("+i", probe))
            {
                return false;
            }

            try
            {
                File.AppendAllText(probe, "y");
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
            catch (IOException)
            {
                return true;
            }
        }
        finally
        {
            Chattr("-i", probe);
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(path);
            using var p = System.Diagnostics.Process.Start(psi);
            if (p is null)
            {
                return false;
            }

            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
