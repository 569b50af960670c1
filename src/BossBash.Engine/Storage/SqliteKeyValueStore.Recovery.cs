using System.Globalization;
using BossBash.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace BossBash.Engine.Storage;

// What happens to a file that cannot be used as it is: kept read-only, left alone, or moved aside.
public sealed partial class SqliteKeyValueStore
{
    // The file is ours and reads: take its values and leave it exactly as it is.
    private Failure KeepReadOnly(SqliteConnection c, string reason)
    {
        Load(c);
        c.Dispose();
        IsReadOnly = true;
        return new Failure(reason, MayMoveAside: false, ValuesRead: true);
    }

    private Failure Fail(SqliteConnection? c, string reason, bool mayMove = true)
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        c?.Dispose();
        cache.DeleteAll();
        return new Failure(reason.TrimEnd('.'), mayMove);
    }

    private void Recover(Failure failure)
    {
        var exists = File.Exists(Path);
        string line;
        if (failure.ValuesRead)
        {
            line = $"Progress store \"{Path}\" cannot be written ({failure.Reason}). Its progress was read and the file is left untouched; nothing is saved this run.";
        }
        else if (exists && TryReadOnly(out _))
        {
            // Ours and readable, only not writable here: never set such a file aside.
            IsReadOnly = true;
            line = $"Progress store \"{Path}\" could not be opened for writing ({failure.Reason.TrimEnd('.')}). Its progress was read and the file is left untouched; nothing is saved this run.";
        }
        else if (!exists || !failure.MayMoveAside)
        {
            line = exists || Directory.Exists(Path)
                ? $"Progress store \"{Path}\" could not be opened ({failure.Reason}). It was left untouched; progress is kept in memory only for this run."
                : $"Progress store \"{Path}\" could not be created ({failure.Reason}). Progress is kept in memory only for this run.";
        }
        else if (TryMoveAside(out var aside, out var moveError))
        {
            MovedAsidePath = aside;
            var second = TryConnect();
            line = second is null
                ? $"Progress store \"{Path}\" could not be read ({failure.Reason}). It was moved to \"{aside}\" and the game starts with empty progress."
                : $"Progress store \"{Path}\" could not be read ({failure.Reason}). It was moved to \"{aside}\", but a new store could not be created ({second.Reason}); progress is kept in memory only for this run.";
        }
        else
        {
            line = $"Progress store \"{Path}\" could not be read ({failure.Reason}) and could not be moved aside ({moveError}). It was left untouched; progress is kept in memory only for this run.";
        }

        Log.Error(line);
    }

    private bool TryMoveAside(out string aside, out string error)
    {
        // The store's timestamps are real dates: a player finds the set-aside file by when it happened.
#pragma warning disable RS0030
        var stem = $"{Path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
#pragma warning restore RS0030
        aside = stem;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm") || Directory.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        try
        {
            File.Move(Path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        // The journal files go with it: a stale WAL left beside a fresh file would be replayed into it.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (!File.Exists(Path + suffix))
            {
                continue;
            }

            try
            {
                File.Move(Path + suffix, aside + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"its {suffix} file stayed behind: {e.Message}";
                return false;
            }
        }

        error = string.Empty;
        return true;
    }

    private sealed record Failure(string Reason, bool MayMoveAside, bool ValuesRead = false);
}
