/*
 * Tests start-up, sound, safe area and back key on small headless games, each assembled from just
 * the components in question. The constructor resets the static Device state and Dispose resets it
 * again, so values stored by one test do not reach the next. GameWithScenes with StartChanger sets
 * up the choice of the first scene, and SwitchScene wires a music switch to the mixer and the
 * store. Within a test the store outlives a game, which is how a restart is imitated: a second
 * game is built over the same stored values.
 */
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell.Settings
{
    /// <summary>The first scene's choice, the sound settings, the music object across scenes, the safe area and the back key.</summary>
    public sealed class StartAndSoundTests : IDisposable
    {
        private readonly RecordingLog log = new();

        /// <summary>
        /// xUnit creates a new instance for each test case, so this runs before every one of them,
        /// including each row of a theory.
        /// </summary>
        public StartAndSoundTests()
        {
            TestStatics.Reset();
            Device.Log = log;
        }

        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// With no flag stored the changer picks the tutorial and writes the flag at once, before
        /// the tutorial has been shown.
        /// </summary>
        [Fact]
        public void The_first_start_writes_the_flag_and_loads_the_tutorial_held_until_activated()
        {
            var game = GameWithScenes();
            var changer = StartChanger(game);

            Assert.Equal(1, Device.Store.GetInt(SceneChanger.TutorialPassedKey));
            Assert.Equal("Tutorial", changer.sceneToLoad);
            // Five steps are not enough to switch: progress waits at 0.9 with the start scene
            // still active, until ActivateScene lets the change happen in the next step.
            game.Step(5);
            Assert.Equal("Start", game.ActiveScene.Name);
            Assert.Equal(0.9f, changer.async!.Progress);

            changer.ActivateScene();
            game.Step();
            Assert.Equal("Tutorial", game.ActiveScene.Name);
            Assert.True(changer.async.IsDone);
        }

        [Fact]
        public void Every_later_start_loads_main()
        {
            // Has to be stored before StartChanger, because the changer makes its choice during
            // the step taken there.
            Device.Store.SetInt(SceneChanger.TutorialPassedKey, 1);
            var game = GameWithScenes();
            var changer = StartChanger(game);
            game.Step();
            changer.ActivateScene();
            game.Step();

            Assert.Equal("Main", game.ActiveScene.Name);
            Assert.Equal(1, Device.Store.GetInt(SceneChanger.TutorialPassedKey));
        }

        /// <summary>
        /// Brackets the half second from both sides: after 0.4 s the start scene must still be
        /// active, and after 0.4 + 0.3 = 0.7 s Main must be.
        /// </summary>
        [Fact]
        public void The_loading_screen_switches_only_after_half_a_second_with_the_scene_loaded()
        {
            Device.Store.SetInt(SceneChanger.TutorialPassedKey, 1);
            var game = GameWithScenes();
            Image? fill = null;
            game.Load("Start", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas").SceneObject;
                fill = UiFactory.CreatePanel(canvas, "Fill", Color.White);
                var holder = scene.CreateObject("Loader");
                var loading = holder.AddComponent<LoadingScreen>();
                loading.changer = holder.AddComponent<SceneChanger>();
                loading.progressFill = fill;
            });

            game.RunFor(0.4);
            Assert.Equal("Start", game.ActiveScene.Name);
            // The bar must already be well on its way, but not full, while the scene change is
            // held back.
            Assert.InRange(fill!.FillAmount, 0.5f, 0.9f);
            game.RunFor(0.3);
            Assert.Equal("Main", game.ActiveScene.Name);
        }

        [Fact]
        public void With_nothing_stored_the_levels_are_0_and_the_switches_on()
        {
            var (game, mixer, music, _) = SwitchScene();

            Assert.True(mixer.Mixer.GetFloat(GameMixer.MusicVolume, out var musicLevel));
            Assert.True(mixer.Mixer.GetFloat(GameMixer.FXVolume, out var effectsLevel));
            Assert.Equal(0f, musicLevel);
            Assert.Equal(0f, effectsLevel);
            Assert.Equal(1f, music.slider!.Value);
            // Falling back to the defaults must not write them: the store stays empty until the
            // player moves a switch.
            Assert.Empty(Device.Store.Keys());
            GC.KeepAlive(game);
        }

        /// <summary>
        /// Position 0 is off and stands for -80 dB; position 1 is on and stands for 0 dB.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, -80f)]
        [InlineData(1f, 1f, 0f)]
        public void A_switch_stores_its_position_and_level_and_sets_the_mixer(float position, float storedPosition, float level)
        {
            var (_, mixer, music, _) = SwitchScene();
            // Moves to the opposite position first, so the second call has something to overwrite.
            // For position 1 the store and mixer hold 0 and -80 in between, and the starting level
            // of 0 cannot pass for the result.
            music.OnValueChanged(1f - position);
            music.OnValueChanged(position);

            // The fallback -1 is not an expected value in either row, so a key that was never
            // written fails the check.
            Assert.Equal(storedPosition, Device.Store.GetFloat("MusicSwitch", -1f));
            Assert.Equal(level, Device.Store.GetFloat(GameMixer.MusicVolume, -1f));
            mixer.Mixer.GetFloat(GameMixer.MusicVolume, out var applied);
            Assert.Equal(level, applied);
            Assert.Equal(Decibels.ToGain(level), mixer.Music.Gain, 4);
        }

        [Fact]
        public void A_value_between_the_positions_changes_nothing()
        {
            var (_, mixer, music, _) = SwitchScene();
            // Neither 0 nor 1, so the controller must ignore it: nothing is stored and the mixer
            // keeps its level.
            music.OnValueChanged(0.5f);

            Assert.Empty(Device.Store.Keys());
            mixer.Mixer.GetFloat(GameMixer.MusicVolume, out var level);
            Assert.Equal(0f, level);
        }

        [Fact]
        public void A_tap_flips_the_switch_and_the_stored_levels_come_back_at_the_next_start()
        {
            var (_, _, music, flip) = SwitchScene();
            flip.ChangeValue();
            Assert.Equal(0f, music.slider!.Value);
            Assert.Equal(-80f, Device.Store.GetFloat(GameMixer.MusicVolume));
            flip.ChangeValue();
            Assert.Equal(1f, music.slider.Value);
            // The third tap leaves the switch off (1, 0, 1, 0), a state that differs from the
            // defaults and so can be recognised after the restart.
            flip.ChangeValue();

            // Builds a second game without a reset in between, so the settings loader finds what
            // the first game stored. Only the music was switched, so the effects level must still
            // be 0.
            var (_, mixer, restarted, _) = SwitchScene();
            Assert.Equal(0f, restarted.slider!.Value);
            mixer.Mixer.GetFloat(GameMixer.MusicVolume, out var level);
            Assert.Equal(-80f, level);
            mixer.Mixer.GetFloat(GameMixer.FXVolume, out var effects);
            Assert.Equal(0f, effects);
        }

        /// <summary>
        /// Follows one music object through Main, Main again, Game and back to Main. It must
        /// survive the first reload, be gone in the game scene and play again on return.
        /// </summary>
        [Fact]
        public void The_music_lives_across_scenes_a_copy_removes_itself_and_the_game_scene_stops_it()
        {
            var game = new HeadlessGame();
            var audio = new HeadlessAudio();
            AudioSystem.Install(game.Host, audio);
            game.Host.Scenes.Register("Main", scene => BackgroundMusicBuilder.Build(scene));
            game.Host.Scenes.Register("Game", scene => scene.CreateObject("Rocket").AddComponent<RocketMusicScript>());
            game.Host.Scenes.Load("Main");
            game.Step();
            var first = game.Host.Scenes.Find(BackgroundMusicBuilder.ObjectName)!;
            // The object has moved to the Kept scene, so loading another scene does not destroy it
            // along with the old one.
            Assert.Same(game.Host.Scenes.Kept, first.Scene);

            // This load builds a second music object, which must remove itself; the tag count and
            // the comparison with the first object show which of the two stayed.
            game.Host.Scenes.Load("Main");
            game.Step(2);
            Assert.Single(game.Host.Scenes.FindAllWithTag(BackgroundMusicBuilder.Tag));
            Assert.Same(first, game.Host.Scenes.Find(BackgroundMusicBuilder.ObjectName));
            Assert.True(first.GetComponent<SoundSource>()!.IsPlaying);
            Assert.Same(GameMixer.Of(game.Host).Music, first.GetComponent<SoundSource>()!.Group);

            game.Host.Scenes.Load("Game");
            game.Step(2);
            Assert.Null(game.Host.Scenes.Find(BackgroundMusicBuilder.ObjectName));

            game.Host.Scenes.Load("Main");
            game.Step(2);
            var back = game.Host.Scenes.Find(BackgroundMusicBuilder.ObjectName);
            Assert.NotNull(back);
            Assert.True(back.GetComponent<SoundSource>()!.IsPlaying);
        }

        /// <summary>
        /// The anchors are the safe area divided by the screen size: the bottom is 80 / 2340 =
        /// 0.0342 and the top (80 + 2160) / 2340 = 0.9573. The area spans the full width, so X runs
        /// from 0 to 1.
        /// </summary>
        [Fact]
        public void The_safe_area_becomes_the_panels_anchors_once_and_a_screen_of_size_0_changes_nothing()
        {
            var game = new HeadlessGame(1080, 2340);
            game.Backend.SafeAreaOverride = new Rect(0, 80, 1080, 2160);
            SafeAreaManager? manager = null;
            game.Load("Main", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas").SceneObject;
                manager = UiFactory.CreateArea(canvas, "Panel").SceneObject.AddComponent<SafeAreaManager>();
            });
            game.Step();

            var panel = manager!.Panel!;
            Assert.Equal(0f, panel.AnchorMin.X, 4);
            Assert.Equal(0.0342f, panel.AnchorMin.Y, 4);
            Assert.Equal(1f, panel.AnchorMax.X, 4);
            Assert.Equal(0.9573f, panel.AnchorMax.Y, 4);
            Assert.Equal(new Rect(0, 80, 1080, 2160), manager.LastSafeArea);

            // Marks the panel with a value of the test's own; a manager that applied an unchanged
            // safe area again in every step would overwrite it.
            panel.AnchorMin = new System.Numerics.Vector2(0.25f, 0.25f);
            game.Step();
            Assert.Equal(0.25f, panel.AnchorMin.X);

            // Dividing by a width or height of 0 would give NaN or infinity, so the manager must
            // leave the anchors as they are.
            game.Backend.Resize(0, 0);
            game.Backend.SafeAreaOverride = new Rect(0, 0, 0, 0);
            game.Step();
            Assert.Equal(0.25f, panel.AnchorMin.X);
            Assert.All(new[] { panel.AnchorMin.X, panel.AnchorMin.Y, panel.AnchorMax.X, panel.AnchorMax.Y }, value => Assert.True(float.IsFinite(value)));
        }

        [Theory]
        [InlineData("Linux", false)]
        [InlineData("Headless", false)]
        [InlineData("Android", true)]
        public void Holding_the_back_key_quits_only_on_android(string platform, bool quits)
        {
            var game = new HeadlessGame();
            game.Backend.Platform = platform;
            game.Load("Main", scene => scene.CreateObject("Buttons").AddComponent<AndroidButtons>());
            game.Backend.PressKey(Key.Escape);
            // The key is never released, so it counts as held through all three steps.
            game.Step(3);

            Assert.Equal(quits, game.Host.QuitRequested);
        }

        /// <summary>
        /// The two scenes hold one object each, since these tests look only at the name of the
        /// active scene.
        /// </summary>
        private static HeadlessGame GameWithScenes()
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Tutorial", scene => scene.CreateObject("TutorialContent"));
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            return game;
        }

        private static SceneChanger StartChanger(HeadlessGame game)
        {
            SceneChanger? changer = null;
            game.Load("Start", scene => changer = scene.CreateObject("Loader").AddComponent<SceneChanger>());
            // The changer decides and begins loading in this step, so callers receive it with its
            // choice already made.
            game.Step();
            return changer!;
        }

        /// <summary>A scene with the settings loader and a music switch wired as the settings screen wires it.</summary>
        private static (HeadlessGame Game, GameMixer Mixer, MuteController Music, SliderBehaviour Flip) SwitchScene()
        {
            var game = new HeadlessGame();
            // The settings loader and the switch both get this mixer; with separate ones, a level
            // set by one would not show in the other.
            var mixer = GameMixer.Of(game.Host);
            MuteController? music = null;
            SliderBehaviour? flip = null;
            game.Load("Main", scene =>
            {
                scene.CreateObject("Settings").AddComponent<SettingsLoader>().audioMixer = mixer.Mixer;
                var canvas = UiFactory.CreateCanvas(scene, "Canvas").SceneObject;
                var switchObject = UiFactory.CreateArea(canvas, "Switch").SceneObject;
                var slider = switchObject.AddComponent<Slider>();
                slider.WholeNumbers = true;
                flip = switchObject.AddComponent<SliderBehaviour>();
                music = switchObject.AddComponent<MuteController>();
                music.audioMixer = mixer.Mixer;
                music.slider = slider;
                music.sliderValueKey = "MusicSwitch";
                music.volumeKey = GameMixer.MusicVolume;
                // Carries a tap onward: the flip moves the slider, and the slider's change event
                // reaches the controller, which stores the value and sets the mixer. Without this
                // listener a tap would only move the slider.
                slider.OnValueChanged.AddListener(music.OnValueChanged);
            });
            // Gives the loader and the switch the chance to take over stored values before the
            // test looks at them.
            game.Step();
            return (game, mixer, music!, flip!);
        }
    }
}
