/*
 * Checks that StartupProfile keeps its folder tidy, names its profile files predictably and never
 * stops a start. Each test that touches the disk works in its own TempFolder, calls Start with a
 * cache folder and an assembly, and closes the recording with Finish. Start returns null when it
 * worked and otherwise a text describing the problem. The recording belongs to the whole process,
 * so Start and Finish have to be called as a pair and in that order.
 */
namespace Murvellon.Platform.Tests
{
    public sealed class StartupProfileTests
    {
        // The runtime takes one profile folder per process, so one test records. It writes a profile only when
        // something was compiled while it recorded: the test calls a method that nothing compiled before.
        [Fact]
        public void A_start_removes_old_leftovers_and_finishing_it_puts_its_profile_in_place_once()
        {
            using var folder = new TempFolder();
            var entry = typeof(StartupProfileTests).Assembly;
            var old = folder.File("startup-0123.4242.recording");
            var otherBuild = folder.File("startup-4567.jitprofile");
            var foreign = folder.File("startup-notes.txt");
            foreach (var file in new[] { old, otherBuild, foreign })
            {
                File.WriteAllText(file, "x");
            }

            // Both files are made eight days old, so age alone cannot explain the result: the
            // ".recording" file must go, while the equally old notes file must stay.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-8));
            File.SetLastWriteTimeUtc(foreign, DateTime.UtcNow.AddDays(-8));

            Assert.Null(StartupProfile.Start(folder.Path, entry));
            // Has to run between Start and Finish, because its first call is what gets compiled
            // during the recording.
            Assert.Equal(3, CompiledDuringTheRecording(1));
            StartupProfile.Finish();

            var profile = folder.File(StartupProfile.FileName(entry));
            Assert.True(File.Exists(profile), "The profile was not written.");
            Assert.Empty(Directory.GetFiles(folder.Path, "*.recording"));
            Assert.True(File.Exists(otherBuild));
            Assert.True(File.Exists(foreign));

            var written = File.GetLastWriteTimeUtc(profile);
            // A second Finish must do nothing; the unchanged write time shows that the profile was
            // not written again.
            StartupProfile.Finish();
            Assert.Equal(written, File.GetLastWriteTimeUtc(profile));
        }

        [Theory]
        [InlineData(null, "-start.jitprofile")]
        [InlineData("Main", "-main.jitprofile")]
        [InlineData("../../etc/Game", "-etcgame.jitprofile")]
        [InlineData("..", "-start.jitprofile")]
        public void Each_way_of_starting_has_a_profile_whose_name_takes_only_its_letters(string? way, string ending)
        {
            // Characters other than letters are dropped and the rest lowercased, so
            // "../../etc/Game" ends as "etcgame"; ".." leaves nothing and falls back to "start",
            // as null does.
            var name = StartupProfile.FileName(typeof(StartupProfileTests).Assembly, way);

            Assert.EndsWith(ending, name, StringComparison.Ordinal);
            Assert.Equal(name, Path.GetFileName(name));
        }

        [Fact]
        public void A_folder_that_cannot_be_made_is_reported_and_the_start_goes_on()
        {
            using var folder = new TempFolder();
            var blocked = folder.File("not-a-folder");
            File.WriteAllText(blocked, "a file where the cache folder should be");

            // No directory can be created below a regular file, so Start fails here whatever
            // rights the user has.
            var problem = StartupProfile.Start(Path.Combine(blocked, "murvellon"), typeof(StartupProfileTests).Assembly);

            Assert.NotNull(problem);
            Assert.Contains(blocked, problem, StringComparison.Ordinal);
            // Finish must also be harmless after a Start that failed.
            StartupProfile.Finish();
        }

        /// <summary>
        /// Inlined, the body would be compiled together with the test method, before Start ran, and
        /// the recording could stay empty.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private static int CompiledDuringTheRecording(int value) => value + 2;
    }
}
