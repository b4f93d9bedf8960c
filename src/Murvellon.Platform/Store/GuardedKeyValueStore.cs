using Microsoft.Data.Sqlite;

namespace Murvellon.Platform
{
    /// <summary>
    /// The store the game uses: the file store behind a guard that never lets a failed save reach the game. A write
    /// that the file store refuses (a full disk, a read-only file or folder, no file at all) is kept in memory, so the
    /// rest of this run reads it back as if it were saved, and <see cref="SaveStatus"/> says why it was not. Every later
    /// write first tries again to save what is still kept; once that works the problem is cleared and the log says so.
    /// </summary>
    /// <remarks>
    /// Reads are not guarded: a read that fails is an error of the caller's operation, never a reason to answer a
    /// default, since that could make the game overwrite a program it merely failed to read.
    /// </remarks>
    public sealed class GuardedKeyValueStore : IKeyValueStore, IDisposable
    {
        private readonly IKeyValueStore? inner;
        private readonly IDiagnosticLog log;
        private readonly SaveStatus status;
        private readonly string? permanentProblem;
        private readonly string? filePath;

        /// <summary>Values written but not yet saved, in the order written; a null value is a key deleted but not yet saved.</summary>
        private readonly List<KeyValuePair<string, object?>> unsaved = [];

        /// <summary>
        /// Guards <paramref name="inner"/>; with no inner store (the file could not be opened at all) nothing is ever
        /// saved and <paramref name="permanentProblem"/> is the problem for the whole run.
        /// </summary>
        /// <param name="inner">The file store, or null when there is none.</param>
        /// <param name="log">Where failures and recoveries are written.</param>
        /// <param name="status">Told of every problem and of the recovery.</param>
        /// <param name="permanentProblem">The problem for the whole run when there is no store.</param>
        /// <param name="filePath">The store's file, so a failure on a full disk is told as one.</param>
        public GuardedKeyValueStore(IKeyValueStore? inner, IDiagnosticLog log, SaveStatus status, string? permanentProblem = null, string? filePath = null)
        {
            this.filePath = filePath;
            ArgumentNullException.ThrowIfNull(log);
            ArgumentNullException.ThrowIfNull(status);
            if (inner == null && permanentProblem == null)
            {
                throw new ArgumentException("A guard without a store needs the problem that keeps it from saving.", nameof(permanentProblem));
            }

            this.inner = inner;
            this.log = log;
            this.status = status;
            this.permanentProblem = permanentProblem;
            if (permanentProblem != null)
            {
                status.Report(permanentProblem);
            }
        }

        /// <summary>How many writes are kept in memory because they could not be saved yet.</summary>
        public int UnsavedCount => unsaved.Count;

        /// <inheritdoc />
        public bool HasKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            return TryUnsaved(key, out var value) ? value != null : inner?.HasKey(key) == true;
        }

        /// <inheritdoc />
        public string GetString(string key, string defaultValue = "") => Get(key, defaultValue, s => s.GetString(key, defaultValue));

        /// <inheritdoc />
        public void SetString(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(value);
            Set(key, value);
        }

