/*
 * Runs prefs commands over a real SQLite store that has been made impossible to save to, and
 * expects exit code 3, a reason on the error writer and no output. Each case seeds Level = 2 and
 * closes the store, applies one fault, then opens the store again for the command. After that the
 * lock holder, if any, is let go and the store is reopened to see that the old value survived. The
 * order matters, because each of these opens needs the previous one closed, except where a second
 * copy is the fault itself.
 */
using Microsoft.Data.Sqlite;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Tests.Cli;

/// <summary>`sortie prefs set` and `reset` say done only when the change is on disk; otherwise they exit 3 with the reason.</summary>
public sealed class PrefsSaveFailureTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-prefs-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public PrefsSaveFailureTests() => Directory.CreateDirectory(_folder);

    private string StorePath => Path.Combine(_folder, SqlitePreferenceStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and Windows will
        // not delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("another copy running", "set Level 4 --int", "another copy")]
    [InlineData("another copy running", "reset", "another copy")]
    [InlineData("a folder in place of the lock", "set Level 4 --int", "cannot be taken")]
    [InlineData("a folder in place of the file", "set Level 4 --int", "will not be saved")]
    [InlineData("a refusing trigger", "set Level 4 --int", "refuses writes")]
    [InlineData("a refusing trigger", "reset", "refuses writes")]
    public void AChangeThatIsNotSavedFailsWithTheReason(string fault, string commandLine, string reason)
    {
        // Closed before the fault is applied: the prefs table then exists for the triggers, and
        // the lock is free for whoever opens next.
        using (var seed = SqlitePreferenceStore.Open(StorePath, new DebugLog()))
        {
            seed.SetInt("Level", 2);
        }
        // Declared outside the switch so that it stays open while the command runs. It remains
        // null for the faults that need no second copy.
        SqlitePreferenceStore? holder = null;
        switch (fault)
        {
            case "another copy running":
                holder = SqlitePreferenceStore.Open(StorePath, new DebugLog());
                break;
            case "a folder in place of the lock":
                // A directory cannot be created where a file of that name exists, so the file goes
                // first.
                File.Delete(Path.Combine(_folder, "sortie.lock"));
                Directory.CreateDirectory(Path.Combine(_folder, "sortie.lock"));
                break;
            case "a folder in place of the file":
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
                break;
            case "a refusing trigger":
                // Without pooling the handle is really closed at the end of the block, before the
                // store is opened.
                using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // RAISE(ABORT) fails the statement and undoes what it did. Reading is
                    // untouched, so the store still opens with its values and only the write is
                    // refused.
                    command.CommandText = """
                        CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'read-only save'); END;
                        CREATE TRIGGER no_delete BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'read-only save'); END
                        """;
                    command.ExecuteNonQuery();
                }
                break;
        }
        try
        {
            int code;
            // The store is closed before the checks, so a failed assertion cannot leave it holding
            // files in the folder that Dispose deletes.
            using (var store = SqlitePreferenceStore.Open(StorePath, new DebugLog()))
            {
                code = PrefsCommand.Run(commandLine.Split(' '), store, _output, _error);
            }

            Assert.Equal(3, code);
            Assert.Contains(reason, _error.ToString());
            Assert.Empty(_output.ToString());
        }
        finally
        {
            // Runs on a failed assertion too. The reopening below also needs this copy gone.
            holder?.Dispose();
        }
        // That fault deleted the seeded file, so there is no earlier value to look for. In the
        // other cases Level must still be 2, even with a folder where the lock belongs.
        if (fault != "a folder in place of the file")
        {
            using var reopened = SqlitePreferenceStore.Open(StorePath, new DebugLog());
            Assert.Equal(2, reopened.GetInt("Level"));
        }
    }
}
