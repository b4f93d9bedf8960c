using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>
    /// The writer roles of the child process. Each acknowledges a write on standard output only
    /// after the write has returned, so every "ack" line the parent has read is a write that the
    /// store promised to keep.
    /// </summary>
    internal static class StoreWriters
    {
        public const string AckedWrites = "acked-writes";
        public const string RawAckedWrites = "raw-acked-writes";
        public const string TornBatch = "torn-batch";
        public const string ProfileMigration = "profile-migration";

        public const int BatchRows = 200;
        public const int CommittedBatches = 3;

        public static int Run(string[] args)
        {
            switch (args[0])
            {
                case AckedWrites:
                    WriteThroughStore(args[1]);
                    return 0;
                case RawAckedWrites:
                    WriteRaw(args[1], args[2], args[3]);
                    return 0;
                case TornBatch:
                    WriteTornBatch(args[1], args[2], args[3]);
                    return 0;
                case ProfileMigration:
                    MigrateAndHang(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown writer role {args[0]}");
                    return 2;
            }
        }

        /// <summary>Reads the profile index of a data folder, acknowledging each step, and waits to be killed after
        /// step <paramref name="hangAfter"/>.</summary>
        private static void MigrateAndHang(string dataFolder, int hangAfter)
        {
            var step = 0;
            ProfileIndex.Load(dataFolder, new Murvellon.Testing.RecordingLog(), _ =>
            {
                Ack(step);
                if (step++ == hangAfter)
                {
                    Thread.Sleep(Timeout.Infinite);
                }
            });
        }

        /// <summary>
        /// Both the letter and the length depend on i, so a value mixed from two rows shows up: 60
        /// gives "program 60 " and then 310 times 'i', since 60 % 26 is 8 and 60 % 50 is 10.
        /// </summary>
        public static string Text(int i) => $"program {i} " + new string((char)('a' + (i % 26)), 300 + (i % 50));

        /// <summary>
        /// A quarter is exact in binary, and for the loop's range below 1,000,000 the sum fits a
        /// float without rounding, so values can be compared for equality, even after widening to
        /// double.
        /// </summary>
        public static float Float(int i) => i + 0.25f;

        /// <summary>Round i writes text_i, int_i, float_i and overwrites "last", then acknowledges i.</summary>
        private static void WriteThroughStore(string file)
        {
            using var store = SqliteKeyValueStore.Open(file, new RecordingLog());
            for (var i = 0; i < 1_000_000; i++)
            {
                store.SetString($"text_{i}", Text(i));
                store.SetInt($"int_{i}", i);
                store.SetFloat($"float_{i}", Float(i));
                // Written after the round's other three keys, so "last" equal to i means they were
                // written before it. A kill inside round 8 can leave text_8 in the file while
                // "last" is still 7.
                store.SetInt("last", i);
                Ack(i);
            }
        }

        /// <summary>The same rounds, in the store's table, but with the journal and sync level given.</summary>
        private static void WriteRaw(string file, string journal, string synchronous)
        {
            using var connection = OpenRaw(file, journal, synchronous);
            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL) WITHOUT ROWID");
            for (var i = 0; i < 1_000_000; i++)
            {
                // No transaction spans the round, so each Upsert commits on its own and a kill can
                // fall between two of the four rows.
                Upsert(connection, $"text_{i}", "text", Text(i));
                Upsert(connection, $"int_{i}", "int", (long)i);
                Upsert(connection, $"float_{i}", "float", (double)Float(i));
                Upsert(connection, "last", "int", (long)i);
                Ack(i);
            }
        }

        /// <summary>
        /// Commits <see cref="CommittedBatches"/> batches of rows, then starts one more large batch
        /// with a tiny page cache (so pages reach the disk before the commit) and kills itself with
        /// SIGKILL in the middle of it. The same kill point every time, whatever the machine's speed.
        /// </summary>
        private static void WriteTornBatch(string file, string journal, string synchronous)
        {
            using var connection = OpenRaw(file, journal, synchronous);
            // A positive cache_size counts pages, so SQLite may hold about ten in memory before it
            // has to spill changed ones to the file.
            Execute(connection, "PRAGMA cache_size = 10");
            // Without IF NOT EXISTS this fails on a file that already has the table, so the role
            // needs a fresh file.
            Execute(connection, "CREATE TABLE batches (batch INTEGER NOT NULL, row INTEGER NOT NULL, payload TEXT NOT NULL, PRIMARY KEY (batch, row))");
            for (var batch = 0; batch < CommittedBatches; batch++)
            {
                WriteBatch(connection, batch, BatchRows, commit: true);
                Ack(batch);
            }

            // Uses batch number 3, after the committed 0, 1 and 2, so its 4,000 rows are
            // recognisable by number. Their payload exceeds 1.2 million characters, far more than
            // the small cache holds.
            WriteBatch(connection, CommittedBatches, BatchRows * 20, commit: false);
            // The transaction must still be open here: a rollback or an orderly close would tidy
            // the file before the process dies.
            Process.GetCurrentProcess().Kill();
        }

        /// <summary>
        /// Inserts rows 0 to rows - 1 in one transaction, reusing one command and changing only its
        /// parameter values. With commit false it returns with the transaction still open on the
        /// connection, neither committed nor disposed, because disposing would roll it back.
        /// </summary>
        private static void WriteBatch(SqliteConnection connection, int batch, int rows, bool commit)
        {
            var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO batches (batch, row, payload) VALUES ($batch, $row, $payload)";
            var batchParameter = command.Parameters.Add("$batch", SqliteType.Integer);
            var rowParameter = command.Parameters.Add("$row", SqliteType.Integer);
            var payloadParameter = command.Parameters.Add("$payload", SqliteType.Text);
            for (var row = 0; row < rows; row++)
            {
                batchParameter.Value = batch;
                rowParameter.Value = row;
                payloadParameter.Value = Text(row);
                command.ExecuteNonQuery();
            }

            if (commit)
            {
                transaction.Commit();
                transaction.Dispose();
            }
        }

        private static SqliteConnection OpenRaw(string file, string journal, string synchronous)
        {
            // Pooling is off so that disposing the connection closes the database file instead of
            // keeping the handle in a pool.
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            connection.Open();
            Execute(connection, $"PRAGMA journal_mode = {journal}");
            Execute(connection, $"PRAGMA synchronous = {synchronous}");
            return connection;
        }

        private static void Upsert(SqliteConnection connection, string key, string kind, object value)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$kind", kind);
            // The boxed type chooses how SQLite stores the value: long as integer, double as real,
            // string as text. The value column declares no type, so nothing converts it
            // afterwards.
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }

        private static void Execute(SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        private static void Ack(int i)
        {
            Console.Out.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
            // Flushed before returning, so the line has left this process before the next write
            // starts and a kill cannot take it along.
            Console.Out.Flush();
        }
    }
}
