using System.Globalization;
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>The parental gate's parts.</summary>
    public sealed record ParentalGateParts(ParentalGate Gate, IReadOnlyList<Button> Digits, Button Erase, Button Ok, Button Close);

    /// <summary>
    /// Builds the parental gate over a screen: a shade that takes every tap, a card with "Ask a grown-up", the question,
    /// the answer typed so far, a number pad of big keys (1 to 9, erase, 0, OK) and a close button.
    /// </summary>
    public static class ParentalGateBuilder
    {
        /// <summary>The user-interface key of the gate's title, "Ask a grown-up".</summary>
        public const string TitleKey = "gate_title";

        /// <summary>The user-interface key of the line for the grown-up under the title.</summary>
        public const string HintKey = "gate_hint";

        /// <summary>The size of the gate's card, in canvas units.</summary>
        public static readonly Vector2 CardSize = new(900f, 1500f);

        /// <summary>The size of a key of the number pad, in canvas units.</summary>
        public static readonly Vector2 KeySize = new(230f, 170f);

        private static readonly Color KeyColor = Color.FromBytes(72, 96, 168);
        private static readonly Color EraseColor = Color.FromBytes(120, 112, 150);

        /// <summary>Builds the gate as the last child of <paramref name="parent"/>, hidden.</summary>
        public static ParentalGateParts Build(SceneObject parent, AssetCache assets)
        {
            var layer = CreateZoomed(parent, "ParentalGate");
            layer.GetComponent<UiZoom>()!.minSize = new Vector2(1000f, 1600f);
            UiFactory.CreatePanel(layer, "Shade", ShellStyle.OverlayShade).RaycastTarget = true;
            layer.AddComponent<FocusScope>();
            var gate = layer.AddComponent<ParentalGate>();

            var card = layer.CreateChild("Card", ui: true);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), CardSize);
            SettingsBuilder.Card(card, ShellStyle.PanelColor);

            var close = CreateIconButton(card, "CloseButton", assets.LoadSprite("Sprites/Icons/close"), null, ShellStyle.BackButtonColor, 130f);
            close.RectTransform.Place(new Vector2(0f, 1f), new Vector2(130f, 130f), new Vector2(0f, 1f), new Vector2(30f, -30f));
            close.OnClick.AddListener(gate.Close);

            var title = CreateText(card, "Title", TitleKey, 80f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 340f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, -20f));
            var hint = CreateText(card, "Hint", HintKey, 44f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 80f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, -170f));
            // "Ask a grown-up" is read aloud when the gate shows, and again with the speaker opposite the close button.
            var speaker = SpeakerControl.Create(card, () => [title.Text, hint.Text], assets, 130f);
            speaker.RectTransform.Place(Vector2.One, new Vector2(130f, 130f), Vector2.One, new Vector2(-30f, -30f));
            SpeakerControl.ReadWhenShown(card, title, hint);

            var question = CreateLabel(card, "Question", string.Empty, 110f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 80f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, -290f));
            gate.questionText = question;

            var entryBox = card.CreateChild("Entry", ui: true);
            entryBox.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 140f), new Vector2(0.5f, 1f), new Vector2(0f, -460f));
            SettingsBuilder.Card(entryBox, Color.White);
            var entry = CreateLabel(entryBox, "Text", string.Empty, 100f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            entry.RectTransform.StretchToParent(10f, 0f, 10f, 0f);
            gate.entryText = entry;

            var pad = card.CreateChild("Pad", ui: true);
            var padSize = new Vector2((3f * KeySize.X) + 48f, (4f * KeySize.Y) + 72f);
            pad.RectTransform.Place(new Vector2(0.5f, 0f), padSize, new Vector2(0.5f, 0f), new Vector2(0f, 50f));
            var grid = pad.AddComponent<GridLayoutGroup>();
            grid.CellSize = KeySize;
            grid.Spacing = new Vector2(24f, 24f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            grid.ChildAlignment = TextAnchor.MiddleCenter;

            var digits = new Button[10];
            foreach (var digit in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })
            {
                digits[digit] = DigitKey(pad, gate, digit);
            }

            var erase = CreateIconButton(pad, "EraseKey", assets.LoadSprite("Sprites/Icons/back"), null, EraseColor, KeySize.Y);
            erase.OnClick.AddListener(gate.Erase);
            digits[0] = DigitKey(pad, gate, 0);
            var ok = UiFactory.CreateButton(pad, "OkKey", Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID("exercise_ok"), ShellStyle.NextButtonColor, KeySize, gate.Confirm);
            if (ok.SceneObject.FindChild("Text")?.GetComponent<Label>() is { } okLabel)
            {
                okLabel.FontSize = 72f;
            }

            layer.SetActive(false);
            return new ParentalGateParts(gate, digits, erase, ok, close);
        }

        private static Button DigitKey(SceneObject pad, ParentalGate gate, int digit)
        {
            var key = UiFactory.CreateButton(pad, "Key" + digit.ToString(CultureInfo.InvariantCulture), digit.ToString(CultureInfo.InvariantCulture), KeyColor, KeySize, () => gate.Type(digit));
            if (key.SceneObject.FindChild("Text")?.GetComponent<Label>() is { } label)
            {
                label.FontSize = 84f;
            }

            return key;
        }
    }
}
