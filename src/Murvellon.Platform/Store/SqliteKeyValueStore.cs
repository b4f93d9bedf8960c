using Microsoft.Data.Sqlite;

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

        private readonly SqliteConnection connection;

        private SqliteKeyValueStore(string filePath, SqliteConnection connection, bool isReadOnly = false)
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
                return OpenReadOnly(filePath, new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            }
            catch (SqliteException)
            {
                // Without write access to the folder SQLite cannot make the shared-memory file a write-ahead log needs;
                // "immutable" reads the file without it (nothing else writes it while this game cannot).
                var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(filePath)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
                return OpenReadOnly(filePath, new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            }
        }

        private static SqliteKeyValueStore OpenReadOnly(string filePath, string connectionString)
        {
            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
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
            catch (Exception e) when (e is StoreDamagedException || (e is SqliteException s && IsDamage(s)))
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
            using var command = Command("SELECT 1 FROM entries WHERE key = $key", key);
            return command.ExecuteScalar() != null;
        }

        /// <inheritdoc />
        public string GetString(string key, string defaultValue = "") =>
            Read(key, "text", defaultValue, reader => reader.GetString(0));

        /// <inheritdoc />
        public void SetString(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(value);
            Write(key, "text", value);
        }

        /// <inheritdoc />
        public int GetInt(string key, int defaultValue = 0) =>
            Read(key, "int", defaultValue, reader => (int)Math.Clamp(reader.GetInt64(0), int.MinValue, int.MaxValue));

        /// <inheritdoc />
        public void SetInt(string key, int value) => Write(key, "int", (long)value);

        /// <inheritdoc />
        public float GetFloat(string key, float defaultValue = 0f) =>
            Read(key, "float", defaultValue, reader => (float)reader.GetDouble(0));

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
            using var transaction = connection.BeginTransaction();
            using var command = Command("DELETE FROM entries WHERE key = $key", key);
            command.Transaction = transaction;
            command.ExecuteNonQuery();
            transaction.Commit();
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

            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM entries WHERE key = $key";
            command.Transaction = transaction;
            var key = command.Parameters.Add("$key", SqliteType.Text);
            foreach (var each in keys)
            {
                key.Value = each;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        /// <inheritdoc />
        public IReadOnlyList<string> Keys()
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key FROM entries";
            using var reader = command.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read())
            {
                keys.Add(reader.GetString(0));
            }

            keys.Sort(StringComparer.Ordinal);
            return keys;
        }

        /// <summary>Closes the connection; a write that returned before is already on disk.</summary>
        public void Dispose() => connection.Dispose();

        /// <summary>Reads a pragma of this store's own connection (sync level is per connection).</summary>
        internal string ReadPragma(string name)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA {name}";
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        }

        private static SqliteKeyValueStore OpenChecked(string filePath)
        {
            // SQLite opens a file it may not write for reading only, without a word, and fails only at the first
            // write; the caller is to know at once (and open it read-only on purpose).
            if (File.Exists(filePath))
            {
                using var probe = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }

            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = filePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString();
            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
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

        private static bool IsDamage(SqliteException exception) =>
            exception.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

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
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'entries'";
            if (command.ExecuteScalar() is not string found)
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
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            var findings = new List<string>();
            while (reader.Read())
            {
                findings.Add(reader.GetString(0));
            }

            if (findings is not ["ok"])
            {
                throw new StoreDamagedException($"check failed: {string.Join("; ", findings.Take(5))}");
            }
        }

        private T Read<T>(string key, string kind, T defaultValue, Func<SqliteDataReader, T> value)
        {
            ArgumentNullException.ThrowIfNull(key);
            using var command = Command("SELECT value FROM entries WHERE key = $key AND kind = $kind", key);
            command.Parameters.AddWithValue("$kind", kind);
            using var reader = command.ExecuteReader();
            return reader.Read() ? value(reader) : defaultValue;
        }

        private void Write(string key, string kind, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            using var transaction = connection.BeginTransaction();
            using var command = Command(
                """
                INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value)
                ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value
                """,
                key);
            command.Transaction = transaction;
            command.Parameters.AddWithValue("$kind", kind);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
            transaction.Commit();
        }

        private SqliteCommand Command(string sql, string key)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$key", key);
            return command;
        }

        private void Execute(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        private sealed class StoreDamagedException(string message) : Exception(message);
    }
}
