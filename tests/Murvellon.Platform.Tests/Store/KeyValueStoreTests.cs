/*
 * Holds the in-memory and the SQLite store to the same key-value rules, then tests what concerns
 * the SQLite file: durability, all-or-nothing deletes, and recovery from a file it cannot use.
 * Shared tests take a kind from Kinds and get their store from Create, which remembers the SQLite
 * ones for Dispose to close. File tests open the store directly, close it, change the file behind
 * its back with Raw or Scribble, and open it again. An unusable file is expected to be renamed to
 * a "damaged" copy, with a fresh store in its place and an error in the log.
 */
using Microsoft.Data.Sqlite;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>The behaviour both stores share, run against each.</summary>
    public sealed class KeyValueStoreTests : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly List<IDisposable> opened = [];

        public static TheoryData<string> Kinds => ["memory", "sqlite"];

        public void Dispose()
        {
            // SQLite stores hold their files open, and some systems refuse to delete an open file,
            // so they are closed before the folder goes.
            opened.ForEach(store => store.Dispose());
            folder.Dispose();
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void Typed_values_read_back_and_missing_keys_give_the_default(string kind)
        {
            var store = Create(kind);
            // Line breaks and Polish letters must come back as they went in, with no change of
            // line endings or encoding.
            store.SetString("editedQuestion_a", "{\r\nżółw\r\n}");
            store.SetInt("points_a", 1);
            store.SetFloat("MusicVolume", -12.5f);

            Assert.Equal("{\r\nżółw\r\n}", store.GetString("editedQuestion_a"));
            Assert.Equal(1, store.GetInt("points_a"));
            Assert.Equal(-12.5f, store.GetFloat("MusicVolume"));
            Assert.Equal(0, store.GetInt("points_b"));
            Assert.Equal(7, store.GetInt("points_b", 7));
            Assert.Equal(string.Empty, store.GetString("missing"));
            Assert.Equal(1f, store.GetFloat("missing", 1f));
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_key_holds_one_value_of_one_type_and_other_types_read_as_the_default(string kind)
        {
            var store = Create(kind);
            // The second write replaces the number together with its type. GetInt then gives the
            // caller's default and does not try to convert "nine".
            store.SetInt("highscore", 9);
            store.SetString("highscore", "nine");

            Assert.Equal("nine", store.GetString("highscore"));
            Assert.Equal(-1, store.GetInt("highscore", -1));
            Assert.Equal(2f, store.GetFloat("highscore", 2f));
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void Has_key_and_delete_key(string kind)
        {
            var store = Create(kind);
            // The empty string is a valid key, and it is the one left at the end.
            store.SetString("", "empty key");
            // An empty value still counts as present: HasKey asks about the entry and not about
            // its content.
            store.SetString("TutorialPassed", string.Empty);

            Assert.True(store.HasKey("TutorialPassed"));
            Assert.False(store.HasKey("tutorialpassed"));
            store.DeleteKey("TutorialPassed");
            // Deleting a key that does not exist is allowed and changes nothing.
            store.DeleteKey("never there");
            Assert.False(store.HasKey("TutorialPassed"));
            Assert.Equal([""], store.Keys());
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_batch_delete_removes_every_key_given_and_no_other(string kind)
        {
            var store = Create(kind);
            store.SetInt("points_a", 1);
            store.SetString("editedQuestion_a", "{}");
            store.SetInt("highscore", 3);

            // A missing key in the batch must not stop the others from going, and the empty batch
            // below must be accepted too.
            store.DeleteKeys(["points_a", "editedQuestion_a", "never there"]);
            store.DeleteKeys([]);

            Assert.Equal(["highscore"], store.Keys());
        }

        [Fact]
        public void A_batch_delete_that_fails_in_the_middle_deletes_nothing()
        {
            var file = folder.File("store.db");
            // The keys run from points_0 to points_201, so the one that fails below has others on
            // both sides of it.
            var keys = Enumerable.Range(0, 202).Select(i => $"points_{i}").ToList();
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                keys.ForEach(key => store.SetInt(key, 1));
            }

            // The file gives out at the 150th key, as a disk or a killed process would.
            Raw(file, "CREATE TRIGGER give_out BEFORE DELETE ON entries WHEN old.key = 'points_150' BEGIN SELECT RAISE(ABORT, 'the disk gave out'); END");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                // The trigger's ABORT reaches the caller as SqliteException. Keys already deleted
                // when it fires must come back, so the count is still 202 and not a part of it.
                Assert.Throws<SqliteException>(() => store.DeleteKeys(keys));
                Assert.Equal(202, store.Keys().Count);
            }

            // Opening the file again shows what is on disk, not what the failed store may have
            // held in memory.
            using var reopened = SqliteKeyValueStore.Open(file, new RecordingLog());
            // Keys come in ordinal order, where points_10 stands before points_2, so the expected
            // list is sorted the same way.
            Assert.Equal(keys.Order(StringComparer.Ordinal), reopened.Keys());
        }

        /// <summary>
        /// Both tables have the right name and columns but let bad rows in. The first accepts NULL
        /// as a value; the second forbids NULL, yet takes the text 'loud' for an entry marked as
        /// float.
        /// </summary>
        [Theory]
        [InlineData("CREATE TABLE entries (key TEXT PRIMARY KEY, kind TEXT, value)", "NULL")]
        [InlineData("CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL) WITHOUT ROWID", "'loud'")]
        public void A_table_without_the_stores_rules_is_moved_aside_like_damage_and_a_fresh_store_starts(string table, string value)
        {
            var file = folder.File("store.db");
            Raw(file, $"{table}; INSERT INTO entries VALUES ('MusicVolume', 'float', {value})");
            var log = new RecordingLog();

            using var store = SqliteKeyValueStore.Open(file, log);

            // The bad row is not carried over, so the read below falls back to the caller's 7.
            Assert.Empty(store.Keys());
            Assert.Equal(7f, store.GetFloat("MusicVolume", 7f));
            var copy = Assert.Single(Directory.GetFiles(folder.Path, "store.db.damaged-*"));
            // The message must name the copy, so that the player's old data can be found from the
            // log.
            Assert.Contains(log.Errors, line => line.Contains("not the one this game makes", StringComparison.Ordinal) && line.Contains(copy, StringComparison.Ordinal));
        }

        [Fact]
        public void The_stores_own_table_passes_its_check_after_reopening()
        {
            var file = folder.File("store.db");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                store.SetInt("points_q", 1);
            }

            var log = new RecordingLog();
            using var reopened = SqliteKeyValueStore.Open(file, log);

            Assert.Equal(1, reopened.GetInt("points_q"));
            // An empty log means the table the store creates meets its own check. If the two
            // drifted apart, a healthy file would be moved aside at the next start; change them
            // together.
            Assert.Empty(log.Lines);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void NaN_is_refused_with_a_clear_error(string kind)
        {
            // The message has to name the key, since the exception alone does not tell which
            // setting was wrong.
            var error = Assert.Throws<ArgumentException>(() => Create(kind).SetFloat("FXVolume", float.NaN));
            Assert.Contains("FXVolume", error.Message);
        }

        [Fact]
        public void Sqlite_values_survive_reopening()
        {
            var file = folder.File("store.db");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                store.SetInt("points_q", 1);
                // The smallest positive float, about 1.4E-45, turns into zero or another number if
                // any precision is lost on the way to the file and back.
                store.SetFloat("FXVolume", float.Epsilon);
                // A text this long does not fit in one 4,096-byte page, so SQLite has to spread it
                // over several.
                store.SetString("editedQuestion_q", new string('x', 100_000));
            }

            using var reopened = SqliteKeyValueStore.Open(file, new RecordingLog());
            Assert.Equal(1, reopened.GetInt("points_q"));
            Assert.Equal(float.Epsilon, reopened.GetFloat("FXVolume"));
            Assert.Equal(100_000, reopened.GetString("editedQuestion_q").Length);
        }

        [Fact]
        public void Journal_and_sync_level_are_those_set()
        {
            using var store = SqliteKeyValueStore.Open(folder.File("store.db"), new RecordingLog());

            Assert.Equal("wal", store.ReadPragma("journal_mode"));
            Assert.Equal("2", store.ReadPragma("synchronous"));
        }

        /// <summary>
        /// The sizes pick three cases: an empty file, one shorter than SQLite's 100-byte header,
        /// and one longer than a 4,096-byte page.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(10)]
        [InlineData(5000)]
        public void A_file_of_garbage_is_moved_aside_and_a_fresh_store_starts(int garbageBytes)
        {
            var file = folder.File("store.db");
            var garbage = new byte[garbageBytes];
            // Seeding with the size makes the same bytes on each run, so a failure can be
            // repeated.
            new Random(garbageBytes).NextBytes(garbage);
            File.WriteAllBytes(file, garbage);
            var log = new RecordingLog();

            using var store = SqliteKeyValueStore.Open(file, log);
            store.SetInt("points_q", 1);

            Assert.Equal(1, store.GetInt("points_q"));
            var movedAside = Directory.GetFiles(folder.Path, "store.db.damaged-*");
            if (garbageBytes == 0)
            {
                // An empty file is what SQLite makes of a new database: nothing to keep.
                Assert.Empty(movedAside);
                Assert.Empty(log.Lines);
                return;
            }

            // The copy must equal the garbage byte for byte, and one error line must tell of it.
            Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(movedAside)));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("ERROR", line);
            Assert.Contains("damaged", line);
            Assert.Contains(movedAside[0], line);
        }

        [Fact]
        public void A_store_with_damaged_pages_is_moved_aside_and_its_copy_kept()
        {
            var file = folder.File("store.db");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                // 300 texts of 500 characters come to at least 150,000 bytes, over 36 pages, so
                // the range damaged below lies well inside the file.
                for (var i = 0; i < 300; i++)
                {
                    store.SetString($"editedQuestion_{i}", new string('p', 500));
                }
            }

            // A pooled connection can outlive its store and keep the file open. Clearing the pools
            // closes it, so the damage lands on a file at rest.
            SqliteConnection.ClearAllPools();
            // This overwrites bytes 12,288 to 20,479, the fourth and fifth pages. The header on
            // the first page stays intact, so the file still looks like a database at first
            // glance.
            Scribble(file, offset: 4096 * 3, length: 4096 * 2);
            var log = new RecordingLog();

            using var fresh = SqliteKeyValueStore.Open(file, log);

            // Nothing is salvaged from the readable pages: the new store starts empty and the old
            // one survives as the copy.
            Assert.Empty(fresh.Keys());
            Assert.Single(Directory.GetFiles(folder.Path, "store.db.damaged-*"));
            Assert.Contains(log.Lines, line => line.Contains("damaged"));
        }

        [Fact]
        public void A_damaged_file_is_moved_aside_exactly_as_it_was_found()
        {
            // A file in the rollback journal mode: switching it to a write-ahead log would rewrite its header.
            var file = folder.File("store.db");
            // Without pooling, leaving this block really closes the file, so it can be overwritten
            // and read below.
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode = DELETE; CREATE TABLE t (k TEXT PRIMARY KEY, v TEXT) WITHOUT ROWID; " +
                    string.Concat(Enumerable.Range(0, 300).Select(i => $"INSERT INTO t VALUES ('k{i}', '{new string('p', 500)}');"));
                command.ExecuteNonQuery();
            }

            Scribble(file, offset: 4096 * 3, length: 4096 * 2);
            // Taken after the damage and before the store opens the file, so the comparison
            // catches any byte that opening or checking changes ahead of the move.
            var damaged = File.ReadAllBytes(file);

            using var fresh = SqliteKeyValueStore.Open(file, new RecordingLog());

            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "store.db.damaged-*"))));
        }

        [Fact]
        public void The_check_finds_scribbled_pages()
        {
            var file = folder.File("store.db");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                for (var i = 0; i < 300; i++)
                {
                    store.SetString($"text_{i}", StoreWriters.Text(i));
                }
            }

            Scribble(file, offset: 4096 * 3, length: 4096 * 2);

            // This tests the checker itself: an empty result would mean that the two overwritten
            // pages went unnoticed.
            Assert.NotEmpty(StoreChecker.CheckAckedWrites(file, lastAck: -1));
        }

        [Fact]
        public void A_folder_that_cannot_hold_the_file_is_an_error_and_nothing_is_moved()
        {
            var file = Path.Combine(folder.Path, "no such folder", "store.db");

            // A path that cannot be opened is not damage. The error must reach the caller, and no
            // fresh store may hide it.
            Assert.Throws<SqliteException>(() => SqliteKeyValueStore.Open(file, new RecordingLog()));
            Assert.Empty(Directory.GetFiles(folder.Path));
        }

        /// <summary>
        /// Runs SQL on the file without going through the store, to make states the store would not
        /// make itself. Pooling is off so that no connection keeps the file open after the return,
        /// when a store may want to move it.
        /// </summary>
        private static void Raw(string file, string sql)
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        /// <summary>
        /// Overwrites part of the file in place; FileMode.Open neither truncates nor creates it.
        /// The range must lie within the file, since writing past its end would lengthen it. The
        /// fixed seed gives the same noise on each run.
        /// </summary>
        private static void Scribble(string file, int offset, int length)
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
            stream.Seek(offset, SeekOrigin.Begin);
            var noise = new byte[length];
            new Random(7).NextBytes(noise);
            stream.Write(noise);
        }

        /// <summary>
        /// Makes an empty store of the given kind; anything but "memory" means SQLite. The file
        /// name carries the number of stores opened so far, so a second one in the same test gets
        /// store-1.db and not the first one's data.
        /// </summary>
        private IKeyValueStore Create(string kind)
        {
            if (kind == "memory")
            {
                return new MemoryKeyValueStore();
            }

            var store = SqliteKeyValueStore.Open(folder.File($"store-{opened.Count}.db"), new RecordingLog());
            opened.Add(store);
            return store;
        }
    }
}
