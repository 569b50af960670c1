/*
 * Checks that DataFolderLock lets one holder at a time lock a folder, and that its two results
 * together tell the outcomes apart. A returned object means the lock is held until it is disposed;
 * null with taken set to true means somebody else holds it, and null with false means the lock
 * could not be made at all.
 */
using BossBash.Engine.Storage;

namespace BossBash.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private const string LockFile = "tinygame.lock";
    private readonly TempFolder temp = new();
    private readonly TempFolder other = new();

    public void Dispose()
    {
        temp.Dispose();
        other.Dispose();
    }

    [Fact]
    public void One_holder_per_folder_until_it_lets_go_and_other_folders_are_free()
    {
        using (var first = DataFolderLock.TryAcquire(temp.Path, LockFile, out var firstTaken))
        {
            Assert.NotNull(first);
            Assert.False(firstTaken);

            // The second attempt comes from the same process, so the lock has to exclude callers
            // there too.
            Assert.Null(DataFolderLock.TryAcquire(temp.Path, LockFile, out var secondTaken));
            Assert.True(secondTaken);

            using var elsewhere = DataFolderLock.TryAcquire(other.Path, LockFile, out var elsewhereTaken);
            Assert.NotNull(elsewhere);
            Assert.False(elsewhereTaken);
        }

        // The first holder was disposed at the end of the using block, which frees the folder.
        using var again = DataFolderLock.TryAcquire(temp.Path, LockFile, out var againTaken);
        Assert.NotNull(again);
        Assert.False(againTaken);
        Assert.True(File.Exists(Path.Combine(temp.Path, LockFile)));
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_not_taken_by_anyone()
    {
        // None of these parent folders exist, and a failure to create the file must not be
        // mistaken for another holder.
        var missing = Path.Combine(temp.Path, "no", "such", "folder");
        Assert.Null(DataFolderLock.TryAcquire(missing, LockFile, out var taken));
        Assert.False(taken);
    }
}
