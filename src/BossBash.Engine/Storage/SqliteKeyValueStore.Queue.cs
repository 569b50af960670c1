using System.Diagnostics;
using BossBash.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BossBash.Engine.Storage;

// Waiting for a lock is real time, not game time.
#pragma warning disable RS0030

// The save queue: the main thread publishes writes, a thread of its own puts them in the file.
public sealed partial class SqliteKeyValueStore
{
    // Between attempts while another program holds the lock; the attempt itself already waited the busy timeout.
    private static readonly TimeSpan BusyRetryPause = TimeSpan.FromMilliseconds(50);

    // After a failure that is not a lock (a full disk), so a broken file does not keep a core busy.
    private static readonly TimeSpan ErrorRetryPause = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The latest value of every key not yet in the file (null: deleted), and whether the table is to be emptied
    /// first. Whatever is taken is written in one transaction; if that fails it goes back under what came since,
    /// so the file only ever holds the store as it was at some publish, never part of a batch.
    /// </summary>
    private sealed class SaveQueue
    {
        private readonly SqliteKeyValueStore store;
        private readonly object gate = new();
        private readonly Thread thread;
        private Dictionary<string, StoredValue?> pending = new(StringComparer.Ordinal);
        private bool pendingDeleteAll;
        private long published;
        private long written;
        private bool closing;
        private long closeDeadline;
        private bool busyLogged;
        private bool errorLogged;

        public SaveQueue(SqliteKeyValueStore store)
        {
            this.store = store;
            raw.sqlite3_busy_timeout(store.connection!.Handle, (int)Math.Clamp(store.settings.BusyTimeout.TotalMilliseconds, 0, int.MaxValue));
            thread = new Thread(Run) { IsBackground = true, Name = "Progress store writer" };
            thread.Start();
        }

        public void Publish(Dictionary<string, StoredValue?> writes, bool deleteAll)
        {
            lock (gate)
            {
                if (deleteAll)
                {
                    pending.Clear();
                    pendingDeleteAll = true;
                }

                foreach (var (key, value) in writes)
                {
                    pending[key] = value;
                }

                published++;
                Monitor.PulseAll(gate);
            }
        }

        public bool WaitWritten(TimeSpan timeout)
        {
            long start = Stopwatch.GetTimestamp();
            lock (gate)
            {
                long target = published;
                while (written < target)
                {
                    var left = timeout - Stopwatch.GetElapsedTime(start);
                    if (left <= TimeSpan.Zero || !thread.IsAlive)
                    {
                        return false;
                    }

                    Monitor.Wait(gate, left);
                }

                return true;
            }
        }

        /// <summary>Lets the queue write what it holds, at most about <paramref name="timeout"/>; false if its thread still runs.</summary>
        public bool Close(TimeSpan timeout)
        {
            lock (gate)
            {
                closing = true;
                closeDeadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
                Monitor.PulseAll(gate);
            }

            // The last attempt may start just before the deadline and wait its busy timeout.
            return thread.Join(timeout + store.settings.BusyTimeout + TimeSpan.FromSeconds(1));
        }

        private void Run()
        {
            while (true)
            {
                Dictionary<string, StoredValue?> taken;
                bool takenDeleteAll;
                long generation;
                lock (gate)
                {
                    while (pending.Count == 0 && !pendingDeleteAll && !closing)
                    {
                        Monitor.Wait(gate);
                    }

                    if (pending.Count == 0 && !pendingDeleteAll)
                    {
                        return;
                    }

                    (taken, takenDeleteAll, generation) = (pending, pendingDeleteAll, published);
                    pending = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
                    pendingDeleteAll = false;
                }

                var failure = TryWrite(taken, takenDeleteAll);
                if (failure is null)
                {
                    // Said before the waiters wake, so whoever waited for the write also finds the line.
                    if (busyLogged)
                    {
                        busyLogged = false;
                        Log.Info($"Progress store \"{store.Path}\" is free again; the saves that waited are written.");
                    }

                    lock (gate)
                    {
                        written = Math.Max(written, generation);
                        Monitor.PulseAll(gate);
                    }

                    continue;
                }

                bool giveUp;
                int waiting;
                lock (gate)
                {
                    PutBack(taken, takenDeleteAll);
                    waiting = pending.Count;
                    giveUp = closing && Stopwatch.GetTimestamp() >= closeDeadline;
                }

                Report(failure.Value, waiting, giveUp);
                if (giveUp)
                {
                    return;
                }

                lock (gate)
                {
                    // Close wakes the pause early so the last attempts come while there is time left.
                    Monitor.Wait(gate, failure.Value.Busy ? BusyRetryPause : ErrorRetryPause);
                }
            }
        }

        // What came since the failed attempt is newer and wins; an emptying that came since drops all of it.
        private void PutBack(Dictionary<string, StoredValue?> taken, bool takenDeleteAll)
        {
            if (pendingDeleteAll)
            {
                return;
            }

            foreach (var (key, value) in taken)
            {
                pending.TryAdd(key, value);
            }

            pendingDeleteAll = takenDeleteAll;
        }

        private void Report((bool Busy, string Reason) failure, int waiting, bool giveUp)
        {
            if (giveUp)
            {
                Log.Error($"Progress store \"{store.Path}\" could not save {waiting} value(s) before closing ({failure.Reason}); they are lost.");
            }
            else if (failure.Busy && !busyLogged)
            {
                busyLogged = true;
                Log.Warning($"Progress store \"{store.Path}\" is busy: another program holds its lock. Saves wait in memory and are written when it is free.");
            }
            else if (!failure.Busy && !errorLogged)
            {
                errorLogged = true;
                Log.Error($"Progress store \"{store.Path}\" could not save ({failure.Reason}); saves are kept and tried again, further save errors are not logged.");
            }
        }

        // One transaction for everything taken, or nothing of it.
        private (bool Busy, string Reason)? TryWrite(Dictionary<string, StoredValue?> writes, bool deleteAll)
        {
            var handle = store.connection!.Handle;

            // Taking the write lock first means a held lock fails here, before anything of the batch is written.
            int rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE;");
            if (rc != raw.SQLITE_OK)
            {
                return (IsBusy(rc), raw.sqlite3_errmsg(handle).utf8_to_string());
            }

            try
            {
                if (deleteAll)
                {
                    store.deleteAll!.ExecuteNonQuery();
                }

                foreach (var (key, value) in writes)
                {
                    if (value is not { } v)
                    {
                        store.delete!.Parameters[0].Value = key;
                        store.delete.ExecuteNonQuery();
                        continue;
                    }

                    store.upsert!.Parameters[0].Value = key;
                    store.upsert.Parameters[1].Value = v.Kind switch
                    {
                        StoredKind.Integer => v.Integer,
                        StoredKind.Real => v.Real,
                        _ => v.Text,
                    };
                    store.upsert.ExecuteNonQuery();
                }

                rc = raw.sqlite3_exec(handle, "COMMIT;");
                if (rc == raw.SQLITE_OK)
                {
                    return null;
                }

                var reason = raw.sqlite3_errmsg(handle).utf8_to_string();
                raw.sqlite3_exec(handle, "ROLLBACK;");
                return (IsBusy(rc), reason);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                // SQLite may have rolled back already (a full disk); a second rollback then only says so.
                raw.sqlite3_exec(handle, "ROLLBACK;");
                return (e is SqliteException s && IsBusy(s.SqliteErrorCode), e.Message);
            }
        }

        private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
    }
}
