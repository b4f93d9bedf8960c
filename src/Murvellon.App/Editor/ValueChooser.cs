using System.Globalization;
using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Editing;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;
using Image = Murvellon.Engine.Ui.Image;
using ValueType = Murvellon.DataModels.Code.ValueType;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The playground's dialog for one value: for a number, big "−" and "+" buttons around the number (each press is one
    /// change of the program, kept within the value's range); for a tile, the tiles a child may draw
    /// (<see cref="ValueEdits.ChoosableTiles"/>) to pick from, the one the block holds now marked with a ring. The dialog
    /// covers the screen, keeps the keyboard inside it and closes with its OK button or after a tile is picked.
    /// </summary>
    public sealed class ValueChooser : Component
    {
        /// <summary>Side of the "−" and "+" buttons, in canvas units.</summary>
        public const float NumberButtonSize = 170f;
        /// <summary>Side of a tile button, in canvas units.</summary>
        public const float TileButtonSize = 112f;
        /// <summary>Tile buttons per row.</summary>
        public const int TileColumns = 6;

        /// <summary>The dim cover over the screen behind the dialog.</summary>
        public static readonly Color DimColor = new(0f, 0f, 0.1f, 0.45f);
        /// <summary>The dialog's card.</summary>
        public static readonly Color CardColor = Color.White;
        /// <summary>The "−" button's colour.</summary>
        public static readonly Color MinusColor = Color.FromBytes(232, 84, 84);
        /// <summary>The "+" button's colour.</summary>
        public static readonly Color PlusColor = Color.FromBytes(46, 184, 92);
        public static readonly Color OkColor = Color.FromBytes(48, 132, 220);
        /// <summary>The colour of the dialog's texts.</summary>
        public static readonly Color TextColor = Color.FromBytes(52, 40, 96);
        /// <summary>The ring around the tile the block holds now (green, unlike the keyboard's blue focus ring).</summary>
        public static readonly Color HeldColor = Color.FromBytes(46, 184, 92);
        /// <summary>The width of that ring, in canvas units.</summary>
        public const float HeldRing = 10f;

        /// <summary>The editor through which each change becomes one change of the program.</summary>
        internal ProgramEditor? editor;

        /// <summary>The number page: "−", the number, "+".</summary>
        internal SceneObject? numberPage;

        /// <summary>Shows the number being chosen.</summary>
        internal Label? numberText;

        /// <summary>Takes one from the number, down to the value's smallest.</summary>
        internal Button? minus;

        /// <summary>Adds one to the number, up to the value's largest.</summary>
        internal Button? plus;

        /// <summary>The tile page: one button per tile.</summary>
        internal SceneObject? tilePage;

        /// <summary>The dialog's title: what is being chosen.</summary>
        internal Label? title;

        /// <summary>Closes the dialog.</summary>
        internal Button? ok;

        private Variable? constant;
        private ICodeElement? block;

        // The tile buttons' pictures, given their tile pictures when the tile page is first shown (so that building the
        // scene does not load every tile picture for a dialog that starts hidden).
        private List<(Image Picture, string Tile)>? tilesToShow = [];

        /// <summary>True while the dialog is shown.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>The constant being changed (the one now standing in its slot).</summary>
        public Variable? Constant => constant;

        /// <summary>The tile marked as the one the block holds; null on the number page or when it is none of the offered.</summary>
        public string? MarkedTile { get; private set; }

        /// <summary>Opens the dialog for a constant of <paramref name="owner"/>, the block whose view gets the focus back after.</summary>
        public void Open(Variable value, ICodeElement? owner)
        {
            constant = value;
            block = owner;
            var isNumber = value.ValueType == ValueType.Number;
            numberPage?.SetActive(isNumber);
            if (!isNumber)
            {
                ShowTilePictures();
            }

            tilePage?.SetActive(!isNumber);
            if (title != null)
            {
                title.Text = TranslationsManager.TranslateUIID(isNumber ? "exercise_number_title" : "exercise_tile_title");
            }

            ShowNumber();
            MarkTile(isNumber ? null : value.GetImageName());
            SceneObject.SetActive(true);
            var first = isNumber ? plus?.SceneObject : tilePage?.Children.FirstOrDefault(tile => tile.Name == value.GetImageName()) ?? (tilePage is { ChildCount: > 0 } page ? page.GetChild(0) : null);
            Host.Ui.Focus.SetFocus(first, Host.Ui.Focus.RingVisible);
        }

        /// <summary>Adds <paramref name="delta"/> to the number (kept within its range): one change of the program.</summary>
        public void Add(long delta)
        {
            if (constant is not { ValueType: ValueType.Number } current || editor == null)
            {
                return;
            }

            var number = current.RunInnerCode(null, null)!.Number + delta;
            constant = editor.SetNumber(current, number);
            ShowNumber();
        }

        /// <summary>Puts a tile in place of the tile constant (one change of the program) and closes the dialog.</summary>
        public void Pick(string tileName)
        {
            if (constant is { ValueType: ValueType.Image } current && editor != null)
            {
                constant = editor.SetTile(current, tileName);
            }

            Close();
        }

        /// <summary>Hides the dialog and gives the focus back to the block whose value it changed.</summary>
        public void Close()
        {
            SceneObject.SetActive(false);
            var focus = Host.Ui.Focus;
            var view = editor?.ViewOf(block);
            focus.SetFocus(view?.SceneObject, focus.RingVisible);
            constant = null;
            block = null;
        }

        /// <summary>Gives the tile buttons their pictures, the first time the tile page is shown.</summary>
        private void ShowTilePictures()
        {
            if (tilesToShow == null)
            {
                return;
            }

            foreach (var (picture, tile) in tilesToShow)
            {
                BlockParts.ShowTile(picture, tile);
            }

            tilesToShow = null;
        }

        /// <summary>Rings the tile the block holds and no other.</summary>
        private void MarkTile(string? held)
        {
            MarkedTile = null;
            foreach (var tile in tilePage?.Children ?? [])
            {
                if (tile.GetComponent<Image>() is not { } background)
                {
                    continue;
                }

                var isHeld = tile.Name == held;
                background.OutlineColor = HeldColor;
                background.OutlineThickness = isHeld ? HeldRing : 0f;
                MarkedTile = isHeld ? held : MarkedTile;
            }
        }

        private void ShowNumber()
        {
            if (numberText == null || constant is not { ValueType: ValueType.Number } current)
            {
                return;
            }

            var number = current.RunInnerCode(null, null)!.Number;
            numberText.Text = number.ToString(CultureInfo.InvariantCulture);
            var (min, max) = ValueEdits.RangeOf(current);
            if (minus != null)
            {
                minus.Interactable = number > min;
            }

            if (plus != null)
            {
                plus.Interactable = number < max;
            }
        }

        /// <summary>Builds the dialog, hidden, over <paramref name="parent"/> (an object covering the screen).</summary>
        public static ValueChooser Build(SceneObject parent, ProgramEditor editor)
        {
            var root = UiFactory.CreateArea(parent, "ValueChooser").SceneObject;
            root.AddComponent<FocusScope>();
            var dim = root.AddComponent<Image>();
            dim.Color = DimColor;
            var chooser = root.AddComponent<ValueChooser>();
            chooser.editor = editor;
            editor.chooser = chooser;

            var card = root.CreateChild("Card", ui: true);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 1080f), new Vector2(0.5f, 0.5f));
            var cardImage = card.AddComponent<Image>();
            cardImage.Color = CardColor;
            cardImage.CornerRadius = 40f;
            var title = UiFactory.CreateLabel(card, "Title", string.Empty, 60f, TextAnchor.MiddleCenter);
            title.Color = TextColor;
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(880f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, -24f));
            chooser.title = title;

            var numbers = card.CreateChild("Number", ui: true);
            numbers.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 240f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f));
            chooser.minus = RoundButton(numbers, "Minus", "–", MinusColor, new Vector2(-320f, 0f), () => chooser.Add(-1));
            chooser.plus = RoundButton(numbers, "Plus", "+", PlusColor, new Vector2(320f, 0f), () => chooser.Add(1));
            var number = UiFactory.CreateLabel(numbers, "Value", "0", 110f, TextAnchor.MiddleCenter);
            number.Color = TextColor;
            number.BestFit = true;
            number.MinFontSize = 40f;
            number.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 200f), new Vector2(0.5f, 0.5f));
            chooser.numberText = number;
            chooser.numberPage = numbers;

            var tiles = card.CreateChild("Tiles", ui: true);
            tiles.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(TileColumns * (TileButtonSize + 12f), 760f), new Vector2(0.5f, 1f), new Vector2(0f, -150f));
            var grid = tiles.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(TileButtonSize, TileButtonSize);
            grid.Spacing = new Vector2(12f, 12f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = TileColumns;
            grid.ChildAlignment = TextAnchor.UpperCenter;
            foreach (var name in ValueEdits.ChoosableTiles)
            {
                var tile = UiFactory.CreateButton(tiles, name, string.Empty, Color.White, new Vector2(TileButtonSize, TileButtonSize), () => chooser.Pick(name));
                tile.SceneObject.FindChild("Text")?.Destroy();
                tile.SceneObject.GetComponent<Image>()!.CornerRadius = 12f;
                var picture = BlockParts.AddTile(tile.SceneObject);
                chooser.tilesToShow?.Add((picture, name));
                picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(TileButtonSize - 12f, TileButtonSize - 12f), new Vector2(0.5f, 0.5f));
            }

            chooser.tilePage = tiles;
            chooser.ok = UiFactory.CreateButton(card, "Ok", TranslationsManager.TranslateUIID("exercise_ok"), OkColor, new Vector2(360f, 130f), chooser.Close);
            chooser.ok.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(360f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            chooser.ok.SceneObject.GetComponent<Image>()!.CornerRadius = 40f;
            root.SetActive(false);
            return chooser;
        }

        private static Button RoundButton(SceneObject parent, string name, string sign, Color color, Vector2 offset, Action action)
        {
            var button = UiFactory.CreateButton(parent, name, string.Empty, color, new Vector2(NumberButtonSize, NumberButtonSize), action);
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(NumberButtonSize, NumberButtonSize), new Vector2(0.5f, 0.5f), offset);
            button.SceneObject.GetComponent<Image>()!.CornerRadius = NumberButtonSize / 2f;
            button.SceneObject.FindChild("Text")?.Destroy();
            var label = UiFactory.CreateLabel(button.SceneObject, "Sign", sign, 130f, TextAnchor.MiddleCenter);
            label.Color = Color.White;
            label.RaycastTarget = false;
            label.RectTransform.StretchToParent();

            return button;
        }
    }
}
