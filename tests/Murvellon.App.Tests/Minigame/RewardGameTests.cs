/*
 * Plays the rocket minigame through GameHarness and checks steering, scoring, the crash, the ways
 * out, falling objects, decoration and music. Each test builds its own harness in a using block,
 * drives it with taps, clicks and steps, and reads the outcome from live scene objects, label
 * texts, recorded sounds, log lines or the device store. Several tests clear the obstacles first,
 * so that a collision does not disturb what they measure. Order matters: the state to compare with
 * is captured before the step that changes it, and the game-over buttons react only about a second
 * after the crash.
 */
using System.Globalization;
using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.Engine.Input;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;
using Murvellon.Platform;

namespace Murvellon.App.Tests.Minigame
{
    public sealed class RewardGameTests
    {
        [Fact]
        public void A_tap_reverses_the_rocket_and_two_taps_in_successive_frames_restore_it()
        {
            using var game = new GameHarness();
            var body = game.Rocket.GetComponent<PhysicsBody>()!;
            Assert.True(body.Velocity.X < 0f);

            game.Tap();
            Assert.True(body.Velocity.X > 0f);

            // The rocket is heading right here, and both taps must count: plus to minus and back
            // to plus. If one of them were dropped, the rocket would end up heading left.
            game.Tap();
            game.Tap();
            Assert.True(body.Velocity.X > 0f);
            game.Tap();
            Assert.True(body.Velocity.X < 0f);
            Assert.Equal(0f, body.Velocity.Y);
        }

        [Theory]
        [InlineData(-3.2f, 1f)]
        [InlineData(3.2f, -1f)]
        public void Beyond_the_bounds_the_rocket_turns_back_whatever_the_taps(float x, float direction)
        {
            using var game = new GameHarness();
            game.ClearObstacles();
            var body = game.Rocket.GetComponent<PhysicsBody>()!;
            // Both headings are tried on each side, and position and velocity are set afresh
            // because the previous round's tap may have changed them. At x = -3.2 the rocket must
            // end up moving right from -3 as well as from +3, so the side decides the direction
            // and not the reversal that a tap gives inside the field.
            foreach (var start in new[] { -1f, 1f })
            {
                game.Rocket.Transform.Position = new Vector2(x, GameScene.PlayerY);
                body.Velocity = new Vector2(start * 3f, 0f);
                game.Tap();
                Assert.Equal(direction, MathF.Sign(body.Velocity.X));
            }
        }

        [Fact]
        public void A_caught_carrot_adds_exactly_one_and_a_new_one_falls_sixteen_units_higher()
        {
            using var game = new GameHarness();
            game.ClearObstacles();
            var carrot = game.Live("Carrot").First();
            var at = game.Rocket.Transform.Position + new Vector2(0f, 0.2f);
            carrot.Transform.Position = at;
            // The list is filled before the step, so that Except below leaves just the carrot made
            // during it.
            var others = game.Live("Carrot").Where(c => c != carrot).ToList();

            game.Game.Step();

            Assert.Equal("1", game.Parts.Score.Text);
            Assert.True(carrot.IsDestroyed);
            var fresh = Assert.Single(game.Live("Carrot").Except(others));
            // The new height is reckoned from the place of the catch, 16 units up. The range
            // reaches 0.2 lower because carrots may already have fallen a little within the step.
            Assert.InRange(fresh.Transform.Position.Y, at.Y + 16f - 0.2f, at.Y + 16f);
            Assert.InRange(fresh.Transform.Position.X, -2.5f, 2.5f);
            Assert.Single(game.Live("CarrotParticles"));
            Assert.Contains(game.Audio.Plays, play => play.ClipName == "carrot");

            game.Game.Step(130);
            Assert.Empty(game.Live("CarrotParticles"));
        }

