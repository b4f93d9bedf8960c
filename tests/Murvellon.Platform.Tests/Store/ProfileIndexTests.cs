/*
 * Tests the index of player profiles, which turns a single store.db into profile 1 and gives
 * further profiles stores of their own. Most tests write a store with known stars and a known
 * program, run or interrupt one operation on the index, and load it again from disk.
 * AssertFirstProfileHasEverything then proves that the original progress is still there.
 * Interruptions are made by an exception from the step callback, by killing a child process, or by
 * writing by hand the files a stop would leave. The last tests go through DeviceSetup, which picks
 * a profile's store at start.
 */
namespace Murvellon.Platform.Tests
{
    /// <summary>
    /// Some tests start the device and use the static Device.Store. xUnit does not run tests of one
    /// collection in parallel, so they cannot disturb one another.
    /// </summary>
    [Collection(DeviceCollection.Name)]
    public sealed class ProfileIndexTests
    {
        private const string StarsKey = "points_3f2a";
        private const string ProgramKey = "editedQuestion_3f2a";
        private const string Program = "move_forward()\nturn_left()\n";

        /// <summary>
        /// The texts must match what ProfileIndex.Load reports to its callback. If one is changed
        /// there alone, the stop is not thrown and the test below fails.
        /// </summary>
        private static readonly string[] Steps = ["wrote the temporary index", "renamed the index into place"];

        /// <summary>Today's store, written by the real store: stars and a program.</summary>
        private static void WriteTodaysStore(string dataFolder)
        {
            // The store is closed on return, so the index meets a file at rest, as at the start of
            // the game.
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            store.SetInt(StarsKey, 3);
            store.SetString(ProgramKey, Program);
        }

        /// <summary>
        /// Loads the index anew, so it also finishes a migration that was stopped, and then reads
        /// profile 1 through the path the index gives. The index file is checked at the end because
        /// Load may be what creates it. An error in the log fails it even when the data is right.
        /// </summary>
        private static void AssertFirstProfileHasEverything(string dataFolder)
        {
            var log = new RecordingLog();
            var index = ProfileIndex.Load(dataFolder, log);
            Assert.Equal(1, index.Profiles[0].Id);
            Assert.Equal(Path.Combine(dataFolder, DeviceSetup.StoreFileName), index.StorePath(1));
            using var store = SqliteKeyValueStore.Open(index.StorePath(1), log);
            Assert.Equal(3, store.GetInt(StarsKey));
            Assert.Equal(Program, store.GetString(ProgramKey));
            Assert.Empty(log.Errors);
            Assert.True(File.Exists(Path.Combine(dataFolder, ProfileIndex.FileName)));
        }

        [Fact]
        public void Todays_store_becomes_the_first_profile_untouched()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var before = File.ReadAllBytes(folder.File(DeviceSetup.StoreFileName));

            AssertFirstProfileHasEverything(folder.Path);

            // Neither making the index nor opening the store as profile 1 may change a byte of the
            // file.
            Assert.Equal(before, File.ReadAllBytes(folder.File(DeviceSetup.StoreFileName)));
            Assert.Single(ProfileIndex.Load(folder.Path, new RecordingLog()).Profiles);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_stop_after_any_step_of_the_migration_leaves_the_progress_and_a_later_start_finishes(int stopAfter)
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);

            // Load calls back after each step, and the exception leaves the disk as it is at that
            // moment. With 0 the temporary index exists but is not in place; with 1 it has been
            // renamed.
            var stop = Assert.Throws<StopHere>(() => ProfileIndex.Load(folder.Path, new RecordingLog(), step =>
            {
                if (step == Steps[stopAfter])
                {
                    throw new StopHere();
                }
            }));
            Assert.NotNull(stop);

