/*
 * Plays the reward game through GameHarness and checks its start, its game-over card and its
 * standstill. The harness loads the scene and, unless told otherwise, gives the first tap; Crash
 * then brings up the card by dropping an obstacle on the rocket. Times are counted in the game's
 * own seconds, at 60 frames each, so the tests do not depend on the speed of the machine. Scene
 * builds are recorded in Builds, which is how a replay is told from a card that merely stays open.
 */
using Murvellon.App.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;
using Murvellon.Platform;

namespace Murvellon.App.Tests.Minigame
{
    /// <summary>What keeps the reward game fair to a small child: a start at the first tap, a card that cannot be tapped
    /// by accident, both scores shown in the child's language, and a world that stops once the game is over.</summary>
    public sealed class FairGameTests
    {
        [Fact]
        public void The_game_waits_for_the_first_tap_which_starts_it_without_turning_the_rocket()
        {
            using var game = new GameHarness(start: false);
            var rocket = game.Rocket.Transform.Position;
            // Obstacles already stand in the field before the start, so their standstill can be
            // checked too.
            var bar = game.Live("RightObstacle").Concat(game.Live("LeftObstacle")).First();
            var barAt = bar.Transform.Position;
            var hint = game.Parts.Start.hint!;

            game.Game.RunFor(8);

            Assert.Equal(rocket, game.Rocket.Transform.Position);
            Assert.Equal(barAt, bar.Transform.Position);
            Assert.False(game.Parts.Player.IsGameOver);
            Assert.True(hint.ActiveInHierarchy);
            // No frame may be asked for while the game waits, so the waiting screen costs no
            // redrawing.
            Assert.False(game.Game.Host.NeedsFrame());

            game.Tap();
            game.Game.Step(30);

            Assert.False(hint.ActiveInHierarchy);
            // The rocket sets off to the left. A first tap that also steered would have turned it
            // the other way.
            Assert.True(game.Rocket.GetComponent<PhysicsBody>()!.Velocity.X < 0f);
            Assert.True(game.Rocket.Transform.Position.X < rocket.X);
            Assert.True(bar.Transform.Position.Y < barAt.Y);
        }

        public static TheoryData<string> CardButtons => new() { "PlayAgain", "Home" };

        [Theory]
        [MemberData(nameof(CardButtons))]
        public void The_card_buttons_are_inert_for_a_second_and_a_press_begun_before_never_presses_them(string which)
        {
            using var game = new GameHarness();
            var button = which == "Home" ? game.Parts.GameOverHomeButton : game.Parts.PlayAgainButton;
            game.Crash();
            // Crash runs ten frames, so this is the moment before them. The collision falls within
            // those frames, at most 1/6 of a second later than crashedAt.
            var crashedAt = game.Game.Host.Time.Time - (10 / 60.0);
            var centre = button.RectTransform.ScreenRect.Center;

            // Steering taps carried on into the card.
            game.Game.RunFor(crashedAt + 0.3 - game.Game.Host.Time.Time);
            game.Game.Click(centre);
            game.Game.RunFor(crashedAt + 0.6 - game.Game.Host.Time.Time);
            game.Game.Click(centre);
            Assert.False(button.IsInteractable());

            // A press held from before the second into after it.
            game.Game.RunFor(crashedAt + 0.9 - game.Game.Host.Time.Time);
            game.Game.MovePointer(centre);
            game.Game.Backend.PressPointer();
            game.Game.RunFor(crashedAt + 1.15 - game.Game.Host.Time.Time);
            // The button is already live when the press is let go, so what is tested is where the
            // press began and not only the button's state.
            Assert.True(button.IsInteractable());
            game.Game.Backend.ReleasePointer();
            game.Game.Step(2);
            Assert.Single(game.Builds);
            Assert.Equal(GameScene.Name, game.Game.ActiveScene.Name);

            // A fresh tap after the second presses it.
            game.Game.Click(centre);
            game.Game.Step();
            // Home shows in the active scene, while playing again shows in a second entry in
            // Builds.
            Assert.True(which == "Home" ? game.Game.ActiveScene.Name == MainScene.Name : game.Builds.Count == 2);
        }

        [Theory]
        [InlineData("EN", "Your score: 5", "Highscore: 7")]
        [InlineData("PL", "Twój wynik: 5", "Najlepszy wynik: 7")]
        public void The_card_shows_this_rounds_score_and_the_best_in_the_childs_language(string language, string round, string best)
        {
            // The harness sets "EN" itself, so the language is changed in beforeLoad, which runs
            // after that and before the scene is loaded.
            using var game = new GameHarness(beforeLoad: _ => Device.LanguageOverride = language);
            // The stored best of 7 is above the round's 5, so the crash must leave it as it is.
            Device.Store.SetInt(playerMovement.HighscoreKey, 7);
            game.Parts.Score.Text = "5";

            game.Crash();

            Assert.Equal(round, game.Parts.RoundScore.Text);
            Assert.Equal(best, game.Scenes.Find("Highscore")!.GetComponent<Label>()!.Text);
        }

        [Fact]
        public void Once_the_card_is_up_the_world_stands_still_and_no_frame_is_asked_for()
        {
            using var game = new GameHarness();
            game.Crash();
            // Waits past FreezeDelay, so the position taken next is that of a world already
            // frozen.
            game.Game.RunFor(GameOverCanvasBehaviour.FreezeDelay + 0.3);
            var cloud = game.Live("Cloud").First();
            var at = cloud.Transform.Position;

            game.Game.RunFor(3);

            Assert.True(game.Parts.GameOver.WorldFrozen);
            Assert.Equal(at, cloud.Transform.Position);
            Assert.False(game.Game.Host.NeedsFrame());
        }

        [Fact]
        public void Nothing_of_the_field_shows_through_the_score_box_and_nothing_catchable_lies_beside_the_field()
        {
            using var game = new GameHarness(width: 1600, height: 900);
            var box = game.Scenes.Find("ScoreBox")!.GetComponent<Image>()!;
            Assert.Equal(1f, box.Color.A);

            // Finds sprites by the carrot's texture and not by name, so a mere decoration that
            // looks like a carrot counts as well. Objects without a WorldSprite give null and drop
            // out.
            var carrotLike = game.Scenes.ActiveScene.Roots
                .SelectMany(Descendants)
                .Select(o => o.GetComponent<WorldSprite>())
                .Where(sprite => sprite?.Sprite?.Texture == game.Live("Carrot").First().GetComponent<WorldSprite>()!.Sprite?.Texture)
                .Select(sprite => sprite!.SceneObject.Transform.Position.X)
                .ToList();
            // Guards the next assert, which would pass on an empty list.
            Assert.NotEmpty(carrotLike);
            Assert.All(carrotLike, x => Assert.InRange(x, -GameScene.FieldHalfSize.X, GameScene.FieldHalfSize.X));
        }

        /// <summary>
        /// Walks the tree depth first and includes the root itself.
        /// </summary>
        private static IEnumerable<Murvellon.Engine.Scenes.SceneObject> Descendants(Murvellon.Engine.Scenes.SceneObject root) =>
            root.Children.SelectMany(Descendants).Prepend(root);
    }
}
