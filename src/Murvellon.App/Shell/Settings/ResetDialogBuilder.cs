using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>The reset dialog's parts.</summary>
    public sealed record ResetDialogParts(ResetDialog Dialog, Button Yes, Button No, Button Ok);

    /// <summary>
    /// Builds the progress reset's dialog over the whole window: a dimmed layer that takes every tap, a card asking in
    /// words a parent understands with a big red "yes, delete" and a big green "no", and a card with the outcome.
    /// </summary>
    public static class ResetDialogBuilder
    {
        /// <summary>The size of the dialog's card, in canvas units.</summary>
        public static readonly Vector2 CardSize = new(940f, 860f);
        /// <summary>The size of each answer button, in canvas units.</summary>
        public static readonly Vector2 AnswerSize = new(410f, 170f);

        // The speaker that reads a card's text aloud, in its upper right corner.
        private static void CornerSpeaker(SceneObject card, Label text, AssetCache assets)
        {
            var speaker = SpeakerControl.Create(card, text, assets, 110f);
            speaker.RectTransform.Place(Vector2.One, new Vector2(110f, 110f), Vector2.One, new Vector2(-30f, -30f));
        }

        /// <summary>Builds the dialog as the last child of <paramref name="parent"/>, hidden.</summary>
        public static ResetDialogParts Build(SceneObject parent, AssetCache assets)
        {
            var layer = CreateZoomed(parent, "ResetDialog");
            UiFactory.CreatePanel(layer, "Shade", ShellStyle.OverlayShade).RaycastTarget = true;
            var dialog = layer.AddComponent<ResetDialog>();
            dialog.dialog = layer;

            var question = CreateCard(layer, "Question");
            var title = CreateText(question, "Title", "reset_title", 84f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 80f, 160f), new Vector2(0.5f, 1f), new Vector2(0f, -50f));
            var text = CreateText(question, "Text", "reset_question", 58f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            text.RectTransform.StretchToParent(50f, AnswerSize.Y + 90f, 50f, 230f);
            var yes = CreateIconButton(question, "YesButton", assets.LoadSprite("Sprites/Icons/trash"), "reset_yes", SettingsStyle.DangerColor, AnswerSize.Y);
            yes.RectTransform.Place(Vector2.Zero, AnswerSize, Vector2.Zero, new Vector2(44f, 50f));
            var no = CreateIconButton(question, "NoButton", assets.LoadSprite("Sprites/Icons/back"), "reset_no", ShellStyle.NextButtonColor, AnswerSize.Y);
            no.RectTransform.Place(new Vector2(1f, 0f), AnswerSize, new Vector2(1f, 0f), new Vector2(-44f, 50f));
            CornerSpeaker(question, text, assets);
            dialog.question = question;

            var message = CreateCard(layer, "Message");
            message.RectTransform.SizeDelta = new Vector2(CardSize.X, 560f);
            var outcome = CreateLabel(message, "Text", string.Empty, 62f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            outcome.RectTransform.StretchToParent(50f, AnswerSize.Y + 90f, 50f, 50f);
            var ok = CreateIconButton(message, "OkButton", assets.LoadSprite("Sprites/Icons/yes"), "exercise_ok", ShellStyle.NextButtonColor, AnswerSize.Y);
            ok.RectTransform.Place(new Vector2(0.5f, 0f), AnswerSize, new Vector2(0.5f, 0f), new Vector2(0f, 50f));
            CornerSpeaker(message, outcome, assets);
            dialog.message = message;
            dialog.messageText = outcome;

            yes.OnClick.AddListener(dialog.Confirm);
            no.OnClick.AddListener(dialog.Close);
            ok.OnClick.AddListener(dialog.Close);
            layer.SetActive(false);
            return new ResetDialogParts(dialog, yes, no, ok);
        }

        /// <summary>Makes a menu tool button usable, in its own colour.</summary>
        public static void EnableToolButton(Button button, Color color)
        {
            button.Interactable = true;
            if (button.TargetGraphic is Image picture)
            {
                picture.Color = color;
            }
        }

        private static SceneObject CreateCard(SceneObject layer, string name)
        {
            var card = layer.CreateChild(name, ui: true);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), CardSize);
            SettingsBuilder.Card(card, ShellStyle.PanelColor);
            return card;
        }
    }
}