        /// <summary>
        /// The stored highscore before each crash is 7. A score of 5 leaves it in place and a score
        /// of 9 replaces it; the label has to show the value left after that comparison.
        /// </summary>
        [Theory]
        [InlineData(5, 7)]
        [InlineData(9, 9)]
        public void The_crash_stores_the_better_score_and_shows_the_stored_one(int score, int stored)
        {
            using var game = new GameHarness();
            Device.Store.SetInt(playerMovement.HighscoreKey, 7);
            // The score is set by writing the label. The crash takes its number from this text, as
            // the row with 9 shows, so the text must remain a plain number.
            game.Parts.Score.Text = score.ToString(CultureInfo.InvariantCulture);

            game.Crash();

            Assert.True(game.Parts.Player.IsDestroyed);
            Assert.Equal(stored, Device.Store.GetInt(playerMovement.HighscoreKey));
            Assert.Equal($"Highscore: {stored}", game.Scenes.Find("Highscore")!.GetComponent<Label>()!.Text);
            Assert.All(new[] { "Highscore", "Background", "GameOverText" }, name => Assert.True(game.Scenes.Find(name)!.GetComponent<Animator>()!.IsActiveAndEnabled));
            Assert.Contains(game.Audio.Plays, play => play.ClipName == "crash");
        }

        [Fact]
        public void After_the_crash_taps_do_nothing_and_the_rocket_keeps_its_velocity()
        {
            using var game = new GameHarness();
            game.Crash();
            var body = game.Rocket.GetComponent<PhysicsBody>()!;
            var before = body.Velocity;

            game.Tap();

            // The steering component is gone from the rocket after the crash. Only the sign of the
            // velocity is compared below, so a change of speed alone would pass.
            Assert.Null(game.Rocket.GetComponent<playerMovement>());
            Assert.Equal(MathF.Sign(before.X), MathF.Sign(body.Velocity.X));
        }

        [Fact]
        public void Play_again_is_usable_one_second_after_the_crash_not_before_and_starts_a_new_game()
        {
            using var game = new GameHarness();
            var playAgain = game.Parts.PlayAgainButton;
            game.Crash();
            // The crash is reckoned as ten frames of 1/60 s, about 0.167 s, before the present
            // clock. The early check then falls about 0.967 s after it and the late one at 1.05 s,
            // on either side of the one-second wait.
            var crashedAt = game.Game.Host.Time.Time - (10 / 60.0);

            game.Game.RunFor(0.8);
            Assert.False(playAgain.IsInteractable());
            game.Game.Click(playAgain.RectTransform.ScreenRect.Center);
            // A single entry in Builds shows that the early click started no new game; the working
            // click below brings the count to two.
            Assert.Single(game.Builds);

            // The remaining time is worked out from the clock and not written as a fixed 0.083 s,
            // so any frames used by the click above are taken into account.
            game.Game.RunFor(crashedAt + 1.05 - game.Game.Host.Time.Time);
            Assert.True(playAgain.IsInteractable());
            game.Game.Click(playAgain.RectTransform.ScreenRect.Center);
            game.Game.Step();

            Assert.Equal(2, game.Builds.Count);
            Assert.Equal("0", game.Parts.Score.Text);
            Assert.Equal(GameScene.Name, game.Game.ActiveScene.Name);
        }

        [Fact]
        public void During_the_game_the_game_over_buttons_take_no_click()
        {
            using var game = new GameHarness();
            game.ClearObstacles();
            // The game-over buttons already exist during play, so a click on the spot where one
            // lies must neither leave the scene nor end the game.
            game.Game.Click(game.Parts.GameOverHomeButton.RectTransform.ScreenRect.Center);
            game.Game.Step();

            Assert.Equal(GameScene.Name, game.Game.ActiveScene.Name);
            Assert.False(game.Parts.Player.IsGameOver);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(90)]
        [InlineData(600)]
        public void An_obstacle_spawned_after_n_steps_falls_at_the_start_speed_plus_n_times_the_acceleration(int frames)
        {
            using var game = new GameHarness();
            game.ClearObstacles();
            game.Game.Step(frames);
            // The expected speed uses the world's own step count and not the frames argument, so
            // it stays right even if building the harness has already run some steps.
            var steps = PhysicsWorld.Of(game.Game.Host).StepCount;

            var obstacle = game.Parts.Obstacles.SpawnObstacle(new Vector2(30f, 8f));

            var expected = GameScene.FallSpeed + (steps * GameScene.FallAcceleration);
            // Falling is towards negative Y. Three decimals are compared to allow for float
            // rounding.
            Assert.Equal(-expected, obstacle.GetComponent<PhysicsBody>()!.Velocity.Y, 3);
            Assert.Equal(0f, obstacle.GetComponent<PhysicsBody>()!.Velocity.X);
            Assert.Contains(game.Parts.Obstacles.rnd, new[] { 1, 2 });
        }

