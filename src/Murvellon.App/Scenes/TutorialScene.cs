using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Scriptable.Events;
using Murvellon.Shell;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.App.Scenes
{
    /// <summary>Everything the "Tutorial" scene's builder made that tests and tools reach.</summary>
    public sealed record TutorialSceneParts(
        Canvas Canvas,
        ExerciseScreenSet Screen,
        MasksHandler Masks,
        TutorialManager Manager,
        IReadOnlyList<TutorialMaskParts> MaskParts,
        TutorialExiter Exiter,
        BackNavigation Back,
        ArrangementCoach Coach);

    /// <summary>
    /// The scene "Tutorial": the tutorial's exercise on the ordinary exercise screen, under a sequence of masks that walk
    /// the child through it: the rabbit, the goal, the blocks, arranging them (each drop is checked), play, watching
    /// the run (the mask moves on by itself), the star. The last step, the skip control of every mask and the back key
    /// load "Main".
    /// </summary>
    public static class TutorialScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "Tutorial";

        /// <summary>The tutorial's exercise document.</summary>
        public const string ExerciseResource = "Exercises/tutorial";

        /// <summary>How long the watching mask waits for the run (nine steps) and the star before it moves on, in seconds.</summary>
        public const float WatchSeconds = 3.5f;

        /// <summary>
        /// Registers the scene under <see cref="Name"/>; <paramref name="built"/> is given its parts each time it is
        /// built.
        /// </summary>
        public static void Register(SceneManager scenes, Action<TutorialSceneParts>? built = null) =>
            scenes.Register(Name, scene =>
            {
                var parts = Build(scene);
                built?.Invoke(parts);
            });

        /// <summary>
        /// Builds the tutorial: the exercise screen with the tutorial's exercise, and its masks in order.
        /// </summary>
        public static TutorialSceneParts Build(Scene scene)
        {
            var assets = scene.Host.Assets;
            var (canvas, mainCanvasVariable) = MainScene.CreateMainCanvas(scene);
            var root = canvas.SceneObject;

            var set = MainScene.BuildExerciseScreen(root, mainCanvasVariable);
            var exercise = set.Exercise;
            exercise.Root.AddComponent<SafeAreaManager>();
            var overlay = UiFactory.CreateArea(exercise.Root, "Overlay").SceneObject;
            var feedback = FeedbackBuilder.Build(overlay, scene, assets);
            set.BoardGenerator.onQuestionSolved.AddListener(feedback.AnswerSolved);
            exercise.Playback.onRunningEnded.AddListener(feedback.RunEnded);

            var tutorial = scene.CreateObject("TutorialManager");
            var masks = tutorial.AddComponent<MasksHandler>();
            var manager = tutorial.AddComponent<TutorialManager>();
            var exiter = tutorial.AddComponent<TutorialExiter>();
            var loader = tutorial.AddComponent<TutorialQuestionLoader>();
            loader.boardGenerator = set.BoardGenerator;
            loader.question = new TextAsset("tutorial", Device.Resources.LoadText(ExerciseResource));
            loader.questionOpening.AddListener(set.Flow.PrepareForExercise);

            var home = CreateIconButton(exercise.TopBar.SceneObject, "BackButton", assets.LoadSprite("Sprites/Icons/home"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(home.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            home.OnClick.AddListener(exiter.Exit);

            var layer = CreateZoomed(root, "Masks");
            var controls = exercise.Controls;
            TutorialMaskSetup[] steps =
            [
                new("MaskRabbit", "tutorial_mask1", exercise.GameBoard.RectTransform, WithNext: true),
                new("MaskGoal", "tutorial_mask2", controls.Goal.RectTransform, WithNext: true),
                new("MaskBlocks", "tutorial_mask3", exercise.CodeArea, WithNext: true),
                new("MaskArrange", "tutorial_mask4", exercise.CodeArea, WithNext: false),
                new("MaskPlay", "tutorial_mask5", controls.Play.RectTransform, WithNext: false),
                new("MaskWatch", "tutorial_mask6", exercise.BoardArea, WithNext: false),
                new("MaskStar", "tutorial_mask7", exercise.Star.RectTransform, WithNext: true),
            ];
            var built = steps.Select(step => TutorialMaskBuilder.Build(layer, step, assets)).ToList();
            // "This is the rabbit": the hole shows its board, the arrow the rabbit itself.
            built[0].Mask.GetComponent<TutorialMask>()!.pointAt = exercise.Rabbit.RectTransform;
            foreach (var mask in built)
            {
                masks.masks.Add(mask.Mask);
                mask.Next?.OnClick.AddListener(masks.ActivateNextMask);
                mask.Skip.OnClick.AddListener(exiter.Exit);
            }

            var arrange = built[3].Mask;
            var play = built[4].Mask;
            var watch = built[5].Mask;
            masks.arrangementMask = arrange;
            var coach = BuildCoach(arrange, masks, set.Editor.Content, steps[3].TextKey);
            var dropped = root.CreateChild("DroppedListener", ui: true).AddComponent<GameEventListener>();
            dropped.Event = set.Editor.Assets.Dropped;
            dropped.Response.AddListener(coach.AfterDrop);
            controls.Play.OnClick.AddListener(() => masks.ActivateNextMaskFrom(play));
            var watching = watch.AddComponent<PlayingMaskNextMaskActiavtor>();
            watching.tutorialManager = tutorial;
            watching.delay = WatchSeconds;

            var back = tutorial.AddComponent<BackNavigation>();
            back.Add(() =>
            {
                exiter.Exit();
                return true;
            });
            AddSceneServices(scene);
            return new TutorialSceneParts(canvas, set, masks, manager, built, exiter, back, coach);
        }

        /// <summary>The arranging mask's coach and its ghost block, drawn over the mask's shades.</summary>
        private static ArrangementCoach BuildCoach(SceneObject mask, MasksHandler masks, SceneObject blocks, string textKey)
        {
            var layer = mask.CreateChild("DragHint", ui: true);
            layer.RectTransform.StretchToParent();
            var hint = layer.AddComponent<DragHint>();
            var ghost = UiFactory.CreatePanel(layer, "Ghost", Color.White, 18f);
            ghost.OutlineColor = Color.White;
            ghost.OutlineThickness = 10f;
            ghost.RaycastTarget = false;
            ghost.SceneObject.SetActive(false);
            hint.ghost = ghost;

            var coach = mask.AddComponent<ArrangementCoach>();
            coach.masks = masks;
            coach.container = blocks;
            coach.text = mask.FindDescendant("Text")?.GetComponent<Label>();
            coach.textKey = textKey;
            coach.hint = hint;
            return coach;
        }

        /// <summary>What every scene of the game has: the stored sound levels applied, the music, and the Android back key.</summary>
        public static void AddSceneServices(Scene scene)
        {
            var services = scene.CreateObject("SceneServices");
            services.AddComponent<SettingsLoader>().audioMixer = GameMixer.Of(scene.Host).Mixer;
            services.AddComponent<AndroidButtons>();
            BackgroundMusicBuilder.Build(scene);
        }
    }
}
