using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// Builds the playground's parts, hidden until a free exercise opens: the strip along the bottom of the code area
    /// under the blocks (the palette, a drop zone whose blocks never enter the program, with its blocks in wrapping rows),
    /// the bin at the foot of the tool column beside the blocks and the strip (a drop zone whose blocks leave the program), the
    /// <see cref="Playground"/> that runs them and the value chooser.
    /// </summary>
    public static class PlaygroundBuilder
    {
        /// <summary>The name of the palette's object.</summary>
        public const string PaletteName = "Palette";
        /// <summary>The name of the bin's object.</summary>
        public const string BinName = "Bin";
        /// <summary>Width of the bin, in canvas units: the tool column's, less a margin.</summary>
        public const float BinWidth = App.Scenes.ExerciseTools.ToolColumnWidth - 2f * BinMargin;
        /// <summary>Height of the bin, in canvas units.</summary>
        public const float BinHeight = 200f;
        /// <summary>The room around the bin, in canvas units.</summary>
        public const float BinMargin = 8f;
        /// <summary>The smallest scale the bin is drawn at in a low code area.</summary>
        public const float MinBinScale = 0.6f;

        /// <summary>The strip's background colour.</summary>
        public static readonly Color StripColor = Color.FromBytes(222, 228, 244);
        public static readonly Color BinColor = Color.FromBytes(110, 120, 150);

        /// <summary>Builds the strip and the bin (hidden) in <paramref name="codeArea"/> and the playground that runs them.</summary>
        public static Playground Build(RectTransform codeArea, CodeEditor codeEditor, ProgramEditor programEditor, BoardGenerator boardGenerator, LessonsData lessons, SceneObject dialogLayer)
        {
            var stripObject = codeArea.SceneObject.CreateChild("PlaygroundStrip", ui: true);
            var rect = stripObject.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;

            // The palette: a drop zone that discards, so a block dropped back on it never enters the program.
            var paletteObject = stripObject.CreateChild(PaletteName, ui: true);
            paletteObject.RectTransform.StretchToParent();
            paletteObject.AddComponent<Image>().Color = StripColor;
            paletteObject.AddComponent<RectMask>();
            var spawnObject = paletteObject.CreateChild("Spawn", ui: true);
            spawnObject.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
            var paletteZone = paletteObject.AddComponent<DropZone>();
            paletteZone.container = spawnObject;
            paletteZone.discards = true;
            var row = paletteObject.CreateChild("Row", ui: true);
            var rowRect = row.RectTransform;
            rowRect.AnchorMin = new Vector2(0f, 1f);
            rowRect.AnchorMax = new Vector2(0f, 1f);
            rowRect.Pivot = new Vector2(0f, 1f);
            rowRect.SizeDelta = Vector2.Zero;
            rowRect.AnchoredPosition = Vector2.Zero;
            var rowLayout = row.AddComponent<FlowLayoutGroup>();
            rowLayout.Padding = new Padding(20f, 20f, 20f, 20f);
            rowLayout.Spacing = new Vector2(16f, 14f);
            rowLayout.ChildAlignment = TextAnchor.MiddleLeft;
            row.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

            // Where even the smallest blocks do not fit the strip's room, the strip scrolls (a drag on its background, the wheel).
            var scroll = paletteObject.AddComponent<ScrollRect>();
            scroll.Content = rowRect;
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.MovementType = ScrollMovement.Clamped;

            // The bin: a drop zone whose blocks are thrown away, at the foot of the tool column, beside the strip.
            var binObject = codeArea.SceneObject.CreateChild(BinName, ui: true);
            var binRect = binObject.RectTransform;
            binRect.AnchorMin = new Vector2(1f, 0f);
            binRect.AnchorMax = new Vector2(1f, 0f);
            binRect.Pivot = new Vector2(1f, 0f);
            binRect.SizeDelta = new Vector2(BinWidth, BinHeight);
            binRect.AnchoredPosition = new Vector2(-BinMargin, BinMargin);
            var binImage = binObject.AddComponent<Image>();
            binImage.Color = BinColor;
            binImage.CornerRadius = 28f;
            var binPlace = binObject.CreateChild("Bin", ui: true);
            binPlace.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
            var binZone = binObject.AddComponent<DropZone>();
            binZone.container = binPlace;
            binZone.discards = true;
            var icon = UiFactory.CreateImage(binObject, "Icon", binObject.Host.Assets.LoadSprite("Sprites/Icons/trash"), new Vector2(84f, 84f));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(84f, 84f), new Vector2(0.5f, 1f), new Vector2(0f, -22f));
            var caption = Shell.ShellWidgets.CreateText(binObject, "Caption", "exercise_trash", 36f, TextAnchor.MiddleCenter, Color.White);
            caption.RaycastTarget = false;
            caption.WordWrap = false;
            caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(BinWidth - 8f, 50f), new Vector2(0.5f, 0f), new Vector2(0f, 20f));

            var playground = codeArea.SceneObject.AddComponent<Playground>();
            playground.boardGenerator = boardGenerator;
            playground.editor = programEditor;
            playground.lessons = lessons;
            playground.codeArea = codeArea;
            playground.editorArea = codeEditor.CodeArea.RectTransform;
            playground.editorBottom = codeEditor.CodeArea.RectTransform.OffsetMin.Y;
            playground.strip = stripObject;
            playground.binArea = binObject;
            playground.toolColumn = codeArea.SceneObject.FindChild("EditTools");
            playground.hint = codeArea.SceneObject.FindChild("DragHint")?.GetComponentInChildren<Label>(includeInactive: true);
            playground.paletteRow = row;
            playground.spawn = spawnObject;
            playground.bin = binPlace;
            ValueChooser.Build(dialogLayer, programEditor);
            stripObject.SetActive(false);
            binObject.SetActive(false);
            return playground;
        }
    }
}
