namespace BossBash.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held until disposed (or the process ends,
/// which the system releases even after a kill). A second copy on the same folder cannot take it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> through its file <paramref name="lockFileName"/>; null when another
    /// process (or another lock in this one) holds it. A folder where no lock file can be made at all is not another
    /// copy's: it counts as taken by us.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, string lockFileName, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, lockFileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing folder: the store reports its own trouble; nobody else can be writing here.
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
