using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>The pieces blocks are made of: words, value chips, colour swatches, tile pictures and the highlight frame.</summary>
    public static class BlockParts
    {
        /// <summary>Names of the parts, so that tests and the tutorial never mistake a part for a block.</summary>
        public const string WordName = "Word";
        /// <summary>The name of a value chip.</summary>
        public const string ChipName = "Value";
        /// <summary>The name of a colour swatch.</summary>
        public const string SwatchName = "Swatch";
        /// <summary>The name of a tile picture.</summary>
        public const string TileName = "Tile";
        /// <summary>The name of the frame that marks the running block.</summary>
        public const string HighlightName = "Highlight";

        /// <summary>A one-line word in the block's label colour.</summary>
        public static Label AddWord(SceneObject parent, string text)
        {
            var word = parent.CreateChild(WordName);
            var label = word.AddComponent<Label>();
            label.Text = text;
            label.FontSize = BlockStyle.LabelSize;
            label.Color = BlockStyle.LabelColor;
            label.WordWrap = false;
            label.Alignment = TextAnchor.MiddleLeft;
            word.AddComponent<WholeWord>().label = label;
            return label;
        }

        /// <summary>A light rounded chip holding a short dark text (a variable's name, a number); returns the text.</summary>
        public static Label AddChip(SceneObject parent, string text)
        {
            var label = AddWord(Chip(parent, BlockStyle.ChipColor), text);
            label.Color = BlockStyle.ChipTextColor;
            label.FontSize = BlockStyle.ValueSize;
            label.Alignment = TextAnchor.MiddleCenter;
            return label;
        }

        /// <summary>
        /// A chip that holds an operation's parts in one row: dark words and signs, and the chips, swatches and tiles of
        /// its values. A value chip inside an operation is tinted so that it stands out from the operation's own chip.
        /// </summary>
        public static SceneObject AddOperation(SceneObject parent, ElementDisplay operation)
        {
            var chip = Chip(parent, BlockStyle.ChipColor);
            chip.GetComponent<HorizontalLayoutGroup>()!.Spacing = 10f;
            foreach (var part in operation.Parts ?? [])
            {
                if (part.IsWord)
                {
                    var word = AddWord(chip, part.Text ?? string.Empty);
                    word.Color = BlockStyle.ChipTextColor;
                    word.FontSize = BlockStyle.ValueSize;
                    continue;
                }

                var shown = AddDisplay(chip, part);
                if (part.IsOperation)
                {
                    var frame = shown.GetComponent<Image>()!;
                    frame.OutlineColor = BlockStyle.InnerChipColor;
                    frame.OutlineThickness = 4f;
                }
                else if (part.Swatch == null && part.TileName == null)
                {
                    shown.GetComponent<Image>()!.Color = BlockStyle.InnerChipColor;
                }
            }

            return chip;
        }

        /// <summary>A square of a program colour (channels 0..10) with a white rim.</summary>
        public static Image AddSwatch(SceneObject parent, Value color)
        {
            var swatch = AddSquare(parent, SwatchName);
            swatch.Color = ToColor(color);
            return swatch;
        }

        /// <summary>A square for a tile picture; <see cref="ShowTile"/> fills it.</summary>
        public static Image AddTile(SceneObject parent)
        {
            var tile = AddSquare(parent, TileName);
            tile.PreserveAspect = true;
            return tile;
        }

        /// <summary>Shows whatever an element's display asks for: a chip, a swatch, a tile picture, a word or an operation.</summary>
        public static SceneObject AddDisplay(SceneObject parent, ElementDisplay display)
        {
            var shown = AddDisplayPart(parent, display);
            ValueSlot.Attach(shown, display.Source);
            return shown;
        }

        private static SceneObject AddDisplayPart(SceneObject parent, ElementDisplay display)
        {
            if (display.IsOperation)
            {
                return AddOperation(parent, display);
            }

            if (display.IsWord)
            {
                return AddWord(parent, display.Text ?? string.Empty).SceneObject;
            }

            if (display.Swatch != null)
            {
                return AddSwatch(parent, display.Swatch).SceneObject;
            }

            if (display.TileName != null)
            {
                var tile = AddTile(parent);
                ShowTile(tile, display.TileName);
                return tile.SceneObject;
            }

            return AddChip(parent, display.Text ?? "?").SceneObject.Parent!;
        }

        /// <summary>
        /// Lets <paramref name="image"/> show the tile picture of a name (the tile table's picture of that name); without a
        /// picture it shows the tile's colour, so the block still tells which tile it means.
        /// </summary>
        public static void ShowTile(Image image, string? tileName)
        {
            image.SceneObject.SetActive(true);
            var sprite = TileSprites.Find(tileName);
            image.Sprite = sprite;
            image.Color = sprite != null ? Color.White : ToColor(BlocksManager.ColorFromBlockName(tileName));
        }

        /// <summary>A frame around <paramref name="block"/>, hidden until the block is highlighted.</summary>
        public static SceneObject AddHighlightFrame(SceneObject block)
        {
            var frame = block.CreateChild(HighlightName);
            frame.AddComponent<LayoutElement>().IgnoreLayout = true;
            frame.RectTransform.StretchToParent(-10f, -10f, -10f, -10f);
            var outline = frame.AddComponent<Image>();
            outline.Color = new Color(1f, 1f, 1f, 0.22f);
            outline.OutlineColor = BlockStyle.HighlightColor;
            outline.OutlineThickness = BlockStyle.HighlightThickness;
            outline.CornerRadius = BlockStyle.CornerRadius + 8f;
            outline.RaycastTarget = false;
            frame.SetActive(false);
            return frame;
        }

        /// <summary>A program colour (channels 0..10, 10 full) as a screen colour.</summary>
        public static Color ToColor(Value color) =>
            new(Channel(color.R), Channel(color.G), Channel(color.B));

        private static float Channel(int value) => Math.Clamp(value, 0, 10) / 10f;

        private static SceneObject Chip(SceneObject parent, Engine.Graphics.Color color)
        {
            var chip = parent.CreateChild(ChipName);
            var background = chip.AddComponent<Image>();
            background.Color = color;
            background.CornerRadius = 18f;
            background.RaycastTarget = false;
            var row = chip.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new Padding(18f, 18f, 8f, 8f);
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.ChildControlWidth = true;
            row.ChildControlHeight = true;
            var size = chip.AddComponent<LayoutElement>();
            size.MinWidth = 72f;
            size.MinHeight = 76f;
            return chip;
        }

        private static Image AddSquare(SceneObject parent, string name)
        {
            var square = parent.CreateChild(name);
            var size = square.AddComponent<LayoutElement>();
            size.MinWidth = size.PreferredWidth = BlockStyle.PictureSize;
            size.MinHeight = size.PreferredHeight = BlockStyle.PictureSize;
            square.RectTransform.SizeDelta = new Vector2(BlockStyle.PictureSize, BlockStyle.PictureSize);
            var image = square.AddComponent<Image>();
            image.CornerRadius = 14f;
            image.OutlineColor = Color.White;
            image.OutlineThickness = 5f;
            image.RaycastTarget = false;
            return image;
        }
    }

    /// <summary>
    /// A least width for a block or one of its words, beside the object's own content: a word is kept as wide as its
    /// text, so that a block squeezed by a narrow code area grows past the area's edge instead of drawing its words over
    /// each other, and a block is kept at least <see cref="minWidth"/> wide however short its content.
    /// </summary>
    public sealed class WholeWord : Component, ILayoutSource
    {
        /// <summary>The word's text, whose width is the least width; none for a block.</summary>
        internal Label? label;

        /// <summary>The least width, in canvas units, when there is no <see cref="label"/>.</summary>
        internal float minWidth;

        /// <inheritdoc/>
        public float MinWidth => label is { } text ? ((ILayoutSource)text).PreferredWidth : minWidth;

        /// <inheritdoc/>
        public float PreferredWidth => MinWidth;

        /// <inheritdoc/>
        public float FlexibleWidth => 0f;

        /// <inheritdoc/>
        public float MinHeight => 0f;

        /// <inheritdoc/>
        public float PreferredHeight => 0f;

        /// <inheritdoc/>
        public float FlexibleHeight => 0f;
    }
}
