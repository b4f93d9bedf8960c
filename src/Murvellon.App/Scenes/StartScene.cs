using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.App.Scenes
{
    /// <summary>What the "Start" scene's builder made.</summary>
    public sealed record StartSceneParts(Canvas Canvas, SceneChanger Changer, LoadingScreen Loading, Image ProgressFill);

    /// <summary>
    /// The first scene: a short loading screen with the game's name and a progress bar while the scene chosen by
    /// <see cref="SceneChanger"/> ("Tutorial" on the very first start, "Main" afterwards) loads in the background.
    /// </summary>
    public static class StartScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "Start";

        /// <summary>The colour of the loading bar.</summary>
        public static readonly Color BarColor = Color.FromBytes(255, 196, 0);

        /// <summary>
        /// Registers the scene under <see cref="Name"/>; <paramref name="built"/> is given its parts each time it is
        /// built.
        /// </summary>
        public static void Register(SceneManager scenes, Action<StartSceneParts>? built = null) =>
            scenes.Register(Name, scene =>
            {
                var parts = Build(scene);
                built?.Invoke(parts);
            });

        /// <summary>
        /// Builds the start screen: the loading bar and the scene changer that opens the tutorial or the main scene.
        /// </summary>
        public static StartSceneParts Build(Scene scene)
        {
            var assets = scene.Host.Assets;
            var canvas = UiFactory.CreateCanvas(scene, "StartCanvas");
            var root = canvas.SceneObject;
            UiFactory.CreatePanel(root, "Background", ShellStyle.HeaderColor);
            var screen = CreateZoomed(root, "Loading");
            screen.AddComponent<SafeAreaManager>();

            var rabbit = UiFactory.CreateImage(screen, "Rabbit", assets.LoadSprite("Sprites/Rabbit/rabbit"), new Vector2(420f, 420f));
            rabbit.PreserveAspect = true;
            rabbit.RectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(420f, 420f));
            var title = CreateText(screen, "Title", "menu_title", 150f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.Place(new Vector2(0.5f, 0.42f), new Vector2(1000f, 200f));

            var bar = UiFactory.CreatePanel(screen, "ProgressBar", Color.FromBytes(86, 60, 170), 40f);
            bar.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(760f, 80f));
            var fill = UiFactory.CreatePanel(bar.SceneObject, "Fill", BarColor, 40f);
            fill.RectTransform.StretchToParent(8f, 8f, 8f, 8f);
            fill.Filled = true;
            fill.FillMethod = ImageFillMethod.Horizontal;
            fill.FillAmount = 0f;
            var caption = CreateText(screen, "Caption", "loading", 56f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            caption.RectTransform.Place(new Vector2(0.5f, 0.24f), new Vector2(900f, 100f));

            var loader = scene.CreateObject("SceneChanger");
            var changer = loader.AddComponent<SceneChanger>();
            var loading = loader.AddComponent<LoadingScreen>();
            loading.changer = changer;
            loading.progressFill = fill;
            TutorialScene.AddSceneServices(scene);
            if (DeviceSetup.Profiles is { Profiles.Count: > 1 } index)
            {
                // Several children share the computer: each taps their own picture before anything of theirs loads.
                changer.waitForProfile = true;
                bar.SceneObject.SetActive(false);
                caption.SceneObject.SetActive(false);
                rabbit.RectTransform.Place(new Vector2(0.5f, 0.76f), new Vector2(360f, 360f));
                title.RectTransform.Place(new Vector2(0.5f, 0.58f), new Vector2(1000f, 180f));
                ProfilePicker.Build(screen, assets, index.Profiles, new Vector2(0.03f, 0.03f), new Vector2(0.97f, 0.52f), _ =>
                {
                    bar.SceneObject.SetActive(true);
                    caption.SceneObject.SetActive(true);
                    changer.StartLoading();
                });
            }

            return new StartSceneParts(canvas, changer, loading, fill);
        }
    }
}
