using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>What one tutorial mask says and shows.</summary>
    /// <param name="Name">The mask object's name.</param>
    /// <param name="TextKey">The user-interface key of its text.</param>
    /// <param name="Target">What it talks about; null dims the whole screen.</param>
    /// <param name="WithNext">Whether it has a next button (the others move on by what the child does, or by themselves).</param>
    public sealed record TutorialMaskSetup(string Name, string TextKey, RectTransform? Target, bool WithNext);

    /// <summary>The controls of a built mask.</summary>
    public sealed record TutorialMaskParts(SceneObject Mask, Button? Next, Button Skip);

    /// <summary>Builds the tutorial's masks: a dimmed screen with a hole, a ring, an arrow and a bubble with the text.</summary>
    public static class TutorialMaskBuilder
    {
        /// <summary>The user-interface key of a mask's next button.</summary>
        public const string NextTextKey = "tutorial_next";
        /// <summary>The user-interface key of a mask's skip button.</summary>
        public const string SkipTextKey = "tutorial_skip";
        /// <summary>The size of a speech bubble, in canvas units.</summary>
        public static readonly Vector2 BubbleSize = new(940f, 440f);
        /// <summary>The colour of the ring around the hole.</summary>
        public static readonly Color RingColor = Color.FromBytes(255, 206, 40);
        private static readonly string[] ShadeSides = ["Left", "Right", "Below", "Above"];

        public static readonly Color SkipColor = Color.FromBytes(150, 140, 176);

        /// <summary>Builds one mask under <paramref name="layer"/>, hidden until its step shows it.</summary>
        public static TutorialMaskParts Build(SceneObject layer, TutorialMaskSetup setup, AssetCache assets)
        {
            var mask = layer.CreateChild(setup.Name, ui: true);
            mask.RectTransform.StretchToParent();
            var view = mask.AddComponent<TutorialMask>();
            view.target = setup.Target;
            view.shades = ShadeSides
                .Select(side => UiFactory.CreatePanel(mask, "Shade" + side, ShellStyle.OverlayShade).RectTransform)
                .ToArray();

            var ring = UiFactory.CreatePanel(mask, "Ring", Color.Clear, 28f);
            ring.OutlineColor = RingColor;
            ring.OutlineThickness = 10f;
            ring.RaycastTarget = false;
            view.ring = ring.RectTransform;

            var arrowObject = mask.CreateChild("Arrow", ui: true);
            arrowObject.RectTransform.SizeDelta = new Vector2(130f, 130f);
            var arrow = arrowObject.AddComponent<PointerArrow>();
            arrow.Sprite = assets.LoadSprite("Sprites/Icons/next");
            arrow.Color = RingColor;
            arrow.RaycastTarget = false;
            view.arrow = arrowObject.RectTransform;

            var bubble = mask.CreateChild("Bubble", ui: true);
            bubble.RectTransform.SizeDelta = BubbleSize;
            var card = bubble.AddComponent<Image>();
            card.Color = Color.White;
            card.CornerRadius = 40f;
            card.OutlineColor = RingColor;
            card.OutlineThickness = 8f;
            view.bubble = bubble.RectTransform;

            var text = CreateText(bubble, "Text", setup.TextKey, 58f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            text.RectTransform.StretchToParent(40f, 190f, 40f, 24f);

            SpeakOut(bubble, text, assets);

            var buttonSize = new Vector2(360f, 150f);
            var skip = CreateIconButton(bubble, "SkipButton", null, SkipTextKey, SkipColor, buttonSize.Y);
            skip.RectTransform.Place(new Vector2(0f, 0f), buttonSize, new Vector2(0f, 0f), new Vector2(36f, 30f));
            Button? next = null;
            if (setup.WithNext)
            {
                next = CreateIconButton(bubble, "NextButton", assets.LoadSprite("Sprites/Icons/next"), NextTextKey, ShellStyle.NextButtonColor, buttonSize.Y);
                next.RectTransform.Place(new Vector2(1f, 0f), buttonSize, new Vector2(1f, 0f), new Vector2(-36f, 30f));
            }

            mask.SetActive(false);
            return new TutorialMaskParts(mask, next, skip);
        }

        // The speaker between the bubble's buttons, and the text read aloud when the mask shows.
        private static void SpeakOut(SceneObject bubble, Label text, AssetCache assets)
        {
            var speaker = SpeakerControl.Create(bubble, text, assets, 130f);
            speaker.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(130f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            SpeakerControl.ReadWhenShown(bubble, text);
        }
    }
}
