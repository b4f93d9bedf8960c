/*
 * Follows spoken texts from the screen to the audio that is played. ReadAloud turns a text and the
 * game language into a clip name through VoiceClips, and HeadlessAudio records each play, so the
 * tests compare clip names and look at the voices themselves. Some tests walk through the real
 * tutorial scene and others call ReadAloud on a bare game. The recording log shows whether a
 * missing or broken clip was reported, and how often.
 */
using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using static Murvellon.App.Tests.Shell.Tutorial.TutorialTests;

namespace Murvellon.App.Tests.Shell.Voice
{
    /// <summary>Texts read aloud: the tutorial's masks as they appear, the speaker buttons, the voice switch and missing clips.</summary>
    public sealed class ReadAloudTests : IDisposable
    {
        /// <summary>
        /// Kept in a field because the tests count its warnings and errors after the run.
        /// </summary>
        private readonly RecordingLog log = new();

        public ReadAloudTests()
        {
            TestStatics.Reset();
            Device.Log = log;
        }

        public void Dispose()
        {
            TestStatics.Reset();
        }

        [Theory]
        [InlineData("EN")]
        [InlineData("PL")]
        public void Every_tutorial_mask_is_read_aloud_in_the_game_language_when_it_appears(string language)
        {
            var (game, audio, tutorial) = Tutorial(language);
            var masks = tutorial.Masks;
            var heard = new List<string>();
            // Steps one frame and notes the latest voice clip. A mask that stayed silent would add
            // the previous clip again and so fail the comparison at the end.
            void Heard()
            {
                game.Step();
                heard.Add(audio.Plays.Last(play => IsVoice(play.ClipName)).ClipName);
            }

            // The first mask speaks without a click. With three Next clicks, the drag, Play and
            // the wait, this makes seven entries for seven masks.
            Heard();
            for (var i = 0; i < 3; i++)
            {
                Click(game, tutorial.MaskParts[i].Next!);
                Heard();
            }

            var blocks = TopLevel(tutorial);
            DragAbove(game, blocks[1], blocks[0]);
            Heard();
            Click(game, tutorial.Screen.Exercise.Controls.Play);
            Heard();
            game.RunFor(TutorialScene.WatchSeconds + 0.2);
            Heard();

            Assert.Same(masks.masks[6], masks.ShownMask);
            // The expected names come from the texts on the masks themselves, in the order of the
            // sequence.
            var expected = masks.masks.Select(mask => VoiceClips.ClipName(language, TranslationsManager.TranslateUIID(MaskKey(mask)))).ToList();
            Assert.Equal(expected, heard);
            // Each name must also have a sound file among the game's assets; the name of the clip
            // is passed on as the failure message.
            Assert.All(expected, clip => Assert.True(File.Exists(Path.Combine(game.Host.Assets.Root, VoiceClips.Folder, clip + VoiceClips.Extension)), clip));
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
        }

        [Fact]
        public void A_new_text_stops_the_one_playing_and_the_speaker_reads_its_text_again()
        {
            var (game, audio, tutorial) = Tutorial("EN");
            game.Step();
            // The recorded play is kept, so that its voice can be checked again after the next
            // text has started.
            var first = audio.Plays.Last(play => IsVoice(play.ClipName));
            Assert.True(first.Voice.IsPlaying);

            Click(game, tutorial.MaskParts[0].Next!);
            game.Step();
            Assert.False(first.Voice.IsPlaying);
            var second = audio.Plays.Last(play => IsVoice(play.ClipName));
            Assert.NotEqual(first.ClipName, second.ClipName);

            var plays = audio.Plays.Count;
            Click(game, Speaker(tutorial.Masks.masks[1]));
            // Exactly one more play is allowed, so the speaker button itself makes no other sound.
            Assert.Equal(plays + 1, audio.Plays.Count);
            Assert.Equal(second.ClipName, audio.Plays.Last(play => IsVoice(play.ClipName)).ClipName);
            // Reading again starts a new voice and stops the old one, although both play the same
            // clip.
            Assert.False(second.Voice.IsPlaying);
        }

        [Fact]
        public void With_read_aloud_by_itself_off_masks_are_silent_until_the_speaker_is_pressed()
        {
            // Must be stored before the scene is built, because the first mask would speak as soon
            // as it appears.
            Device.Store.SetInt(ReadAloud.ByItselfKey, 0);
            var (game, audio, tutorial) = Tutorial("EN");
            Click(game, tutorial.MaskParts[0].Next!);
            game.Step(2);
            Assert.DoesNotContain(audio.Plays, play => IsVoice(play.ClipName));

            Click(game, Speaker(tutorial.Masks.masks[1]));
            // Single also proves that the press brought the only voice of the whole test. Mask
            // index 1 carries the text tutorial_mask2.
            Assert.Equal(VoiceClips.ClipName("EN", TranslationsManager.TranslateUIID("tutorial_mask2")), Assert.Single(audio.Plays, play => IsVoice(play.ClipName)).ClipName);
        }

