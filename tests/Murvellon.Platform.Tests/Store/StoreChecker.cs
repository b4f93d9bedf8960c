/*
 * Reads a store file with plain SQL, without the store's own code, and returns its findings as
 * text. Both public checks go through Inspect, which opens the file, runs the integrity check and
 * then calls back for the content. CheckAckedWrites compares entries with the values StoreWriters
 * computes for each round, and CheckBatches counts the rows of each batch. SQLite errors become
 * findings too, so a test need only ask whether the list is empty.
 */
using Microsoft.Data.Sqlite;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>
    /// Opens a store file left by a killed writer the way the game would (recovering its
    /// write-ahead log) and lists what is wrong with it: integrity findings, missing or changed
    /// acknowledged values, half-written transactions. No findings means the file is sound.
    /// </summary>
    internal static class StoreChecker
    {
        /// <summary>
        /// Checks rounds 0 to lastAck, both included. With lastAck -1 only the integrity of the
        /// file is checked.
        /// </summary>
        public static List<string> CheckAckedWrites(string file, int lastAck)
        {
            var findings = new List<string>();
            Inspect(file, findings, connection =>
            {
                for (var i = 0; i <= lastAck; i++)
                {
                    Expect(connection, findings, $"text_{i}", "text", StoreWriters.Text(i));
                    // SQLite returns integers as long and reals as double, and Equals on boxed
                    // values of different types is false; without the casts correct values would
                    // be reported as wrong.
                    Expect(connection, findings, $"int_{i}", "int", (long)i);
                    Expect(connection, findings, $"float_{i}", "float", (double)StoreWriters.Float(i));
                }

                // The writer may be killed after saving a round but before acknowledging it, so
                // "last" may be ahead of lastAck but not behind it. A missing key or a value that
                // is no integer fails the pattern and counts as behind.
                if (lastAck >= 0 && !(Value(connection, "last") is long last && last >= lastAck))
                {
                    findings.Add($"\"last\" is behind the last acknowledged round {lastAck}");
                }
            });
            return findings;
        }

        public static List<string> CheckBatches(string file, int committedBatches)
        {
            var findings = new List<string>();
            Inspect(file, findings, connection =>
            {
                // Runs one past the committed batches on purpose. With 3 committed, batches 0 to 2
                // must hold BatchRows rows each, and batch 3, cut off by the kill, must hold none.
                for (var batch = 0; batch <= committedBatches; batch++)
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "SELECT count(*) FROM batches WHERE batch = $batch";
                    command.Parameters.AddWithValue("$batch", batch);
                    var rows = (long)command.ExecuteScalar()!;
                    var expected = batch < committedBatches ? StoreWriters.BatchRows : 0;
                    if (rows != expected)
                    {
                        findings.Add($"batch {batch} holds {rows} rows, {expected} expected");
                    }
                }
            });
            return findings;
        }

        public static List<string> IntegrityFindings(SqliteConnection connection)
        {
            using var command = connection.CreateCommand();
            // SQLite answers with the single row "ok" for a sound file and otherwise with a row
            // for each problem.
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            var findings = new List<string>();
            while (reader.Read())
            {
                var line = reader.GetString(0);
                if (line != "ok")
                {
                    findings.Add("integrity: " + line);
                }
            }

            return findings;
        }

        private static void Inspect(string file, List<string> findings, Action<SqliteConnection> checkContent)
        {
            try
            {
                // ReadWrite lets SQLite recover the write-ahead log, but does not create a missing
                // file, which would otherwise pass as an empty, sound database. Without pooling
                // the file is closed on return.
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
                connection.Open();
                findings.AddRange(IntegrityFindings(connection));
                checkContent(connection);
            }
            catch (SqliteException e)
            {
                // An error stops the remaining checks, but the findings collected before it stay
                // in the list.
                findings.Add("unreadable: " + e.Message);
            }
        }

        /// <summary>
        /// The kind is compared as well as the value, so a right value stored under the wrong type
        /// is also a finding.
        /// </summary>
        private static void Expect(SqliteConnection connection, List<string> findings, string key, string kind, object value)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT kind, value FROM entries WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                findings.Add($"acknowledged key {key} is missing");
            }
            else if (reader.GetString(0) != kind || !Equals(reader.GetValue(1), value))
            {
                findings.Add($"acknowledged key {key} holds {reader.GetString(0)} {reader.GetValue(1)}");
            }
        }

        private static object? Value(SqliteConnection connection, string key)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM entries WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            // Null when the key has no row, which the caller's pattern rejects.
            return command.ExecuteScalar();
        }
    }
}
