using Murvellon.Shell;
using System.Numerics;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.App.Scenes
{
    /// <summary>Everything the "Game" scene's builder made that tests and tools reach.</summary>
    public sealed record GameSceneParts(
        WorldCamera Camera,
        playerMovement Player,
        ObstacleSpawner Obstacles,
        CloudSpawner Clouds,
        Label Score,
        Button HomeButton,
        Button PlayAgainButton,
        Button GameOverHomeButton,
        GameExit Exit,
        GameOverCanvasBehaviour GameOver,
        TapToStart Start,
        Label RoundScore);

    /// <summary>
    /// The scene "Game": the reward game. A rocket near the bottom of a play field of 6.75 × 12 world units (the shape
    /// of a phone held upright) flies left and right; bars and carrots fall from above, ever faster; clouds drift down
    /// behind. The field keeps its shape and stays centred in any window, with a frame and drifting decoration beside
    /// it in a wide one. Over it lie the score, a home button, and the game-over screen that shows after the crash.
    /// </summary>
    public static class GameScene
    {
        /// <summary>The scene's name, loaded by the reward button and the play-again button.</summary>
        public const string Name = "Game";

        /// <summary>Half the play field's width and height in world units.</summary>
        public static readonly Vector2 FieldHalfSize = new(3.375f, 6f);

        /// <summary>The rocket's height in the field.</summary>
        public const float PlayerY = -4.3f;

        // Tuning: a first game of a child lasts some 15 to 40 seconds and the first carrots are easy to catch.
        /// <summary>The rocket's starting sideways speed, in world units a second.</summary>
        public const float RocketSpeed = 2.6f;
        /// <summary>The rocket's speed gained each physics step, in world units a second.</summary>
        public const float RocketAcceleration = 0.0006f;
        /// <summary>The falling objects' starting speed, in world units a second.</summary>
        public const float FallSpeed = 2.2f;
        /// <summary>The falling objects' speed gained each physics step, in world units a second.</summary>
        public const float FallAcceleration = 0.0012f;
        /// <summary>The speed of the clouds drifting beside the field, in world units a second.</summary>
        public const float DecorationCloudSpeed = 0.5f;

        /// <summary>The collider layer of the decoration beside the field, which meets only itself.</summary>
        public const int DecorationLayer = 8;

        /// <summary>The mixer group the game's sounds are heard through, when the mixer has it.</summary>
        public const string EffectsGroupName = GameMixer.EffectsGroupName;

        /// <summary>The rocket's picture.</summary>
        public const string RocketSprite = "Sprites/Game/rocket";
        /// <summary>The carrot's picture.</summary>
        public const string CarrotSprite = "Sprites/Game/carrot";
        /// <summary>The picture of a bar coming in from the left.</summary>
        public const string LeftObstacleSprite = "Sprites/Game/obstacle_left";
        /// <summary>The picture of a bar coming in from the right.</summary>
        public const string RightObstacleSprite = "Sprites/Game/obstacle_right";
        /// <summary>The field's background picture.</summary>
        public const string BackgroundSprite = "Sprites/Game/background";
        /// <summary>The picture of a particle of the crash.</summary>
        public const string ParticleSprite = "Sprites/Game/particle";
        /// <summary>The clouds' pictures, chosen at random.</summary>
        public static readonly string[] CloudSprites = ["Sprites/Game/cloud1", "Sprites/Game/cloud2"];
        /// <summary>The sound of a caught carrot.</summary>
        public const string CarrotSound = "Sounds/carrot";
        /// <summary>The sound of the crash.</summary>
        public const string CrashSound = "Sounds/crash";

        /// <summary>The picture of the faint star turning beside the field.</summary>
        public const string MarginStarSprite = "Sprites/Star/star_empty";

        private const float MarginCloudAlpha = 0.18f;
        private static readonly Color MarginStarColor = Color.FromBytes(150, 176, 255).WithAlpha(0.22f);
        private static readonly Color SideColor = Color.FromBytes(30, 36, 84);
        private static readonly Color FrameColor = Color.FromBytes(150, 176, 255);
        private static readonly Color CarrotOrange = Color.FromBytes(255, 140, 40);
        private static readonly Color PlayAgainColor = Color.FromBytes(46, 184, 92);
        private static readonly Color HomeColor = Color.FromBytes(255, 140, 66);

        /// <summary>
        /// Registers the builder; <paramref name="built"/> receives the parts of every build (for tests and tools). With a
        /// <paramref name="seed"/>, every build starts the game's random source from it anew: each game plays the same.
        /// </summary>
        public static void Register(SceneManager scenes, Action<GameSceneParts>? built = null, int? seed = null) =>
            scenes.Register(Name, scene =>
            {
                // Seeding comes before Build, so a draw made while building already comes from the
                // fixed sequence. The pattern matches any non-null value, so 0 counts as a seed,
                // while null leaves the random source alone.
                if (seed is { } fixedSeed)
                {
                    GameRandom.Use(scene.Host, fixedSeed);
                }

                // Runs on each load of the scene, so a holder of the parts must take the new ones
                // from the callback; those of an earlier build belong to an earlier scene.
                var parts = Build(scene);
                built?.Invoke(parts);
            });

        /// <summary>
        /// Builds the whole game in <paramref name="scene"/>: the field, the rocket, the spawner, the decoration and
        /// the overlays.
        /// </summary>
        public static GameSceneParts Build(Scene scene)
        {
            var host = scene.Host;
            var assets = host.Assets;
            PhysicsWorld.Of(host).IgnoreLayerCollision(DecorationLayer, 0);

            var cameraObject = scene.CreateObject("Main Camera");
            var camera = cameraObject.AddComponent<WorldCamera>();
            camera.Size = FieldHalfSize.Y;
            camera.MinHalfWidth = FieldHalfSize.X;
            camera.Background = SideColor;

            var sky = scene.CreateObject("Sky").AddComponent<WorldSprite>();
            sky.Sprite = assets.LoadSprite(BackgroundSprite);
            sky.Color = sky.Sprite == null ? Color.FromBytes(90, 120, 220) : Color.White;
            sky.Size = FieldHalfSize * 2f;

            var clouds = BuildClouds(scene, assets);
            var obstacles = BuildObstacles(scene, assets);
            BuildFrame(scene);
            BuildDecoration(scene, assets);

            var rules = scene.CreateObject("GameRules");
            var exit = rules.AddComponent<GameExit>();
            rules.AddComponent<RocketMusicScript>();
            var source = rules.AddComponent<SoundSource>();
            source.Group = GameMixer.Of(host).Effects;
            // The stored music and sound levels, also when the game is the first scene opened.
            rules.AddComponent<SettingsLoader>().audioMixer = GameMixer.Of(host).Mixer;
            var sounds = rules.AddComponent<GameSounds>();
            var audio = AudioSystem.Of(host);
            sounds.carrotSound = audio.LoadAsset(CarrotSound);
            sounds.crashSound = audio.LoadAsset(CrashSound);

            var ui = BuildInterface(scene, assets, exit);
            var start = rules.AddComponent<TapToStart>();
            start.hint = ui.StartHint;
            ui.StartHint.GetComponent<Button>()!.OnClick.AddListener(start.Begin);
            var player = BuildPlayer(scene, assets, ui.Score, ui.PlayAgain.GetComponent<PlayAgainButtonBehaviour>()!, sounds);
            player.gameOver = ui.GameOver;
            return new GameSceneParts(camera, player, obstacles, clouds, ui.Score, ui.Home, ui.PlayAgain, ui.GameOverHome, exit, ui.GameOver, start, ui.RoundScore);
        }

        /// <summary>
        /// Makes the rocket and wires it to what it changes in play: the score, the play-again
        /// button, the sounds and the crash burst. Everything passed in must therefore exist
        /// already.
        /// </summary>
        private static playerMovement BuildPlayer(Scene scene, AssetCache assets, Label score, PlayAgainButtonBehaviour playAgain, GameSounds sounds)
        {
            var player = scene.CreateObject("Player");
            player.Transform.Position = new Vector2(0f, PlayerY);
            AddSprite(player, assets.LoadSprite(RocketSprite), new Vector2(0.64f, 0.96f), 10, Color.FromBytes(240, 70, 70));
            var body = player.AddComponent<PhysicsBody>();
            // The body is not made kinematic like the falling objects, so its gravity is switched
            // off to keep the rocket from sinking below PlayerY.
            body.GravityScale = 0f;
            // Smaller than the 0.64 × 0.96 picture by 0.1 on the left and right and 0.08 above and
            // below, so a bar that just grazes the drawn rocket does not count as a hit.
            player.AddComponent<BoxCollider>().Size = new Vector2(0.44f, 0.8f);
            var movement = player.AddComponent<playerMovement>();
            movement.speed = RocketSpeed;
            movement.acceleration = RocketAcceleration;
            movement.score = score;
            movement.playAgainButton = playAgain;
            movement.sounds = sounds;
            movement.crashEffect = Burst("CrashEffect", assets, Color.FromBytes(255, 200, 80), 28, 4f);
            return movement;
        }

        /// <summary>
        /// Makes the spawner and hands it three templates: the two bars and the carrot. Speeds are
        /// set on the spawner and not on the templates, so the bars and carrots take their pace
        /// from one place.
        /// </summary>
        private static ObstacleSpawner BuildObstacles(Scene scene, AssetCache assets)
        {
            var container = scene.CreateObject(ObstacleSpawner.ContainerName);
            var spawner = container.AddComponent<ObstacleSpawner>();
            spawner.speed = FallSpeed;
            spawner.acceleration = FallAcceleration;
            spawner.rightObstacle = Obstacle("RightObstacle", assets.LoadSprite(RightObstacleSprite));
            spawner.leftObstacle = Obstacle("LeftObstacle", assets.LoadSprite(LeftObstacleSprite));
            // Made once outside the carrot's callback, so all carrots share this one burst
            // template instead of each building its own.
            var particles = Burst("CarrotParticles", assets, CarrotOrange, 16, 2.5f);
            var carrotSprite = assets.LoadSprite(CarrotSprite);
            spawner.carrot = Template.Of("Carrot", o =>
            {
                o.Tag = CarrotBehaviour.CarrotTag;
                AddSprite(o, carrotSprite, new Vector2(0.5f, 1f), 6, CarrotOrange);
                Falling(o);
                var trigger = o.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                // Larger than the 0.5 × 1 picture, in the child's favour. With the rocket's
                // collider 0.44 wide, a carrot is caught when the centres are within 0.45 + 0.22 =
                // 0.67 units sideways, although the drawn shapes would need 0.25 + 0.32 = 0.57.
                trigger.Size = new Vector2(0.9f, 1.1f);
                o.AddComponent<CarrotBehaviour>().particles = particles;
            }, ui: false);
            return spawner;
        }

        /// <summary>
        /// Both bars share this shape and differ in name and picture. The collider is 0.05 shorter
        /// at each end and 0.1 lower at top and bottom than the picture, so grazing a bar's rim is
        /// forgiven. It is no trigger, unlike the carrot's.
        /// </summary>
        private static Template<SceneObject> Obstacle(string name, Sprite? sprite) => Template.Of(name, o =>
        {
            AddSprite(o, sprite, new Vector2(4f, 0.8f), 5, Color.FromBytes(140, 110, 180));
            Falling(o);
            o.AddComponent<BoxCollider>().Size = new Vector2(3.9f, 0.6f);
            o.AddComponent<ObstacleBehaviour>();
        }, ui: false);

        /// <summary>
        /// Describes a burst of particles for the crash or for a caught carrot; the callers vary
        /// colour, count and speed. The picture is loaded here once and captured by the callback.
        /// </summary>
        private static Template<SceneObject> Burst(string name, AssetCache assets, Color color, int count, float speed)
        {
            var sprite = assets.LoadSprite(ParticleSprite);
            return Template.Of(name, o =>
            {
                var burst = o.AddComponent<ParticleBurst>();
                burst.Sprite = sprite;
                burst.Color = color;
                burst.Count = count;
                burst.Speed = speed;
                burst.Lifetime = 0.7f;
                burst.ParticleRadius = 0.12f;
                // Above the rocket at 10 but below the curtains at 50, so particles flying out of
                // the field disappear behind the frame.
                burst.SortingOrder = 15;
                o.AddComponent<ParticlesBehaviour>();
            }, ui: false);
        }

        private static CloudSpawner BuildClouds(Scene scene, AssetCache assets)
        {
            // Loads the pictures once, up front. A picture that fails to load as null keeps its
            // place in the array, so the cloud drawn for it falls back to a plain white shape.
            var sprites = CloudSprites.Select(assets.LoadSprite).ToArray();
            var container = scene.CreateObject(CloudSpawner.ContainerName);
            var spawner = container.AddComponent<CloudSpawner>();
            spawner.cloud = Template.Of("Cloud", o =>
            {
                // The pick is made inside the callback, so it is drawn anew whenever the callback
                // runs. It indexes the array directly, so the upper bound must be exclusive: with
                // two pictures the result is 0 or 1.
                var pick = GameRandom.Of(o.Host).Range(0, sprites.Length);
                AddSprite(o, sprites[pick], new Vector2(2f, 1f), 1, Color.White).Color = Color.White.WithAlpha(0.8f);
                var body = o.AddComponent<PhysicsBody>();
                // These clouds get a body but no collider, so they drift behind the game without
                // touching the rocket.
                body.Kind = BodyKind.Kinematic;
                o.AddComponent<CloudBehaviour>();
            }, ui: false);
            return spawner;
        }

        /// <summary>Covers the world outside the field (beside it in a wide window, above and below in a tall one).</summary>
        private static void BuildFrame(Scene scene)
        {
            var frame = scene.CreateObject("FieldFrame");
            // Half the thickness of a curtain. The right one is centred at 3.375 + 60 = 63.375 and
            // is 120 wide, so it reaches from the field's edge at 3.375 out to 123.375. The top
            // one likewise runs from 6 to 126. The inner edges must stay exactly on the field's
            // border, or a gap or an overlap appears.
            const float far = 60f;
            var half = FieldHalfSize;
            foreach (var (name, center, size) in new[]
            {
                ("Left", new Vector2(-half.X - far, 0f), new Vector2(2f * far, 4f * far)),
                ("Right", new Vector2(half.X + far, 0f), new Vector2(2f * far, 4f * far)),
                ("Top", new Vector2(0f, half.Y + far), new Vector2(2f * half.X, 2f * far)),
                ("Bottom", new Vector2(0f, -half.Y - far), new Vector2(2f * half.X, 2f * far)),
            })
            {
                var curtain = frame.CreateChild(name);
                curtain.Transform.Position = center;
                // With no sprite, AddSprite uses the fallback colour, which gives a plain
                // rectangle. Order 50 hides whatever of the game lies outside the field (orders up
                // to 15) and stays below the decoration at 61 and 62.
                AddSprite(curtain, null, size, 50, SideColor);
            }

            foreach (var side in new[] { -1f, 1f })
            {
                var edge = frame.CreateChild(side < 0 ? "LeftEdge" : "RightEdge");
                // The line is 0.08 wide and its centre is moved out by half of that, so it covers
                // 3.375 to 3.455 and takes nothing from the field.
                edge.Transform.Position = new Vector2(side * (half.X + 0.04f), 0f);
                AddSprite(edge, null, new Vector2(0.08f, 2f * half.Y), 70, FrameColor);
            }
        }

        /// <summary>
        /// Beside the field: a turning carrot and clouds that drift in from the window's sides towards the field, where a
        /// sink takes each one and sends a new one from the outer side. All of it lies on its own collider layer.
        /// </summary>
        private static void BuildDecoration(Scene scene, AssetCache assets)
        {
            var decoration = scene.CreateObject("Decoration");
            var starSprite = assets.LoadSprite(MarginStarSprite);
            var cloudSprite = assets.LoadSprite(CloudSprites[0]);
            foreach (var side in new[] { -1f, 1f })
            {
                var band = decoration.CreateChild(side < 0 ? "LeftBand" : "RightBand");
                var outer = side * (FieldHalfSize.X + 10f);
                var sinkX = side * (FieldHalfSize.X + 0.2f);
                var cloud = Template.Of("DecorationCloud", o =>
                {
                    var random = GameRandom.Of(o.Host);
                    o.Transform.Position = new Vector2(outer, random.Range(-4.5f, 4.5f));
                    DecorationCloud(o, cloudSprite, -side);
                }, ui: false);

                for (var i = 0; i < 3; i++)
                {
                    var early = band.CreateChild("DecorationCloud");
                    early.Transform.Position = new Vector2(side * (FieldHalfSize.X + 2f + (3f * i)), 3.5f - (3.5f * i));
                    DecorationCloud(early, cloudSprite, -side);
                }

                var sink = band.CreateChild("CloudSink");
                sink.Transform.Position = new Vector2(sinkX, 0f);
                var sinkCollider = sink.AddComponent<BoxCollider>();
                sinkCollider.Size = new Vector2(0.2f, 4f * FieldHalfSize.Y);
                sinkCollider.Layer = DecorationLayer;
                sink.AddComponent<CreateClouds>();
                sink.AddComponent<CreateInstaceCloud>().cloud = cloud;

                // A faint turning star, not a carrot: nothing beside the field looks like something to catch.
                var turning = band.CreateChild("TurningStar");
                turning.Transform.Position = new Vector2(side * (FieldHalfSize.X + 3.5f), side < 0 ? -2.5f : 2f);
                AddSprite(turning, starSprite, new Vector2(2f, 2f), 62, MarginStarColor).Color = MarginStarColor;
                turning.AddComponent<RotateObject>();
                if (side < 0)
                {
                    decoration.AddComponent<CreateCloude>().cloud = cloud;
                }
            }
        }

        private static void DecorationCloud(SceneObject o, Sprite? sprite, float direction)
        {
            AddSprite(o, sprite, new Vector2(2.4f, 1.2f), 61, Color.White).Color = Color.White.WithAlpha(MarginCloudAlpha);
            o.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            var collider = o.AddComponent<BoxCollider>();
            collider.Size = new Vector2(2.4f, 1.2f);
            collider.Layer = DecorationLayer;
            o.AddComponent<moveObject>().speedFloat = direction * DecorationCloudSpeed;
        }

        /// <summary>
        /// Kinematic, so gravity and collisions do not move the object; its fall has to come from
        /// script.
        /// </summary>
        private static void Falling(SceneObject o)
        {
            o.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        }

        /// <summary>
        /// Adds the picture, or a rectangle in the fallback colour when the sprite is null, so the
        /// game stays playable without its art. The colour is set here, so a caller wanting
        /// transparency must change it on the returned sprite afterwards.
        /// </summary>
        private static WorldSprite AddSprite(SceneObject o, Sprite? sprite, Vector2 size, int order, Color fallback)
        {
            var drawn = o.AddComponent<WorldSprite>();
            drawn.Sprite = sprite;
            drawn.Color = sprite == null ? fallback : Color.White;
            drawn.Size = size;
            drawn.SortingOrder = order;
            return drawn;
        }

        private sealed record Interface(Label Score, Button Home, Button PlayAgain, Button GameOverHome, GameOverCanvasBehaviour GameOver, SceneObject StartHint, Label RoundScore);

        private static Interface BuildInterface(Scene scene, AssetCache assets, GameExit exit)
        {
            var canvas = UiFactory.CreateCanvas(scene, "GameCanvas");
            var root = canvas.SceneObject;
            var homeIcon = assets.LoadSprite("Sprites/Icons/home");

            // Until the first tap: a big "tap to start" in the middle of the field, and what a tap does below it.
            // The whole screen is its button (under the home button), so a key press on it starts the game too.
            var startHint = root.CreateChild("StartHint", ui: true);
            startHint.RectTransform.StretchToParent();
            var startArea = startHint.AddComponent<Image>();
            startArea.Color = Color.Clear;
            var startButton = startHint.AddComponent<Button>();
            startButton.TargetGraphic = startArea;
            var startPanel = UiFactory.CreatePanel(startHint, "StartPanel", new Color(0.1f, 0.1f, 0.3f, 0.85f), 60f);
            startPanel.RaycastTarget = false;
            startPanel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 360f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f));
            var startText = Text(startPanel.SceneObject, "StartText", "game_tap_to_start", 110f, Color.White);
            startText.RaycastTarget = false;
            startText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840f, 170f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
            var hint = Text(startPanel.SceneObject, "Hint", "game_tap_to_turn", 64f, Color.FromBytes(255, 214, 120));
            hint.RaycastTarget = false;
            hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(840f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            // Any tap starts (and then turns) the rocket, so the panel has no speaker: it is read aloud when it shows.
            SpeakerControl.ReadWhenShown(startPanel.SceneObject, startText, hint);

            var home = IconButton(root, "HomeButton", homeIcon, null, HomeColor, new Vector2(150f, 150f));
            home.RectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(0f, 1f), new Vector2(36f, -36f));
            home.OnClick.AddListener(exit.GoHome);

            var gameOverObject = UiFactory.CreateArea(root, "GameOver").SceneObject;
            var gameOver = gameOverObject.AddComponent<GameOverCanvasBehaviour>();
            var shade = UiFactory.CreatePanel(gameOverObject, "Background", new Color(0.08f, 0.06f, 0.2f, 0.7f));
            var shadeGroup = shade.SceneObject.AddComponent<CanvasGroup>();
            Hidden(shadeGroup);
            Animate(shade.SceneObject, new AnimationClip("GameOverFadeIn",
            [
                new TweenTrack(0f, 0.5f, 0f, 1f, (o, alpha) => Show(o.GetComponent<CanvasGroup>()!, alpha), Easing.EaseOut),
            ]));

            var card = UiFactory.CreatePanel(shade.SceneObject, "Card", Color.FromBytes(252, 250, 255), 48f);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 980f), new Vector2(0.5f, 0.5f), Vector2.Zero);

            var title = UiFactory.CreateLabel(card.SceneObject, "GameOverText", string.Empty, 120f);
            title.SceneObject.AddComponent<TranslationUI>().nameIdToTranslate = "game_over";
            title.Color = Color.FromBytes(120, 86, 214);
            title.BestFit = true;
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840f, 180f), new Vector2(0.5f, 1f), new Vector2(0f, -50f));
            var titleGroup = title.SceneObject.AddComponent<CanvasGroup>();
            Hidden(titleGroup);
            Animate(title.SceneObject, new AnimationClip("GameOverPop",
            [
                new TweenTrack(0.15f, 0.25f, 0f, 1f, (o, alpha) => Show(o.GetComponent<CanvasGroup>()!, alpha)),
                new TweenTrack(0.15f, 0.45f, 0.4f, 1f, (o, scale) => o.Transform.LocalScale = new Vector2(scale, scale), Easing.BackOut),
            ]));

            var roundScore = UiFactory.CreateLabel(card.SceneObject, "RoundScore", string.Empty, 80f);
            roundScore.Color = CarrotOrange;
            roundScore.BestFit = true;
            roundScore.MinFontSize = 40f;
            roundScore.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, -230f));
            gameOver.roundScore = roundScore;
            // This round's score comes up with the high score, in the same clip.
            var roundGroup = roundScore.SceneObject.AddComponent<CanvasGroup>();
            Hidden(roundGroup);

            var highscore = UiFactory.CreateLabel(card.SceneObject, "Highscore", string.Empty, 64f);
            highscore.Color = Color.FromBytes(52, 40, 96);
            highscore.BestFit = true;
            highscore.MinFontSize = 36f;
            highscore.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840f, 100f), new Vector2(0.5f, 1f), new Vector2(0f, -340f));
            var highscoreGroup = highscore.SceneObject.AddComponent<CanvasGroup>();
            Hidden(highscoreGroup);
            Animate(highscore.SceneObject, new AnimationClip("HighscoreFadeIn",
            [
                new TweenTrack(0.5f, 0.4f, 0f, 1f, (o, alpha) => Show(o.GetComponent<CanvasGroup>()!, alpha)),
                new TweenTrack(0.5f, 0.4f, 0f, 1f, (_, alpha) => Show(roundGroup, alpha)),
            ]));

            var fog = UiFactory.CreatePanel(card.SceneObject, "PlayAgainFog", PlayAgainColor.WithAlpha(0.35f), 70f);
            fog.RaycastTarget = false;
            fog.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(780f, 230f), new Vector2(0.5f, 0f), new Vector2(0f, 265f));
            var playAgain = IconButton(card.SceneObject, "PlayAgainButton", assets.LoadSprite("Sprites/Icons/play"), "game_play_again", PlayAgainColor, new Vector2(740f, 190f));
            playAgain.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(740f, 190f), new Vector2(0.5f, 0f), new Vector2(0f, 285f));
            playAgain.Colors = playAgain.Colors with { Disabled = new Color(0.6f, 0.6f, 0.6f, 1f) };
            var playAgainGuard = playAgain.SceneObject.AddComponent<InertUntilUsable>();
            playAgain.SceneObject.AddComponent<PlayAgainButtonBehaviour>();
            var playAgainGrey = playAgain.SceneObject.AddComponent<ButtonBehaviour>();
            playAgain.SceneObject.AddComponent<FogColorChanger>().fog = fog;
            playAgainGuard.onClick.AddListener(playAgainGrey.DisableButton);
            playAgainGuard.onClick.AddListener(gameOver.PlayAgainButton);

            var gameOverHome = IconButton(card.SceneObject, "HomeButton", homeIcon, "game_back", HomeColor, new Vector2(740f, 170f));
            gameOverHome.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(740f, 170f), new Vector2(0.5f, 0f), new Vector2(0f, 70f));
            gameOverHome.Colors = gameOverHome.Colors with { Disabled = new Color(0.6f, 0.6f, 0.6f, 1f) };
            var homeGuard = gameOverHome.SceneObject.AddComponent<InertUntilUsable>();
            homeGuard.onClick.AddListener(exit.GoHome);
            gameOver.otherButtons.Add(homeGuard);

            // The score lies above the game-over screen, so the child still sees what was caught. Its box is opaque:
            // nothing of the field shows through it.
            var scoreBox = UiFactory.CreatePanel(root, "ScoreBox", Color.FromBytes(32, 34, 86), 60f);
            scoreBox.RaycastTarget = false;
            scoreBox.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(330f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, -36f));
            var carrot = UiFactory.CreateImage(scoreBox.SceneObject, "Carrot", assets.LoadSprite(CarrotSprite), new Vector2(60f, 120f));
            carrot.RaycastTarget = false;
            carrot.PreserveAspect = true;
            carrot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 120f), new Vector2(0f, 0.5f), new Vector2(40f, 0f));
            var score = UiFactory.CreateLabel(scoreBox.SceneObject, "Score", "0", 100f, TextAnchor.MiddleCenter);
            score.Color = Color.White;
            score.RaycastTarget = false;
            score.RectTransform.StretchToParent(110f, 0f, 20f, 0f);

            return new Interface(score, home, playAgain, gameOverHome, gameOver, startHint, roundScore);
        }

        /// <summary>
        /// Makes a rounded button with an icon, a text or both; a null icon or text key leaves that
        /// part out. A picture that failed to load counts as no icon, so the label then takes its
        /// space.
        /// </summary>
        private static Button IconButton(SceneObject parent, string name, Sprite? icon, string? textKey, Color color, Vector2 size)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.SizeDelta = size;
            var image = sceneObject.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = 40f;
            var button = sceneObject.AddComponent<Button>();
            button.TargetGraphic = image;

            if (icon != null)
            {
                var picture = UiFactory.CreateImage(button.SceneObject, "Icon", icon, new Vector2(size.Y * 0.6f, size.Y * 0.6f));
                picture.RaycastTarget = false;
                picture.PreserveAspect = true;
                // An icon alone sits in the middle; beside a text it moves to the left edge. For a
                // height of 190 the icon is 114 wide and runs from 47.5 to 161.5, and the label
                // starts at 171.
                var anchor = textKey == null ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
                picture.RectTransform.Place(anchor, new Vector2(size.Y * 0.6f, size.Y * 0.6f), anchor, textKey == null ? Vector2.Zero : new Vector2(size.Y * 0.25f, 0f));
            }

            if (textKey != null)
            {
                var label = Text(button.SceneObject, "Text", textKey, size.Y * 0.34f, Color.White);
                label.RaycastTarget = false;
                label.RectTransform.StretchToParent(icon != null ? size.Y * 0.9f : 30f, 10f, 30f, 10f);
            }

            return button;
        }

        /// <summary>
        /// Makes a label whose words come from the translation key, so its own text starts empty.
        /// The text may shrink to fit; the smallest size is 26, or the requested size when that is
        /// lower, so the minimum never exceeds it.
        /// </summary>
        private static Label Text(SceneObject parent, string name, string key, float size, Color color)
        {
            var label = UiFactory.CreateLabel(parent, name, string.Empty, size);
            label.Color = color;
            label.BestFit = true;
            label.MinFontSize = Math.Min(size, 26f);
            label.SceneObject.AddComponent<TranslationUI>().nameIdToTranslate = key;
            return label;
        }

        /// <summary>
        /// Attaches the clip but leaves the animator off, so nothing plays until it is enabled. The
        /// target must already be in the clip's starting state, which is why callers hide it first.
        /// </summary>
        private static void Animate(SceneObject target, AnimationClip clip)
        {
            var animator = target.AddComponent<Animator>();
            animator.AddClip(clip);
            animator.Enabled = false;
        }

        private static void Hidden(CanvasGroup group) => Show(group, 0f);

        /// <summary>
        /// Ties touch to visibility, so an invisible group never catches a tap. The change comes
        /// just above 0.01: at 0 or 0.01 the group ignores touch, at 0.02 it accepts it, so a group
        /// fading in reacts almost from its first moment.
        /// </summary>
        private static void Show(CanvasGroup group, float alpha)
        {
            group.Alpha = alpha;
            group.BlocksRaycasts = alpha > 0.01f;
            group.Interactable = alpha > 0.01f;
        }
    }
}