        [Fact]
        public void The_game_starts_with_its_obstacles_carrots_and_clouds_where_they_belong()
        {
            using var game = new GameHarness();
            var obstacles = game.Live("RightObstacle").Concat(game.Live("LeftObstacle")).ToList();

            Assert.Equal(4, obstacles.Count);
            // Taking 2 from the absolute value folds both sides into one range: the distance from
            // the middle must lie between 0.2 and 3.8, with 0.001 to spare for rounding.
            Assert.All(obstacles, o => Assert.InRange(MathF.Abs(o.Transform.Position.X) - 2f, -1.8f - 0.001f, 1.8f + 0.001f));
            Assert.Equal(4, game.Live("Carrot").Count());
            Assert.All(game.Live("Carrot"), c => Assert.Equal(CarrotBehaviour.CarrotTag, c.Tag));
            Assert.Equal(5, game.Live("Cloud").Count());
            Assert.Equal("0", game.Parts.Score.Text);
            Assert.Contains(game.Log.Lines, line => line == "INFO Tworze chmurke");
        }

        [Fact]
        public void The_same_seed_plays_the_same_game_step_for_step_at_any_frame_rate()
        {
            // Plays one game with seed 3 at the given frame length and returns the end positions
            // as carrots, right obstacles, left obstacles, clouds and rocket. The fixed order lets
            // the caller compare two games index by index.
            Vector2[] Play(double frameSeconds)
            {
                using var game = new GameHarness(seed: 3, frameSeconds: frameSeconds);
                // The rocket meets nothing, so the game is not over (and its world not stopped) within the 12 s.
                game.Rocket.GetComponent<BoxCollider>()!.Enabled = false;
                // 12 s: long enough for clouds, bars and carrots to be made anew, several in one frame at the slow rates.
                var world = PhysicsWorld.Of(game.Game.Host);
                // The loop counts physics steps, not frames: 720 steps in 12 s make 60 a second,
                // so a frame of 1/10 s brings about six and many frames of 1/144 s bring none. A
                // frame with several steps could overshoot 720; the check after the loop catches
                // that, since positions from different step counts cannot be compared.
                while (world.StepCount < 720)
                {
                    game.Game.Host.RunFrame();
                }

                Assert.Equal(720, world.StepCount);
                return game.Live("Carrot").Concat(game.Live("RightObstacle")).Concat(game.Live("LeftObstacle")).Concat(game.Live("Cloud")).Concat([game.Rocket])
                    .Select(o => o.Transform.Position).ToArray();
            }

            var atSixty = Play(1.0 / 60.0);
            // The second run at 1/60 s tests plain repeatability, and the others change nothing
            // but the frame length. Comparing the lengths first makes a missing or extra object
            // fail before any index is used.
            foreach (var other in new[] { Play(1.0 / 60.0), Play(1.0 / 144.0), Play(1.0 / 30.0), Play(1.0 / 10.0) })
            {
                Assert.Equal(atSixty.Length, other.Length);
                for (var i = 0; i < atSixty.Length; i++)
                {
                    Assert.True(Vector2.Distance(atSixty[i], other[i]) < 0.001f, $"{atSixty[i]} against {other[i]}");
                }
            }
        }

