using System.Runtime.CompilerServices;
using SQLitePCL;
using SqliteException = Microsoft.Data.Sqlite.SqliteException;

namespace Murvellon.Platform
{
    /// <summary>
    /// The settings store in one SQLite file: a single table of keys, each with the kind of its
    /// value ("text", "int" or "float") and the value itself. Every write is its own transaction.
    /// </summary>
    /// <remarks>
    /// The file runs with a write-ahead log and synchronous = FULL, both set on opening and read
    /// back: the library leaves the journal and sync level to the compiled-in defaults, which are not
    /// SQLite's documented ones. With FULL every commit is synced before the write returns, so an
    /// acknowledged write survives a crash of the process and a loss of power alike; NORMAL with a
    /// write-ahead log would only risk the last commits on power loss, but the store sees a few small
    /// writes per solved exercise, so the extra sync costs nothing a child could notice.
    /// A file that is not a database, fails its check, or holds a table of entries other than this store's
    /// (without its rules, say) is moved aside (never deleted) and a fresh store starts in its place.
    /// The store talks to SQLite through its own small API (<c>SQLitePCL.raw</c>), not through the ADO.NET layer: that
    /// layer (its connection strings, type converters and regular expressions) is about 3 MB of code that every start
    /// would load for a handful of statements. A failure is still thrown as ADO.NET's <see cref="SqliteException"/>
    /// (SQLite's error code and message), made only when something fails, so that its code is loaded only then.
    /// </remarks>
    public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
    {
        /// <summary>The journal mode the store sets on opening and checks it runs with: the write-ahead log.</summary>
        public const string ExpectedJournalMode = "wal";

        /// <summary>SQLite's number for synchronous = FULL.</summary>
        public const int ExpectedSynchronous = 2;

        private const int SqliteCorrupt = 11;
        private const int SqliteNotADatabase = 26;

        private const string CreateTable = """
            CREATE TABLE IF NOT EXISTS entries (
                key TEXT PRIMARY KEY NOT NULL,
                kind TEXT NOT NULL CHECK (kind IN ('text', 'int', 'float')),
                value NOT NULL CHECK (
                    (kind = 'text' AND typeof(value) = 'text')
                    OR (kind = 'int' AND typeof(value) = 'integer')
                    OR (kind = 'float' AND typeof(value) = 'real'))
            ) WITHOUT ROWID
            """;

        private const int SqliteRow = 100;
        private const int SqliteDone = 101;

        /// <summary>How long a statement waits for another connection's lock before it fails as busy.</summary>
        private const int BusyTimeoutMilliseconds = 30_000;

        private static readonly object ProviderLock = new();
        private static bool providerSet;

        private readonly sqlite3 connection;

        private SqliteKeyValueStore(string filePath, sqlite3 connection, bool isReadOnly = false)
        {
            FilePath = filePath;
            this.connection = connection;
            IsReadOnly = isReadOnly;
        }

        /// <summary>The store file.</summary>
        public string FilePath { get; }

        /// <summary>Where <see cref="Open"/> kept the damaged file it found before starting afresh; null when it found none.</summary>
        public string? MovedAsideTo { get; private set; }

        /// <summary>True for a store opened by <see cref="OpenReadOnly(string)"/>: every write fails with SQLite's read-only error.</summary>
        public bool IsReadOnly { get; }

        /// <summary>
        /// Opens an existing store file for reading only, for a file or folder the game may not write: the progress
        /// shows and every write fails (SQLite's read-only error). Nothing is created, moved or changed on disk; a
        /// file in write-ahead mode whose folder is read-only is read as it stands on disk.
        /// </summary>
        /// <exception cref="SqliteException">The file does not exist, is no store, or cannot be read.</exception>
        public static SqliteKeyValueStore OpenReadOnly(string filePath)
        {
            ArgumentNullException.ThrowIfNull(filePath);
            if (!File.Exists(filePath))
            {
                throw new FileNotFoundException($"There is no settings store at {filePath}.", filePath);
            }

            try
            {
                return OpenReadOnly(filePath, filePath, raw.SQLITE_OPEN_READONLY);
            }
            catch (Exception e) when (IsSqliteFailure(e))
            {
                // Without write access to the folder SQLite cannot make the shared-memory file a write-ahead log needs;
                // "immutable" reads the file without it (nothing else writes it while this game cannot).
                var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(filePath)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
                return OpenReadOnly(filePath, uri, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI);
            }
        }

        private static SqliteKeyValueStore OpenReadOnly(string filePath, string name, int flags)
        {
            var connection = OpenConnection(name, flags);
            try
            {
                var store = new SqliteKeyValueStore(filePath, connection, isReadOnly: true);
                store.CheckIntegrity();
                store.CheckSchema();
                store.Keys();
                return store;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Opens the store file, creating it when missing. A damaged file is moved aside to
        /// "<paramref name="filePath"/>.damaged-<i>time</i>" (with its write-ahead log), the log
        /// says so, and a fresh store is opened in its place. Other failures (no access, a full
        /// disk) are not damage: they are thrown and the file stays where it is.
        /// </summary>
        public static SqliteKeyValueStore Open(string filePath, IDiagnosticLog log)
        {
            ArgumentNullException.ThrowIfNull(filePath);
            ArgumentNullException.ThrowIfNull(log);
            try
            {
                return OpenChecked(filePath);
            }
            catch (Exception e) when (e is StoreDamagedException || IsDamage(e))
            {
                var movedTo = MoveAside(filePath);
                log.Error($"The settings store {filePath} is damaged ({e.Message}); it was kept as {movedTo} and a fresh store was started.");
                var fresh = OpenChecked(filePath);
                fresh.MovedAsideTo = movedTo;
                return fresh;
            }
        }

        /// <inheritdoc />
        public bool HasKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            using var statement = Prepare("SELECT 1 FROM entries WHERE key = ?1");
            BindText(statement, 1, key);
            return Step(statement) == SqliteRow;
        }

        /// <inheritdoc />
        public string GetString(string key, string defaultValue = "") =>
            Read(key, "text", defaultValue, statement => raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? string.Empty);

        /// <inheritdoc />
        public void SetString(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(value);
            Write(key, "text", value);
        }

        /// <inheritdoc />
        public int GetInt(string key, int defaultValue = 0) =>
            Read(key, "int", defaultValue, statement => (int)Math.Clamp(raw.sqlite3_column_int64(statement, 0), int.MinValue, int.MaxValue));

        /// <inheritdoc />
        public void SetInt(string key, int value) => Write(key, "int", (long)value);

        /// <inheritdoc />
        public float GetFloat(string key, float defaultValue = 0f) =>
            Read(key, "float", defaultValue, statement => (float)raw.sqlite3_column_double(statement, 0));

        /// <inheritdoc />
        public void SetFloat(string key, float value)
        {
            if (float.IsNaN(value))
            {
                // SQLite turns NaN into NULL; refuse it here with a clear message instead.
                throw new ArgumentException($"Cannot store NaN under \"{key}\".", nameof(value));
            }

            Write(key, "float", (double)value);
        }

        /// <inheritdoc />
        public void DeleteKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);

            // One statement outside a transaction is its own transaction, committed (and synced) before it returns.
            using var statement = Prepare("DELETE FROM entries WHERE key = ?1");
            BindText(statement, 1, key);
            Step(statement);
        }