        [Fact]
        public void The_voice_plays_on_the_voice_group_and_its_stored_level_silences_it()
        {
            // The level is stored before the game exists, so the voice has to start with it
            // already applied.
            Device.Store.SetFloat(GameMixer.VoiceVolume, MuteController.OffLevel);
            var (game, audio, _) = Tutorial("EN");
            game.Step();

            Assert.Equal(0f, audio.Plays.Last(play => IsVoice(play.ClipName)).StartGain, 3);
            GameMixer.Of(game.Host).Mixer.SetFloat(GameMixer.VoiceVolume, MuteController.OnLevel);
            game.Step();
            // StartGain above is the level at the start, while Voice.Gain is the present one: the
            // change must reach a voice that is already playing.
            Assert.Equal(1f, audio.Plays.Last(play => IsVoice(play.ClipName)).Voice.Gain, 3);
        }

        [Fact]
        public void Texts_read_one_after_another_follow_each_other_and_skip_one_without_a_clip()
        {
            Device.LanguageOverride = "EN";
            var game = new HeadlessGame(1080, 1920, 0.05);
            var audio = new HeadlessAudio();
            AudioSystem.Install(game.Host, audio);
            var first = TranslationsManager.TranslateUIID("save_banner");
            var second = TranslationsManager.TranslateUIID("save_reason_disk_full");

            // The result is true although the middle text has no clip, since the other two can be
            // read.
            Assert.True(ReadAloud.Of(game.Host).SpeakAll([first, "Nobody spoke this.", second]));
            // Only the first text has started at this point; the next one waits for it to end.
            var started = Assert.Single(audio.Plays, play => IsVoice(play.ClipName));
            Assert.Equal(VoiceClips.ClipName("EN", first), started.ClipName);
            // The clip's own length plus 0.2 seconds is enough for the second text only if the one
            // without a clip takes up no time of its own.
            game.RunFor(started.Voice.Clip.Length + 0.2);

            Assert.Equal([VoiceClips.ClipName("EN", first), VoiceClips.ClipName("EN", second)], audio.Plays.Select(p => p.ClipName).Where(IsVoice));
            Assert.Single(log.Warnings);
        }

        [Fact]
        public void A_text_without_a_clip_is_skipped_with_one_log_line()
        {
            var game = new HeadlessGame();
            var audio = new HeadlessAudio();
            AudioSystem.Install(game.Host, audio);
            var reader = ReadAloud.Of(game.Host);

            Assert.False(reader.Speak("A text nobody wrote down."));
            // The second call fails as well but adds no line to the log, so pressing a speaker
            // again and again does not fill it.
            Assert.False(reader.Speak("A text nobody wrote down."));

            Assert.DoesNotContain(audio.Plays, play => IsVoice(play.ClipName));
            Assert.Contains("A text nobody wrote down.", Assert.Single(log.Warnings), StringComparison.Ordinal);
        }

        [Fact]
        public void A_broken_clip_is_skipped_with_one_log_line()
        {
            var game = new HeadlessGame();
            var audio = new HeadlessAudio();
            AudioSystem.Install(game.Host, audio);
            var root = Directory.CreateTempSubdirectory("murvellon-voice-").FullName;
            try
            {
                // The assets root is moved to a temporary folder, so the broken file never lies
                // among the game's own sounds.
                AudioSystem.Of(game.Host).Root = root;
                Directory.CreateDirectory(Path.Combine(root, VoiceClips.Folder));
                // The file has the very name that the reader will look up for this text and
                // language, so the clip is found and fails only when its content is read.
                File.WriteAllText(Path.Combine(root, VoiceClips.AssetPath(Device.Language, "Broken.") + VoiceClips.Extension), "not a sound");
                var reader = ReadAloud.Of(game.Host);

                Assert.False(reader.Speak("Broken."));
                Assert.False(reader.Speak("Broken."));

                Assert.DoesNotContain(audio.Plays, play => IsVoice(play.ClipName));
                // A clip that is there but cannot be read counts as an error, while a missing one
                // is a warning. Two attempts leave one line.
                Assert.Single(log.Errors);
            }
            finally
            {
                // Runs even when a check fails, so no folder is left behind.
                Directory.Delete(root, recursive: true);
            }
        }

        /// <summary>
        /// Builds the tutorial like the other tutorial tests, but also hands out the audio that
        /// records the plays. The language must be set before Load, as the first mask is read while
        /// the frames below are stepped.
        /// </summary>
        private static (HeadlessGame Game, HeadlessAudio Audio, TutorialSceneParts Parts) Tutorial(string language)
        {
            var game = new HeadlessGame(1080, 1920, 0.05);
            var audio = new HeadlessAudio();
            AudioSystem.Install(game.Host, audio);
            Device.LanguageOverride = language;
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            return (game, audio, parts!);
        }

        /// <summary>
        /// Voice clips are told from other sounds by their names of exactly 16 lower-case hex
        /// digits: "0123456789abcdef" is a voice, "background" is not.
        /// </summary>
        private static bool IsVoice(string clip) => System.Text.RegularExpressions.Regex.IsMatch(clip, "^[0-9a-f]{16}$");

        /// <summary>
        /// Finds the key of the mask's spoken text. Inactive children count because most masks are
        /// hidden when they are asked, and Single fails if a mask has no such key or more than one.
        /// </summary>
        private static string MaskKey(SceneObject mask) =>
            mask.GetComponentsInChildren<TranslationUI>(includeInactive: true)
                .Select(t => t.nameIdToTranslate)
                .Single(key => key.StartsWith("tutorial_mask", StringComparison.Ordinal));

        /// <summary>
        /// Picked by object name, since a mask has other buttons too, such as Next and Skip.
        /// </summary>
        private static Button Speaker(SceneObject mask) =>
            mask.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == SpeakerControl.ObjectName);



    }
}