        [Fact]
        public void The_cloud_sink_never_touches_the_rocket_or_the_game_objects()
        {
            using var game = new GameHarness();
            var left = game.Scenes.Find("Decoration")!.Find("LeftBand/CloudSink")!;
            var right = game.Scenes.Find("Decoration")!.Find("RightBand/CloudSink")!;
            var carrot = game.Live("Carrot").First();
            var obstacle = game.Live("RightObstacle").Concat(game.Live("LeftObstacle")).First();
            // The rocket goes right onto the left sink, while the carrot and the obstacle go two
            // units above and below the centre of the right one.
            game.Rocket.Transform.Position = left.Transform.Position;
            carrot.Transform.Position = right.Transform.Position + new Vector2(0f, 2f);
            obstacle.Transform.Position = right.Transform.Position - new Vector2(0f, 2f);

            game.Game.Step(3);

            Assert.False(game.Rocket.IsDestroyed);
            Assert.False(carrot.IsDestroyed);
            Assert.False(obstacle.IsDestroyed);
            Assert.False(game.Parts.Player.IsGameOver);
        }

        [Fact]
        public void Decoration_clouds_reaching_the_field_give_way_to_new_ones()
        {
            using var game = new GameHarness();
            var band = game.Scenes.Find("LeftBand")!;
            // Clouds are counted by name prefix because a replacement is called
            // "DecorationCloud(Clone)". Destroyed ones are left out, as they may still be among
            // the children.
            int Clouds() => band.Children.Count(c => c.Name.StartsWith("DecorationCloud", StringComparison.Ordinal) && !c.IsDestroyed);
            Assert.Equal(3, Clouds());

            game.ClearObstacles();
            game.Game.RunFor(4.0);

            Assert.Equal(3, Clouds());
            // Three clouds would also be counted if none had been replaced, so it takes the
            // clone's name to prove a replacement.
            Assert.Contains(band.Children, c => c.Name == "DecorationCloud(Clone)");
        }

        [Fact]
        public void Home_escape_and_the_game_over_home_button_all_lead_to_the_lesson_menu()
        {
            // Each way out leaves the game scene, so each gets a harness of its own.
            using (var game = new GameHarness())
            {
                game.Game.Click(game.Parts.HomeButton.RectTransform.ScreenRect.Center);
                game.Game.Step();
                Assert.Equal(MainScene.Name, game.Game.ActiveScene.Name);
            }

            using (var game = new GameHarness())
            {
                game.Game.Backend.PressKey(Key.Escape);
                game.Game.Step(2);
                Assert.Equal(MainScene.Name, game.Game.ActiveScene.Name);
            }

            using (var game = new GameHarness())
            {
                game.Crash();
                // 1.2 s takes the game past the one-second wait after the crash, before which a
                // click would do nothing.
                game.Game.RunFor(1.2);
                game.Game.Click(game.Parts.GameOverHomeButton.RectTransform.ScreenRect.Center);
                game.Game.Step();
                Assert.Equal(MainScene.Name, game.Game.ActiveScene.Name);
            }
        }

        [Fact]
        public void The_music_stops_in_the_game_and_a_game_without_music_starts_quietly()
        {
            using (var game = new GameHarness(beforeLoad: headless =>
            {
                // The music object is made before the game loads and is kept across scene loads,
                // so the scene change alone would not remove it. Finding none after one step shows
                // that the game did.
                var music = headless.Host.Scenes.ActiveScene.CreateObject("BackgroundMusic");
                music.Tag = Murvellon.Shell.BackgroundMusicBuilder.Tag;
                music.KeepAcrossSceneLoads();
            }))
            {
                game.Game.Step();
                Assert.Null(game.Scenes.FindWithTag(Murvellon.Shell.BackgroundMusicBuilder.Tag));
            }

            using (var game = new GameHarness())
            {
                game.Game.Step();
                // With no music object there is nothing to stop, and that must pass without an
                // error or a warning in the log.
                Assert.DoesNotContain(game.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) || line.StartsWith("WARN", StringComparison.Ordinal));
            }
        }
    }
}
