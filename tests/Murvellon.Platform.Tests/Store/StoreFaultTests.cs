/*
 * Puts a store file into a bad state, opens it with DeviceSetup.OpenStore and follows it through
 * one session. The main test runs in a fixed order: Prepare makes the fault, the acknowledged
 * values are read, Play saves a move, Recover frees the disk where that applies, and
 * AssertFileKept compares the file with its state before opening. SaveStatus carries the problem
 * shown to the child and RecordingLog the lines for the maintainer. Two further tests simulate
 * failing writes without a mount and plant a number too large for an int.
 */
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>
    /// The game's store opened (as the game opens it at start) on every kind of bad luck a store file meets. For each
    /// case: what the child is shown (the save problem the screen's banner shows, or none), what the log says, that the
    /// file on disk is kept, and that nothing the store acknowledged is lost. A full or read-only file system is a real
    /// tmpfs where the tests may mount one, else a simulated write failure.
    /// </summary>
    public sealed class StoreFaultTests(ITestOutputHelper output) : IDisposable
    {
        private readonly TempFolder folder = new();

        /// <summary>
        /// Each value needs a branch in Prepare and a row of expectations on the test; the four
        /// that NeedsMount names also need a file system of their own.
        /// </summary>
        public enum Fault
        {
            EmptyFile,
            RandomBytes,
            CutInHalf,
            DirectoryInItsPlace,
            ReadOnlyFile,
            ReadOnlyFolder,
            FullFileSystem,
            DiskFillsDuringPlay,
            KilledDuringSaves,
        }

        public void Dispose() => folder.Dispose();

        [Theory]
        [InlineData(Fault.EmptyFile, null, null)]
        [InlineData(Fault.RandomBytes, null, "is damaged")]
        [InlineData(Fault.CutInHalf, null, "is damaged")]
        [InlineData(Fault.DirectoryInItsPlace, StoreProblems.CannotOpen, "progress will not be kept")]
        [InlineData(Fault.ReadOnlyFile, StoreProblems.ReadOnly, "can be read but not written")]
        [InlineData(Fault.ReadOnlyFolder, StoreProblems.ReadOnly, "can be read but not written")]
        [InlineData(Fault.FullFileSystem, StoreProblems.DiskFull, "can be read but not written")]
        [InlineData(Fault.DiskFillsDuringPlay, StoreProblems.DiskFull, "kept in memory")]
        [InlineData(Fault.KilledDuringSaves, null, null)]
        public void The_store_opens_shows_why_it_cannot_save_keeps_the_file_and_loses_nothing_acknowledged(Fault fault, string? childSees, string? logSays)
        {
            var log = new RecordingLog();
            var status = new SaveStatus();
            // Null either for a fault that needs no mount or where mounting did not succeed; the
            // store then lies in the plain folder. As a local it is disposed before the folder
            // that contains it.
            using var mount = NeedsMount(fault) ? FaultMount.TryStart(Path.Combine(folder.Path, "mnt"), 512) : null;
            var dataFolder = mount?.Path ?? folder.Path;
            var file = Path.Combine(dataFolder, "store.db");
            var acknowledged = Prepare(fault, file, mount);
            // Has to come after Prepare, so that it holds the faulty file, and before the opening,
            // which may move or change it. It is null when a directory stands in the place of the
            // file.
            var before = File.Exists(file) ? File.ReadAllBytes(file) : null;

            using (var store = DeviceSetup.OpenStore(file, log, status))
            {
                // Read before Play writes anything, so these values come from what the store found
                // on disk.
                foreach (var (key, value) in acknowledged)
                {
                    Assert.Equal(value, store.GetString(key));
                }

                Play(fault, store, mount, status);

                output.WriteLine($"{fault}: the child sees {status.Problem ?? "no banner"}; the log says: {string.Join(" / ", log.Lines)}");
                // A null expectation means that no banner may appear. Damaged files belong here: a
                // fresh store can save, so the child is told nothing and only the log reports it.
                Assert.Equal(childSees, status.Problem);
                if (logSays == null)
                {
                    // Only ERROR lines are ruled out; lines of other levels may appear.
                    Assert.DoesNotContain(log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal));
                }
                else
                {
                    Assert.Contains(log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains(logSays, StringComparison.Ordinal));
                }

                // The move made during play reads back in this run, saved or not.
                Assert.Equal("moved", store.GetString("editedQuestion_play"));
                Recover(fault, file, store, mount, status);
            }

            // Runs after the store is closed, so that writes made on closing are covered by the
            // comparison too.
            AssertFileKept(fault, file, before);
        }

        [Fact]
        public void Saving_works_again_once_the_disk_has_room_and_every_kept_change_is_saved()
        {
            var log = new RecordingLog();
            var status = new SaveStatus();
            var changes = 0;
            // Counts the notifications, to show that the banner is told of changes and not of each
            // failed save.
            status.Changed += () => changes++;
            var file = folder.File("store.db");
            // The failing store sits between the guard and SQLite, so a write error can be
            // switched on and off without a full disk.
            var failing = new FailingWritesStore(SqliteKeyValueStore.Open(file, log));
            using (var store = new GuardedKeyValueStore(failing, log, status))
            {
                store.SetString("a", "1");
                // 13 is SQLite's result code for a full database or disk, from which the guard
                // derives the DiskFull problem.
                failing.Fail = new SqliteException("database or disk is full", 13);
                store.SetString("b", "2");
                store.SetInt("points_b", 1);
                store.DeleteKey("a");
                // The two values set and the deletion make three unsaved changes; a deletion has
                // to be remembered like a value, or "a" would come back.
                Assert.Equal((StoreProblems.DiskFull, 3), (status.Problem, store.UnsavedCount));
                // Reads must see the kept changes over the file, where "a" still exists and "b"
                // does not.
                Assert.Equal(("2", 1, false), (store.GetString("b"), store.GetInt("points_b"), store.HasKey("a")));
                // Three writes failed but only the first is logged as an error, so a full disk
                // does not flood the log.
                Assert.Single(log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal));

                failing.Fail = null;
                // The next write that succeeds takes the three kept changes along, which empties
                // the unsaved count and clears the problem.
                store.SetFloat("MusicVolume", -20f);

                Assert.Null(status.Problem);
                Assert.Equal(0, store.UnsavedCount);
                Assert.Contains(log.Lines, line => line.StartsWith("INFO Saving works again", StringComparison.Ordinal));
                // One notification when the problem appeared and one when it went; the second and
                // third failures add none.
                Assert.Equal(2, changes);
            }

            using var reopened = SqliteKeyValueStore.Open(file, log);
            // A fresh store on the same file has no kept changes to draw on, so this shows that
            // they reached the disk, the deletion included.
            Assert.Equal(("2", 1, false, -20f), (reopened.GetString("b"), reopened.GetInt("points_b"), reopened.HasKey("a"), reopened.GetFloat("MusicVolume")));
        }

        [Fact]
        public void An_integer_beyond_32_bits_is_clamped_not_an_error()
        {
            var file = folder.File("store.db");
            using (var store = SqliteKeyValueStore.Open(file, new RecordingLog()))
            {
                store.SetInt("points_q", 1);
            }

            // SetInt cannot take such a number, so it is written past the store. 5,000,000,000
            // exceeds the int maximum of 2,147,483,647 and must read as that maximum, where an
            // unchecked cast would give 705,032,704.
            Raw(file, "UPDATE entries SET value = 5000000000 WHERE key = 'points_q'");
            using var reopened = SqliteKeyValueStore.Open(file, new RecordingLog());
            Assert.Equal(int.MaxValue, reopened.GetInt("points_q"));
        }

        private static bool NeedsMount(Fault fault) => fault is Fault.ReadOnlyFile or Fault.ReadOnlyFolder or Fault.FullFileSystem or Fault.DiskFillsDuringPlay;

        /// <summary>Makes the fault and returns what the store had acknowledged before it.</summary>
        private Dictionary<string, string> Prepare(Fault fault, string file, FaultMount? mount)
        {
            var acknowledged = new Dictionary<string, string>();
            // A value is noted as acknowledged only once SetString has returned. The store is
            // closed when the function ends, so the fault is applied to a file that is not in use.
            void Saved(int count)
            {
                using var store = SqliteKeyValueStore.Open(file, new RecordingLog());
                for (var i = 0; i < count; i++)
                {
                    store.SetString($"editedQuestion_{i}", $"program {i}");
                    acknowledged[$"editedQuestion_{i}"] = $"program {i}";
                }
            }

            switch (fault)
            {
                case Fault.EmptyFile:
                    File.WriteAllBytes(file, []);
                    break;
                case Fault.RandomBytes:
                    // A fixed formula gives the same 8192 bytes in every run. The first is 0, so
                    // the file cannot be taken for a SQLite database, whose header starts with a
                    // letter.
                    File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                    break;
                case Fault.CutInHalf:
                    Saved(200);
                    acknowledged.Clear(); // A file cut in half holds nothing the store can vouch for; it is kept aside whole.
                    // Read only after Saved has closed its store; the second half of the file is
                    // then dropped, leaving a valid header with pages missing behind it.
                    var bytes = File.ReadAllBytes(file);
                    File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                    break;
                case Fault.DirectoryInItsPlace:
                    Directory.CreateDirectory(file);
                    break;
                case Fault.ReadOnlyFile:
                    Saved(5);
                    // Moves whatever the write-ahead log holds into the main file and empties the
                    // log, so the five values can be read from the file alone once it is
                    // read-only.
                    Checkpoint(file);
                    if (mount == null)
                    {
                        throw SkipSimulated();
                    }

                    mount.MakeFileReadOnly(file);
                    break;
                case Fault.ReadOnlyFolder:
                    Saved(5);
                    if (mount == null)
                    {
                        throw SkipSimulated();
                    }

                    mount.MakeReadOnly();
                    break;
                case Fault.FullFileSystem:
                    Saved(5);
                    if (mount == null)
                    {
                        throw SkipSimulated();
                    }

                    mount.Fill();
                    break;
                case Fault.DiskFillsDuringPlay:
                    Saved(5);
                    // The disk is not filled yet: the store has to open with room to spare, and
                    // Play fills it afterwards.
                    break;
                case Fault.KilledDuringSaves:
                    using (var child = ChildWriter.Start(StoreWriters.AckedWrites, file))
                    {
                        child.WaitForAcks(30);
                        child.KillAndDrain();
                        // Goes up to LastAck and not to 30, because draining may find more
                        // acknowledgements that the child printed before it died.
                        for (var i = 0; i <= child.LastAck; i++)
                        {
                            acknowledged[$"text_{i}"] = StoreWriters.Text(i);
                        }
                    }

                    break;
            }

            return acknowledged;
        }

        /// <summary>A move of the child during play, saved; for a disk that fills during play the disk fills first.</summary>
        private static void Play(Fault fault, GuardedKeyValueStore store, FaultMount? mount, SaveStatus status)
        {
            if (fault == Fault.DiskFillsDuringPlay)
            {
                // Saved while there is still room, to show that the problem starts with the full
                // disk. Recover looks for this value again at the end.
                store.SetString("points_before", "kept");
                Assert.Null(status.Problem);
                if (mount == null)
                {
                    throw SkipSimulated();
                }

                mount.Fill();
            }

            // Must not throw for any of the faults: where the file cannot be written, the guard
            // keeps the move in memory.
            store.SetString("editedQuestion_play", "moved");
        }

        /// <summary>Room again: the next save also saves the move kept in memory, and the banner goes.</summary>
        private static void Recover(Fault fault, string file, GuardedKeyValueStore store, FaultMount? mount, SaveStatus status)
        {
            // The other faults last for the whole session, so there is nothing to recover from.
            if (fault != Fault.DiskFillsDuringPlay)
            {
                return;
            }

            // Not null here, because Play has already thrown for this fault if there was no mount.
            mount!.Free();
            store.SetString("after", "room");
            Assert.Null(status.Problem);
            // Closed before reopening, so that the values below come from the file. The caller's
            // using disposes the same store again, so Dispose has to bear a second call.
            store.Dispose();
            using var reopened = SqliteKeyValueStore.Open(file, new RecordingLog());
            Assert.Equal(("moved", "kept"), (reopened.GetString("editedQuestion_play"), reopened.GetString("points_before")));
        }

        private static void AssertFileKept(Fault fault, string file, byte[]? before)
        {
            var folder = Path.GetDirectoryName(file)!;
            // Faults without a branch leave a file that the store may go on writing to, so
            // comparing its bytes would prove nothing.
            switch (fault)
            {
                case Fault.RandomBytes or Fault.CutInHalf:
                    // The pattern also matches a "-wal" or "-shm" file moved aside along with the
                    // database. Those are left out, and Single then demands exactly one copy.
                    var aside = Directory.GetFiles(folder, "store.db.damaged-*").Single(path => !path.Contains("-wal") && !path.Contains("-shm"));
                    Assert.Equal(before, File.ReadAllBytes(aside));
                    break;
                case Fault.DirectoryInItsPlace:
                    Assert.True(Directory.Exists(file));
                    break;
                case Fault.ReadOnlyFile or Fault.ReadOnlyFolder or Fault.FullFileSystem:
                    // The main file must be byte for byte as before: neither the opening nor the
                    // move that could not be saved may have changed it.
                    Assert.Equal(before, File.ReadAllBytes(file));
                    break;
            }
        }

        private static Exception SkipSimulated() =>
            new InvalidOperationException("This machine does not let the tests mount a file system; see Saving_works_again_once_the_disk_has_room_and_every_kept_change_is_saved for the simulated failure.");

        private static void Checkpoint(string file) => Raw(file, "PRAGMA wal_checkpoint(TRUNCATE)");

        /// <summary>
        /// Runs SQL on the file past the store and its checks. Pooling is off so that no connection
        /// stays open on the file when the next step changes or opens it.
        /// </summary>
        private static void Raw(string file, string sql)
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