        /// <inheritdoc />
        /// <remarks>One transaction for all the keys, synced at its commit like every write.</remarks>
        public void DeleteKeys(IReadOnlyCollection<string> keys)
        {
            ArgumentNullException.ThrowIfNull(keys);
            if (keys.Any(key => key == null))
            {
                throw new ArgumentNullException(nameof(keys), "A key to delete is null.");
            }

            Execute("BEGIN IMMEDIATE");
            try
            {
                using var statement = Prepare("DELETE FROM entries WHERE key = ?1");
                foreach (var each in keys)
                {
                    Check(raw.sqlite3_reset(statement));
                    BindText(statement, 1, each);
                    Step(statement);
                }

                Execute("COMMIT");
            }
            catch
            {
                RollBack();
                throw;
            }
        }

        /// <inheritdoc />
        public IReadOnlyList<string> Keys()
        {
            using var statement = Prepare("SELECT key FROM entries");
            var keys = new List<string>();
            while (Step(statement) == SqliteRow)
            {
                keys.Add(raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? string.Empty);
            }

            keys.Sort(StringComparer.Ordinal);
            return keys;
        }

        /// <summary>Closes the connection; a write that returned before is already on disk.</summary>
        public void Dispose() => connection.Dispose();

        /// <summary>Reads a pragma of this store's own connection (sync level is per connection).</summary>
        internal string ReadPragma(string name)
        {
            using var statement = Prepare($"PRAGMA {name}");
            if (Step(statement) != SqliteRow)
            {
                return string.Empty;
            }

            return raw.sqlite3_column_type(statement, 0) == raw.SQLITE_INTEGER
                ? raw.sqlite3_column_int64(statement, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? string.Empty;
        }

        private static SqliteKeyValueStore OpenChecked(string filePath)
        {
            // SQLite opens a file it may not write for reading only, without a word, and fails only at the first
            // write; the caller is to know at once (and open it read-only on purpose).
            if (File.Exists(filePath))
            {
                using var probe = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }

            var connection = OpenConnection(filePath, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
            try
            {
                var store = new SqliteKeyValueStore(filePath, connection);

                // Checked before anything is written: switching the journal mode rewrites the header,
                // and a damaged file is to be moved aside as it was found.
                store.CheckIntegrity();
                store.CheckSchema();
                store.Execute("PRAGMA journal_mode = WAL");
                store.Execute("PRAGMA synchronous = FULL");
                store.CheckPragma("journal_mode", ExpectedJournalMode);
                store.CheckPragma("synchronous", ExpectedSynchronous.ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.Execute(CreateTable);
                return store;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Opens a connection to <paramref name="name"/> (a path, or a "file:" address with <c>SQLITE_OPEN_URI</c>),
        /// waiting up to 30 s for another connection's lock as ADO.NET's commands do.
        /// </summary>
        private static sqlite3 OpenConnection(string name, int flags)
        {
            SetProvider();
            var rc = raw.sqlite3_open_v2(name, out var connection, flags, null);
            if (rc != raw.SQLITE_OK)
            {
                var failure = Failure(connection, rc);
                connection.Dispose();
                throw failure;
            }

            raw.sqlite3_busy_timeout(connection, BusyTimeoutMilliseconds);
            return connection;
        }

        private static void SetProvider()
        {
            lock (ProviderLock)
            {
                if (!providerSet)
                {
                    Batteries_V2.Init();
                    providerSet = true;
                }
            }
        }

        // The checks of a failure's kind are methods of their own, so that ADO.NET's exception type is loaded only when
        // something failed.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static bool IsDamage(Exception exception) =>
            exception is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static bool IsSqliteFailure(Exception exception) => exception is SqliteException;

        /// <summary>SQLite's failure <paramref name="rc"/> on the connection, with SQLite's own message, as ADO.NET words it.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static Exception Failure(sqlite3? connection, int rc)
        {
            var message = connection == null || connection.IsInvalid ? null : raw.sqlite3_errmsg(connection).utf8_to_string();
            message ??= raw.sqlite3_errstr(rc).utf8_to_string();
            var extended = connection == null || connection.IsInvalid ? rc : raw.sqlite3_extended_errcode(connection);
            return new SqliteException($"SQLite Error {rc}: '{message}'.", rc, extended);
        }

        private static string MoveAside(string filePath)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var suffix = $".damaged-{stamp}";
            for (var n = 2; File.Exists(filePath + suffix); n++)
            {
                suffix = $".damaged-{stamp}-{n}";
            }

            foreach (var companion in new[] { "-wal", "-shm" })
            {
                if (File.Exists(filePath + companion))
                {
                    File.Move(filePath + companion, filePath + companion + suffix);
                }
            }

            File.Move(filePath, filePath + suffix);
            return filePath + suffix;
        }

        private void CheckPragma(string name, string expected)
        {
            var actual = ReadPragma(name);
            if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException(
                    $"The settings store {FilePath} runs with {name} = {actual}, not {expected} as set.");
            }
        }

        /// <summary>
        /// Refuses, as damage, a table of entries other than the one this store makes: a table without its rules could
        /// hold a NULL or a value of the wrong kind, which every reader would then have to survive. A file without the
        /// table is new and gets it.
        /// </summary>
        private void CheckSchema()
        {
            using var statement = Prepare("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'entries'");
            if (Step(statement) != SqliteRow || raw.sqlite3_column_type(statement, 0) != raw.SQLITE_TEXT
                || raw.sqlite3_column_text(statement, 0).utf8_to_string() is not { } found)
            {
                return;
            }

            var expected = OneSpaced(CreateTable.Replace("IF NOT EXISTS ", string.Empty, StringComparison.Ordinal));
            if (!string.Equals(OneSpaced(found), expected, StringComparison.Ordinal))
            {
                throw new StoreDamagedException($"its table of entries is not the one this game makes ({OneSpaced(found)})");
            }
        }

        private static string OneSpaced(string sql) =>
            string.Join(' ', sql.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).Replace("( ", "(", StringComparison.Ordinal).Replace(" )", ")", StringComparison.Ordinal);

        private void CheckIntegrity()
        {
            using var statement = Prepare("PRAGMA quick_check");
            var findings = new List<string>();
            while (Step(statement) == SqliteRow)
            {
                findings.Add(raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? string.Empty);
            }

            if (findings is not ["ok"])
            {
                throw new StoreDamagedException($"check failed: {string.Join("; ", findings.Take(5))}");
            }
        }

        private T Read<T>(string key, string kind, T defaultValue, Func<sqlite3_stmt, T> value)
        {
            ArgumentNullException.ThrowIfNull(key);
            using var statement = Prepare("SELECT value FROM entries WHERE key = ?1 AND kind = ?2");
            BindText(statement, 1, key);
            BindText(statement, 2, kind);
            return Step(statement) == SqliteRow ? value(statement) : defaultValue;
        }

        private void Write(string key, string kind, object value)
        {
            ArgumentNullException.ThrowIfNull(key);

            // One statement outside a transaction is its own transaction, committed (and synced) before it returns.
            using var statement = Prepare(
                """
                INSERT INTO entries (key, kind, value) VALUES (?1, ?2, ?3)
                ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value
                """);
            BindText(statement, 1, key);
            BindText(statement, 2, kind);
            Check(value switch
            {
                string text => raw.sqlite3_bind_text(statement, 3, text),
                long number => raw.sqlite3_bind_int64(statement, 3, number),
                double number => raw.sqlite3_bind_double(statement, 3, number),
                _ => throw new ArgumentException($"A value of type {value.GetType().Name} cannot be stored.", nameof(value)),
            });
            Step(statement);
        }

        private sqlite3_stmt Prepare(string sql)
        {
            var rc = raw.sqlite3_prepare_v2(connection, sql, out var statement);
            if (rc != raw.SQLITE_OK)
            {
                statement?.Dispose();
                throw Failure(connection, rc);
            }

            return statement;
        }

        private void BindText(sqlite3_stmt statement, int index, string text) => Check(raw.sqlite3_bind_text(statement, index, text));

        /// <summary>Runs the statement one row on: <see cref="SqliteRow"/> or <see cref="SqliteDone"/>; SQLite's failure is thrown.</summary>
        private int Step(sqlite3_stmt statement)
        {
            var rc = raw.sqlite3_step(statement);
            return rc is SqliteRow or SqliteDone ? rc : throw Failure(connection, rc);
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK)
            {
                throw Failure(connection, rc);
            }
        }

        private void Execute(string sql)
        {
            using var statement = Prepare(sql);
            while (Step(statement) == SqliteRow)
            {
            }
        }

        private void RollBack()
        {
            // A failed statement may already have ended the transaction; a rollback then has nothing to undo.
            if (raw.sqlite3_get_autocommit(connection) == 0)
            {
                raw.sqlite3_exec(connection, "ROLLBACK");
            }
        }

        private sealed class StoreDamagedException(string message) : Exception(message);
    }
}
