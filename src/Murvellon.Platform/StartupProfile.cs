using System.Reflection;
using System.Runtime;

namespace Murvellon.Platform
{
    /// <summary>
    /// The runtime's start-up profile: each start records which methods the way to the first screens compiles, and the
    /// next start of the same build compiles them ahead on other cores while the main thread opens the window, so it
    /// finds them ready. The profile lives in the user's cache folder (not with the child's data: a reset never
    /// touches it, and deleting it only makes the next start a little slower). A build compiled ahead of time has
    /// nothing to record, and the calls do nothing there.
    /// </summary>
    public static class StartupProfile
    {
        private const string ProfileExtension = ".jitprofile";
        private const string RecordingExtension = ".recording";

        /// <summary>How long a leftover recording or another build's profile is kept before a start deletes it.</summary>
        private static readonly TimeSpan LeftoverAge = TimeSpan.FromDays(7);

        private static readonly object Gate = new();
        private static (string Own, string Kept)? recording;

        /// <summary>
        /// The game's folder in the user's cache folder (see <see cref="DataFolder.Cache"/>).
        /// </summary>
        public static string DefaultFolder() => DataFolder.Cache();

        /// <summary>
        /// The profile's file name, one per build of the game (named after <paramref name="entry"/>'s module version)
        /// and way of starting (<paramref name="way"/>, such as the first scene: a start straight into another scene
        /// compiles other code), so that builds and ways run side by side do not overwrite each other's profile. Only
        /// the letters and digits of <paramref name="way"/> (at most 32) go into the name; an empty way is "start".
        /// </summary>
        public static string FileName(Assembly entry, string? way = null)
        {
            ArgumentNullException.ThrowIfNull(entry);
            var letters = new string((way ?? string.Empty).Where(char.IsAsciiLetterOrDigit).Take(32).ToArray()).ToLowerInvariant();
            return $"startup-{entry.ManifestModule.ModuleVersionId:N}-{(letters.Length == 0 ? "start" : letters)}{ProfileExtension}";
        }

        /// <summary>
        /// Plays the profile a previous start of this build and way (see <see cref="FileName"/>) left in
        /// <paramref name="folder"/> (if any) and records this start's. Returns null, or the reason when recording cannot
        /// start (a folder that cannot be made): the game then starts as it would without a profile. The very first start
        /// has nothing to play and only records. Each process records into a copy of its own, which <see cref="Finish"/>
        /// puts in place in one step, so games started side by side never read a half-written profile; the game's end
        /// finishes a recording its first screen did not.
        /// </summary>
        public static string? Start(string folder, Assembly entry, string? way = null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var kept = Path.Combine(folder, FileName(entry, way));
                var own = Path.ChangeExtension(kept, $"{Environment.ProcessId}{RecordingExtension}");
                RemoveLeftovers(folder, kept);
                if (File.Exists(kept))
                {
                    File.Copy(kept, own, overwrite: true);
                }

                lock (Gate)
                {
                    ProfileOptimization.SetProfileRoot(folder);
                    ProfileOptimization.StartProfile(Path.GetFileName(own));
                    recording = (own, kept);
                }

                // A game ended before its first screen (closed, or stopped by the system) keeps its recording too.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Finish();

                return null;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"The start-up profile folder {folder} cannot be used ({error.Message}); the game starts without it.";
            }
        }

        /// <summary>
        /// Ends the recording, writes the profile and puts it in place for the next start: once the first screen is
        /// drawn (what is compiled later belongs to play, not to the start), or when the game ends before that. A
        /// second call, or one without a recording, does nothing.
        /// </summary>
        public static void Finish()
        {
            lock (Gate)
            {
                if (recording is not var (own, kept))
                {
                    return;
                }

                recording = null;
                try
                {
                    ProfileOptimization.StartProfile(null);
                    if (File.Exists(own))
                    {
                        File.Move(own, kept, overwrite: true);
                    }
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    Device.Log.Warning($"The start-up profile could not be kept: {error.Message}");
                }
            }
        }

        /// <summary>
        /// Deletes what earlier runs left: recordings of processes that ended before finishing, and the profiles of
        /// other builds, once neither has been written for <see cref="LeftoverAge"/>.
        /// </summary>
        private static void RemoveLeftovers(string folder, string kept)
        {
            var before = DateTime.UtcNow - LeftoverAge;
            foreach (var file in Directory.EnumerateFiles(folder, "startup-*"))
            {
                var ours = file.EndsWith(ProfileExtension, StringComparison.Ordinal) || file.EndsWith(RecordingExtension, StringComparison.Ordinal);
                if (ours && file != kept && File.GetLastWriteTimeUtc(file) < before)
                {
                    File.Delete(file);
                }
            }
        }
    }
}
