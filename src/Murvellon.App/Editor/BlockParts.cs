using System.Numerics;
using Murvellon.BlocksManager;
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
        public const string ChipName = "Value";
        public const string SwatchName = "Swatch";
        public const string TileName = "Tile";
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
            return label;
        }

        /// <summary>A light rounded chip holding a short dark text (a variable's name, a number, an expression); returns the text.</summary>
        public static Label AddChip(SceneObject parent, string text)
        {
            var chip = parent.CreateChild(ChipName);
            var background = chip.AddComponent<Image>();
            background.Color = BlockStyle.ChipColor;
            background.CornerRadius = 18f;
            background.RaycastTarget = false;
            var row = chip.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new Padding(18f, 18f, 8f, 8f);
            row.ChildAlignment = TextAnchor.MiddleCenter;
            var size = chip.AddComponent<LayoutElement>();
            size.MinWidth = 72f;
            size.MinHeight = 76f;
            var label = AddWord(chip, text);
            label.Color = BlockStyle.ChipTextColor;
            label.FontSize = BlockStyle.ValueSize;
            label.Alignment = TextAnchor.MiddleCenter;
            return label;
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

        /// <summary>Shows whatever an element's display asks for: a chip, a swatch or a tile picture.</summary>
        public static SceneObject AddDisplay(SceneObject parent, ElementDisplay display)
        {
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
            var sprite = TileSprite(image.SceneObject, tileName);
            image.Sprite = sprite;
            image.Color = sprite != null ? Color.White : ToColor(BlocksManager.ColorFromBlockName(tileName));
        }

        /// <summary>The engine picture of a tile, if the tile table has a picture of that name.</summary>
        public static Sprite? TileSprite(SceneObject context, string? tileName)
        {
            if (BlocksManager.GetUCOfBlock(tileName) is not { } picture)
            {
                return null;
            }

            return context.Scene?.Host.Assets.LoadSprite(BlocksManager.SpritesResourcePath + "/" + picture.Name);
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
}