        /// <inheritdoc />
        public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue, s => s.GetInt(key, defaultValue));

        /// <inheritdoc />
        public void SetInt(string key, int value) => Set(key, value);

        /// <inheritdoc />
        public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue, s => s.GetFloat(key, defaultValue));

        /// <inheritdoc />
        public void SetFloat(string key, float value)
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentException($"Cannot store NaN under \"{key}\".", nameof(value));
            }

            Set(key, value);
        }

        /// <inheritdoc />
        public void DeleteKey(string key) => Set(key, null);

        /// <summary>
        /// Removes the keys from the file store in one transaction, and only then from what is kept in memory. Unlike
        /// the other writes a failure is not kept for later: it is logged and thrown, and nothing is deleted, so no
        /// caller reports as done a deletion that a restart would undo. With no file store at all the keys are deleted
        /// from memory, which is all there is.
        /// </summary>
        /// <exception cref="Exception">The file store could not delete them (a read-only or full disk, for example).</exception>
        public void DeleteKeys(IReadOnlyCollection<string> keys)
        {
            ArgumentNullException.ThrowIfNull(keys);
            if (inner == null)
            {
                foreach (var key in keys)
                {
                    Set(key, null);
                }

                return;
            }

            try
            {
                inner.DeleteKeys(keys);
            }
            catch (Exception e) when (e is not ArgumentException)
            {
                log.Error($"Deleting {keys.Count} key(s) failed ({e.Message}); none was deleted.");
                throw;
            }

            var deleted = new HashSet<string>(keys, StringComparer.Ordinal);
            unsaved.RemoveAll(pair => deleted.Contains(pair.Key));
        }

        /// <inheritdoc />
        public IReadOnlyList<string> Keys()
        {
            var keys = new SortedSet<string>(inner?.Keys() ?? [], StringComparer.Ordinal);
            foreach (var (key, value) in unsaved)
            {
                if (value == null)
                {
                    keys.Remove(key);
                }
                else
                {
                    keys.Add(key);
                }
            }

            return keys.ToList();
        }

        /// <summary>Tries once more to save what is kept in memory; true when nothing is left unsaved.</summary>
        public bool TrySaveAgain()
        {
            if (inner == null)
            {
                return false;
            }

            while (unsaved.Count > 0)
            {
                var (key, value) = unsaved[0];
                try
                {
                    Save(inner, key, value);
                }
                catch (Exception e) when (e is not ArgumentException)
                {
                    var problem = StoreProblems.Describe(e, filePath);
                    if (status.Problem != problem)
                    {
                        log.Error($"Saving \"{key}\" failed ({e.Message}); {unsaved.Count} change(s) are kept in memory for now and saved once it works again. The child sees: {problem}.");
                    }

                    status.Report(problem);
                    return false;
                }

                unsaved.RemoveAt(0);
            }

            if (status.Problem != null && permanentProblem == null)
            {
                log.Info("Saving works again; every change kept in memory is saved.");
                status.Clear();
            }

            return true;
        }

        /// <summary>Disposes the inner store; a failure while closing is logged, never thrown.</summary>
        public void Dispose()
        {
            if (unsaved.Count > 0 && inner != null)
            {
                log.Warning($"{unsaved.Count} change(s) could not be saved before the game closed.");
            }

            try
            {
                (inner as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                log.Warning($"Closing the settings store failed: {e.Message}");
            }
        }

        private static void Save(IKeyValueStore store, string key, object? value)
        {
            switch (value)
            {
                case null: store.DeleteKey(key); break;
                case string text: store.SetString(key, text); break;
                case int number: store.SetInt(key, number); break;
                case float level: store.SetFloat(key, level); break;
                default: throw new InvalidOperationException($"No store kind for a {value.GetType().Name}.");
            }
        }

        private T Get<T>(string key, T defaultValue, Func<IKeyValueStore, T> read)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (TryUnsaved(key, out var value))
            {
                return value is T typed ? typed : defaultValue;
            }

            return inner == null ? defaultValue : read(inner);
        }

        private void Set(string key, object? value)
        {
            ArgumentNullException.ThrowIfNull(key);
            // A later write of the same key replaces the one kept, so memory holds each key at most once.
            unsaved.RemoveAll(pair => pair.Key == key);
            unsaved.Add(new KeyValuePair<string, object?>(key, value));
            TrySaveAgain();
        }

        private bool TryUnsaved(string key, out object? value)
        {
            for (var i = unsaved.Count - 1; i >= 0; i--)
            {
                if (unsaved[i].Key == key)
                {
                    value = unsaved[i].Value;
                    return true;
                }
            }

            value = null;
            return false;
        }
    }

    /// <summary>The reason a save failed, in words a parent understands.</summary>
    public static class StoreProblems
    {
        /// <summary>Shown when the disk holding the child's data has no room left.</summary>
        public const string DiskFull = "the disk is full";

        /// <summary>Shown when the progress file or its folder may be read but not written.</summary>
        public const string ReadOnly = "the saved progress can be read but not changed (the file or its folder is read-only)";

        /// <summary>Shown when the progress file cannot be opened at all.</summary>
        public const string CannotOpen = "the file that keeps the progress cannot be opened";

        /// <summary>Shown when another program holds the progress file.</summary>
        public const string Busy = "another copy of the game is using the saved progress";

        private const int SqliteBusy = 5;
        private const int SqliteLocked = 6;
        private const int SqliteReadOnly = 8;
        private const int SqliteFull = 13;
        private const int SqliteCantOpen = 14;
        private const int SqlitePermission = 3;

        /// <summary>
        /// One of the texts of this class for a failure of the store; a general text for anything else. With the
        /// store's <paramref name="filePath"/>, a failure on a disk with (almost) no room left counts as a full disk,
        /// whatever error SQLite gave (it often reports a full disk as an I/O error).
        /// </summary>
        public static string Describe(Exception failure, string? filePath = null)
        {
            ArgumentNullException.ThrowIfNull(failure);
            if (filePath != null && HasNoRoom(filePath))
            {
                return DiskFull;
            }

            if (failure is SqliteException sqlite)
            {
                return sqlite.SqliteErrorCode switch
                {
                    SqliteFull => DiskFull,
                    SqliteReadOnly or SqlitePermission => ReadOnly,
                    SqliteCantOpen => CannotOpen,
                    SqliteBusy or SqliteLocked => Busy,
                    _ => "the file that keeps the progress could not be written",
                };
            }

            return failure switch
            {
                IOException io when io.HResult == unchecked((int)0x80070070) || io.Message.Contains("No space left", StringComparison.Ordinal) => DiskFull,
                UnauthorizedAccessException => ReadOnly,
                _ => "the file that keeps the progress could not be written",
            };
        }

        private static bool HasNoRoom(string filePath)
        {
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
                return folder != null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