            AssertFirstProfileHasEverything(folder.Path);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_kill_of_the_process_after_any_step_of_the_migration_loses_nothing(int killAfter)
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            using (var child = Store.ChildWriter.Start(Store.StoreWriters.ProfileMigration, folder.Path, killAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                // Acks count from 0, so waiting for killAfter + 1 of them means the step with that
                // number is done. For 1 that is two acks, the last being 1; the next line also
                // shows that the child went no further.
                child.WaitForAcks(killAfter + 1);
                Assert.Equal(killAfter, child.LastAck);
                // The child must be gone before the check below opens the same files.
                child.KillAndDrain();
            }

            AssertFirstProfileHasEverything(folder.Path);
        }

        [Fact]
        public void A_stop_while_adding_a_profile_keeps_the_old_index_or_the_new_one()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var index = ProfileIndex.Load(folder.Path, new RecordingLog());
            index.Add(2, 5, "Ola");

            // A half-written temporary file left by a kill is ignored and later replaced.
            File.WriteAllText(folder.File(ProfileIndex.FileName + ".tmp"), "{\"profiles\": [{\"id\"");
            var again = ProfileIndex.Load(folder.Path, new RecordingLog());
            // The half-written file is not read: both profiles come from the index that was last
            // renamed into place.
            Assert.Equal([1, 2], again.Profiles.Select(p => p.Id));
            Assert.Equal(new Profile(2, 2, 5, "Ola"), again.Profiles[1]);
            // A successful write uses the same temporary name, so it replaces the leftover and
            // then renames it away, as the last check shows.
            again.Add(1, 1, null);
            Assert.Equal([1, 2, 3], ProfileIndex.Load(folder.Path, new RecordingLog()).Profiles.Select(p => p.Id));
            Assert.False(File.Exists(folder.File(ProfileIndex.FileName + ".tmp")));
        }

        [Fact]
        public void Profiles_have_their_own_stores_up_to_eight_and_the_last_is_never_deleted()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var log = new RecordingLog();
            var index = ProfileIndex.Load(folder.Path, log);
            // With the first profile these seven make eight, the most there can be. A ninth gives
            // null, not an exception.
            for (var i = 0; i < 7; i++)
            {
                Assert.NotNull(index.Add(i, i, null));
            }

            Assert.False(index.CanAdd);
            Assert.Null(index.Add(0, 0, null));

            using (var second = SqliteKeyValueStore.Open(index.StorePath(2), log))
            {
                // The same key is missing here, which shows that the second profile does not read
                // the first one's store.
                Assert.False(second.HasKey(StarsKey));
                second.SetInt(StarsKey, 1);
            }

            Assert.True(index.Delete(2, log));
            Assert.False(File.Exists(index.StorePath(2)));
            // The lowest free number is used again, so the new profile is 2 and not 9.
            Assert.Equal(2, index.Add(0, 0, null)!.Id);
            // Range(2, 7) gives 2 to 8, which leaves profile 1 as the last; deleting it is refused
            // with false and its progress stays.
            foreach (var id in Enumerable.Range(2, 7))
            {
                Assert.True(index.Delete(id, log));
            }

            Assert.False(index.Delete(1, log));
            AssertFirstProfileHasEverything(folder.Path);
        }

        [Fact]
        public void A_change_of_picture_colour_and_name_is_written_and_read_back_and_a_name_is_cleaned()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var index = ProfileIndex.Load(folder.Path, new RecordingLog());
            index.Add(1, 1, "Ola");

            // Outer spaces and the control character are dropped, which leaves "Zosia".
            Assert.True(index.Change(2, 6, 3, "  Zo\u0001sia  "));
            Assert.True(index.Change(1, 4, 4, new string('A', 60)));
            // There is no profile 5, so nothing is changed and the result is false.
            Assert.False(index.Change(5, 0, 0, null));

            var again = ProfileIndex.Load(folder.Path, new RecordingLog()).Profiles;
            Assert.Equal(new Profile(2, 6, 3, "Zosia"), again[1]);
            Assert.Equal(new string('A', ProfileIndex.MaxNameLength), again[0].Name);
            // A name of nothing but spaces is stored as no name at all.
            Assert.True(index.Change(2, 6, 3, "   "));
            Assert.Null(ProfileIndex.Load(folder.Path, new RecordingLog()).Profiles[1].Name);
            AssertFirstProfileHasEverything(folder.Path);
        }

        [Fact]
        public void The_first_profile_can_be_deleted_and_a_stop_before_its_store_went_brings_it_back_whole()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var index = ProfileIndex.Load(folder.Path, new RecordingLog());
            index.Add(3, 3, "Ola");

            // A stop after the index without profile 1 was renamed into place, before store.db was removed.
            var indexWithout = "{\"profiles\": [{\"id\": 2, \"picture\": 3, \"colour\": 3, \"name\": \"Ola\"}]}";
            File.WriteAllText(folder.File(ProfileIndex.FileName), indexWithout);
            // The file store.db is still there, so loading lists profile 1 again. A stop halfway
            // through a deletion therefore brings the child back with all progress instead of
            // leaving a store nobody can reach.
            Assert.Equal([1, 2], ProfileIndex.Load(folder.Path, new RecordingLog()).Profiles.Select(p => p.Id));
            AssertFirstProfileHasEverything(folder.Path);

            var log = new RecordingLog();
            index = ProfileIndex.Load(folder.Path, log);
            Assert.True(index.Delete(1, log));
            Assert.False(File.Exists(folder.File(DeviceSetup.StoreFileName)));
            var left = ProfileIndex.Load(folder.Path, log);
            Assert.Empty(log.Errors);
            // With store.db gone as well, loading does not bring profile 1 back.
            Assert.Equal([2], left.Profiles.Select(p => p.Id));
            // The rule protects whichever profile is the last, not number 1 in particular.
            Assert.False(left.Delete(2, log));

            // The next child added takes number 1 and the fresh store.db.
            Assert.Equal(1, left.Add(0, 0, null)!.Id);
            using var fresh = SqliteKeyValueStore.Open(left.StorePath(1), log);
            Assert.False(fresh.HasKey(StarsKey));
            // The store was made new; it did not come from moving a damaged file aside.
            Assert.Null(fresh.MovedAsideTo);
            Assert.Empty(log.Errors);
        }

        [Fact]
        public void A_new_child_never_inherits_the_store_a_stopped_deletion_left_behind()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var index = ProfileIndex.Load(folder.Path, new RecordingLog());
            index.Add(1, 1, "Ola");
            using (var second = SqliteKeyValueStore.Open(index.StorePath(2), new RecordingLog()))
            {
                second.SetInt(StarsKey, 5);
            }

            // A deletion stopped after the index lost profile 2, before its store went.
            File.WriteAllText(folder.File(ProfileIndex.FileName), "{\"profiles\": [{\"id\": 1, \"picture\": 0, \"colour\": 0}]}");
            var again = ProfileIndex.Load(folder.Path, new RecordingLog());
            // Getting number 2 shows that the leftover store was not listed again, unlike store.db
            // for profile 1.
            Assert.Equal(2, again.Add(2, 2, "Zosia")!.Id);
            using var fresh = SqliteKeyValueStore.Open(again.StorePath(2), new RecordingLog());
            // Without clearing the leftover file when the number is used again, Zosia would start
            // with the 5 stars of the deleted profile.
            Assert.False(fresh.HasKey(StarsKey));
            AssertFirstProfileHasEverything(folder.Path);
        }

        /// <summary>
        /// The cases are text that is not JSON, an empty list, a list with just profile 2, which
        /// has no store here, the same number twice, and a picture that is not a number.
        /// </summary>
        [Theory]
        [InlineData("not json")]
        [InlineData("{\"profiles\": []}")]
        [InlineData("{\"profiles\": [{\"id\": 2, \"picture\": 0, \"colour\": 0}]}")]
        [InlineData("{\"profiles\": [{\"id\": 1, \"picture\": 0, \"colour\": 0}, {\"id\": 1, \"picture\": 0, \"colour\": 0}]}")]
        [InlineData("{\"profiles\": [{\"id\": 1, \"picture\": \"x\", \"colour\": 0}]}")]
        public void A_broken_index_is_logged_kept_aside_and_rebuilt_from_the_store_files(string text)
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            // SQLite does not create missing folders, and no profile was added through the index
            // here, so the folder is made by hand.
            Directory.CreateDirectory(folder.File(ProfileIndex.FolderName));
            using (var third = SqliteKeyValueStore.Open(ProfileIndex.StorePathIn(folder.Path, 3), new RecordingLog()))
            {
                third.SetInt(StarsKey, 2);
            }

            File.WriteAllText(folder.File(ProfileIndex.FileName), text);
            var log = new RecordingLog();
            var index = ProfileIndex.Load(folder.Path, log);

            Assert.NotEmpty(log.Errors);
            Assert.Equal(text, File.ReadAllText(folder.File(ProfileIndex.FileName + ".broken")));
            // The numbers come from the store files found: store.db gives 1 and the one made above
            // gives 3. The gap at 2 is kept, since renumbering would part a profile from its
            // store.
            Assert.Equal([1, 3], index.Profiles.Select(p => p.Id));
            AssertFirstProfileHasEverything(folder.Path);
        }

        [Fact]
        public void Device_set_up_opens_the_chosen_profiles_store()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            var index = ProfileIndex.Load(folder.Path, new RecordingLog());
            var second = index.Add(1, 1, null)!;
            using (var store = SqliteKeyValueStore.Open(index.StorePath(second.Id), new RecordingLog()))
            {
                store.SetInt(StarsKey, 1);
            }

            try
            {
                // No choice and the unknown number 7 both fall back to the first profile and its 3
                // stars; number 2 opens its own store with 1. Each start is disposed before the
                // next one, because Device is static.
                foreach (var (chosen, stars) in new (int?, int)[] { (null, 3), (1, 3), (2, 1), (7, 3) })
                {
                    using (DeviceSetup.Start(new DeviceOptions { DataFolder = folder.Path, Profile = chosen }))
                    {
                        Assert.Equal(stars, Device.Store.GetInt(StarsKey));
                    }
                }
            }
            finally
            {
                // This runs even when a check fails, so that the static device does not leak into
                // the next test.
                TestStatics.Reset();
            }
        }

        [Fact]
        public void A_listed_profile_whose_folder_is_gone_gets_a_fresh_store_it_can_write()
        {
            using var folder = new TempFolder();
            WriteTodaysStore(folder.Path);
            // Profile 2 is written into the index by hand, so nothing has been made on disk for
            // it.
            File.WriteAllText(folder.File(ProfileIndex.FileName), "{\"profiles\": [{\"id\": 1, \"picture\": 0, \"colour\": 0}, {\"id\": 2, \"picture\": 1, \"colour\": 1}]}");
            try
            {
                using (DeviceSetup.Start(new DeviceOptions { DataFolder = folder.Path, Profile = 2 }))
                {
                    Device.Store.SetInt(StarsKey, 1);
                    // A write that could not be saved would show up here as a problem.
                    Assert.Null(Device.Saving.Problem);
                }
            }
            finally
            {
                TestStatics.Reset();
            }

            // Reading the file directly after the device has closed proves that the star reached
            // the disk in profile 2's own place.
            using var second = SqliteKeyValueStore.Open(ProfileIndex.StorePathIn(folder.Path, 2), new RecordingLog());
            Assert.Equal(1, second.GetInt(StarsKey));
        }

        /// <summary>
        /// Assert.Throws wants this exact type, so another failure inside Load cannot pass for the
        /// planned stop.
        /// </summary>
        private sealed class StopHere : Exception
        {
        }
    }
}
