/*
 * Puts a second SQLite connection in the way of opening the store. A value is saved and the store
 * closed, then the connection takes a lock and keeps it while the store opens. The folder must
 * keep the same files and the log must not speak of corruption. A last open, once the lock is
 * released, reads the value back.
 */
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests.Prefs;

/// <summary>Another process holding the store is not damage: nothing may be set aside and no progress may go.</summary>
public sealed class LockedStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("exclusive")]
    [InlineData("reserved")]
    public void A_store_held_by_another_connection_at_start_up_is_not_set_aside(string hold)
    {
        using (var store = SqlitePreferenceStore.Open(_dir.StorePath, _log))
        {
            store.SetInt("Level", 4);
        }
        // Pooled connections outlive their Dispose and can keep the file open, which would get in
        // the way of the lock taken next.
        SqliteConnection.ClearAllPools();
        var before = _dir.FileNames();

        using (var holder = new SqliteConnection($"Data Source={_dir.StorePath};Pooling=False"))
        {
            holder.Open();
            using var command = holder.CreateCommand();
            command.CommandText = hold == "exclusive"
                ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value"
                : "BEGIN IMMEDIATE; UPDATE prefs SET int_value = int_value";
            command.ExecuteNonQuery();

            using var blocked = SqlitePreferenceStore.Open(_dir.StorePath, _log, () => DateTime.Now, busySeconds: 1);
            // The holder's own write creates the -wal and -shm files, so they are left out of the
            // comparison.
            Assert.Equal(before, _dir.FileNames().Where(n => !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));
            Assert.DoesNotContain(_log.Lines, l => l.Contains("corrupt", StringComparison.Ordinal));
        }

        using var reopened = SqlitePreferenceStore.Open(_dir.StorePath, _log);
        Assert.Equal(4, reopened.GetInt("Level"));
    }
}
