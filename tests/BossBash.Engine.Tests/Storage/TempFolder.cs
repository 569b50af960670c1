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
