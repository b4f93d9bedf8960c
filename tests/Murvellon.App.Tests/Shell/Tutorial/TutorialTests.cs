using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Shell.Tutorial
{
    /// <summary>The tutorial's mask sequence, its arrangement check and delayed mask, and the real "Tutorial" scene.</summary>
    [Collection(ShellCollection.Name)]
    public sealed class TutorialTests : IDisposable
    {
        private const string Draw = "DrawTurtleImage(Clone)";
        private const string Right = "TurtleRight Variant(Clone)";

        public TutorialTests()
        {
            TestStatics.Reset();
            Device.Log = new RecordingLog();
        }

        public void Dispose()
        {
            TestStatics.Reset();
        }

        [Fact]
        public void ThreeMasksShowOneByOneAndTheStepAfterTheLastLoadsMainOnce()
        {
            var (game, masks) = MaskScene(3);
            Assert.Equal(new[] { true, false, false }, Shown(masks));

            masks.ActivateNextMask();
            Assert.Equal(new[] { false, true, false }, Shown(masks));
            masks.ActivateNextMask();
            Assert.Equal(new[] { false, false, true }, Shown(masks));
            masks.ActivateNextMask();
            masks.ActivateNextMask();
            Assert.Equal(4, masks.currentMaskIndex);
            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
            Assert.Equal(1, game.Host.Scenes.ActiveScene.Roots.Count(root => root.Name == "MainContent"));
        }

        [Fact]
        public void RunFirstMaskInTheMiddleShowsTheFirstMaskAgainAndDropsAPendingDelayedStep()
        {
            var (game, masks) = MaskScene(3);
            masks.ActivateNextMask();
            masks.ActivateNextMaskWithDelay(1f);
            masks.GetComponent<TutorialManager>()!.RunFirstMask();
            game.RunFor(1.5);

            Assert.Equal(new[] { true, false, false }, Shown(masks));
            Assert.Equal(1, masks.currentMaskIndex);
        }

        [Fact]
        public void ADelayedMaskMovesOnAfterItsDelayAndFiresItsEvent()
        {
            var (game, masks) = MaskScene(3, delayedMask: 1, delay: 2f);
            var fired = 0;
            masks.masks[1].GetComponent<PlayingMaskNextMaskActiavtor>()!.onEndRunning.AddListener(() => fired++);
            masks.ActivateNextMask();
            game.RunFor(1.9);
            Assert.Equal(new[] { false, true, false }, Shown(masks));

            game.RunFor(0.2);
            Assert.Equal(new[] { false, false, true }, Shown(masks));
            Assert.Equal(1, fired);
        }

        [Fact]
        public void ADelayedMaskLeftEarlyDoesNotMoveTheSequenceOnLater()
        {
            var (game, masks) = MaskScene(3, delayedMask: 1, delay: 2f);
            masks.ActivateNextMask();
            masks.ActivateNextMask();
            game.RunFor(3);

            Assert.Equal(new[] { false, false, true }, Shown(masks));
            Assert.Equal(3, masks.currentMaskIndex);
        }

        public static TheoryData<string[], bool> Arrangements => new()
        {
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw], true },
            { [Right, Draw, Draw, Right, Draw, Right, Draw, Right, Draw], false },
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right], false },
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw, Draw], true },
            { [Draw, "RepeatNTimes(Clone)", Right, Draw, Right, Draw, Right, Draw, Right, Draw], true },
        };

        [Theory]
        [MemberData(nameof(Arrangements))]
        public void TheArrangementCheckMovesOnOnlyForTheExpectedNineBlocks(string[] blocks, bool movesOn)
        {
            var (_, masks) = MaskScene(3);
            var container = masks.SceneObject.Scene!.CreateObject("Blocks");
            foreach (var name in blocks)
            {
                container.CreateChild(name);
            }

            masks.ActivateNextMask(container);

            Assert.Equal(movesOn ? 2 : 1, masks.currentMaskIndex);
        }

        [Fact]
        public void OnlyTheMaskThatWaitsForTheArrangementIsAdvancedByIt()
        {
            var (_, masks) = MaskScene(3);
            masks.arrangementMask = masks.masks[1];
            var container = masks.SceneObject.Scene!.CreateObject("Blocks");
            foreach (var name in (string[])[Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw])
            {
                container.CreateChild(name);
            }

            masks.ActivateNextMask(container);
            Assert.Equal(1, masks.currentMaskIndex);
            masks.ActivateNextMask();
            masks.ActivateNextMask(container);
            Assert.Equal(3, masks.currentMaskIndex);
            masks.ActivateNextMask(container);
            Assert.Equal(3, masks.currentMaskIndex);
        }

        [Fact]
        public void TheTutorialSceneWalksFromTheRabbitToMainAsTheChildFollowsTheMasks()
        {
            var game = new HeadlessGame(1080, 1920, 0.05);
            AudioSystem.Install(game.Host, new HeadlessAudio());
            Device.LanguageOverride = "EN";
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            var tutorial = parts!;
            var masks = tutorial.Masks;
            Assert.Equal(7, masks.masks.Count);
            Assert.Same(masks.masks[0], masks.ShownMask);

            for (var i = 0; i < 3; i++)
            {
                Click(game, tutorial.MaskParts[i].Next!);
            }

            Assert.Same(masks.masks[3], masks.ShownMask);
            var blocks = TopLevel(tutorial);
            Assert.Equal(Right, blocks[0].Name);
            Assert.Equal(Draw, blocks[1].Name);
            Click(game, tutorial.Screen.Exercise.Controls.Play);
            Assert.Same(masks.masks[3], masks.ShownMask);

            DragAbove(game, blocks[1], blocks[0]);
            Assert.Equal(Draw, TopLevel(tutorial)[0].Name);
            Assert.Same(masks.masks[4], masks.ShownMask);
            DragAbove(game, TopLevel(tutorial)[1], TopLevel(tutorial)[0]);
            Assert.Same(masks.masks[4], masks.ShownMask);
            DragAbove(game, TopLevel(tutorial)[1], TopLevel(tutorial)[0]);

            Click(game, tutorial.Screen.Exercise.Controls.Play);
            Assert.Same(masks.masks[5], masks.ShownMask);
            game.RunFor(TutorialScene.WatchSeconds + 0.2);
            Assert.Same(masks.masks[6], masks.ShownMask);
            Assert.Equal(1, Device.Store.GetInt("points_9d7e32a4-6f75-4421-8205-33f47c042ee3"));

            Click(game, tutorial.MaskParts[6].Next!);
            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void TheSkipControlAndTheBackKeyLeaveTheTutorialForMain(bool backKey)
        {
            var game = new HeadlessGame();
            AudioSystem.Install(game.Host, new HeadlessAudio());
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            if (backKey)
            {
                game.Backend.PressKey(Key.Escape);
                game.Step(2);
            }
            else
            {
                Click(game, parts!.MaskParts[0].Skip);
            }

            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
            Assert.False(game.Host.QuitRequested);
        }

        private static void Click(HeadlessGame game, Murvellon.Engine.Ui.Button button)
        {
            game.Click(button.RectTransform.ScreenRect.Center);
            game.Step(2);
        }

        private static IReadOnlyList<SceneObject> TopLevel(TutorialSceneParts parts) =>
            parts.Screen.Editor.Content.Children.Where(child => !child.IsDestroyed && child.GetComponent<CodeBlockView>() != null).ToList();

        private static void DragAbove(HeadlessGame game, SceneObject block, SceneObject before)
        {
            var rect = before.RectTransform.ScreenRect;
            game.Drag(block.RectTransform.ScreenRect.Center, new System.Numerics.Vector2(rect.Center.X, rect.YMax - 4f), steps: 10);
            game.Step(2);
        }

        private static bool[] Shown(MasksHandler masks) => masks.masks.Select(mask => mask.ActiveSelf).ToArray();

        private static (HeadlessGame Game, MasksHandler Masks) MaskScene(int count, int? delayedMask = null, float delay = 2f)
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            MasksHandler? handler = null;
            game.Load("Tutorial", scene =>
            {
                var tutorial = scene.CreateObject("TutorialManager");
                handler = tutorial.AddComponent<MasksHandler>();
                tutorial.AddComponent<TutorialManager>();
                for (var i = 0; i < count; i++)
                {
                    var mask = scene.CreateObject("Mask" + i);
                    if (i == delayedMask)
                    {
                        var activator = mask.AddComponent<PlayingMaskNextMaskActiavtor>();
                        activator.tutorialManager = tutorial;
                        activator.delay = delay;
                    }

                    mask.SetActive(false);
                    handler.masks.Add(mask);
                }
            });
            game.Step();
            return (game, handler!);
        }
    }
}
