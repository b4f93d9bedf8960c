using System.Numerics;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.CodeRunner;
using Murvellon.Platform;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>The view of a use of a child's own block: its picture and its name, moved like any block.</summary>
    public sealed class BlockUseView : CodeBlockView
    {
        /// <summary>The own block's picture.</summary>
        internal Image? picture;

        /// <summary>The own block's name.</summary>
        internal Label? nameLabel;

        /// <summary>Shows the use's name and the picture of its definition (the first picture when none is known).</summary>
        public void Show(BlockUse use, string? pictureName)
        {
            ArgumentNullException.ThrowIfNull(use);
            SceneObject.Name = use.GetUniqueName();
            if (nameLabel != null)
            {
                nameLabel.Text = OwnBlockTexts.ShownName(use.Name);
            }

            if (picture != null)
            {
                BlockParts.ShowTile(picture, pictureName ?? BlockDefinition.Pictures[0]);
            }
        }
    }

    /// <summary>
    /// The view of a child's own block in the definitions area: its picture and name above the tray of its body, which
    /// takes blocks like a loop's. It stays in its place (it is not dragged); in a playground a tap on its picture gives
    /// it the next picture.
    /// </summary>
    public sealed class BlockDefinitionView : CodeBlockView
    {
        /// <summary>The own block's picture.</summary>
        internal Image? picture;

        /// <summary>The own block's name.</summary>
        internal Label? nameLabel;

        /// <summary>The picture as a button: a tap gives the next picture, in a playground only.</summary>
        internal Button? pictureButton;

        /// <summary>The button that takes the own block away (when nothing uses it), shown in a playground only.</summary>
        internal Button? removeButton;

        /// <summary>
        /// Whether the child may change the own block itself: a tap on the picture picks the next one and the remove
        /// button shows (in a playground; elsewhere the picture is no control and there is no remove button).
        /// </summary>
        public void AllowPictureChange(bool allowed)
        {
            if (pictureButton != null && pictureButton.Enabled != allowed)
            {
                pictureButton.Enabled = allowed;
            }

            if (removeButton != null && removeButton.SceneObject.ActiveSelf != allowed)
            {
                removeButton.SceneObject.SetActive(allowed);
            }
        }

        /// <summary>A tap on the remove button: the own block goes, or the area says that it is still used.</summary>
        public void TapRemove()
        {
            if (codeElement is BlockDefinition definition && GetComponentInParent<ProgramEditor>() is { IsPlayground: true } editor)
            {
                editor.RemoveDefinition(definition);
            }
        }

        /// <summary>Shows the definition's name and picture.</summary>
        public void Show(BlockDefinition definition)
        {
            ArgumentNullException.ThrowIfNull(definition);
            SceneObject.Name = definition.GetUniqueName();
            if (nameLabel != null)
            {
                nameLabel.Text = OwnBlockTexts.ShownName(definition.Name);
            }

            if (picture != null)
            {
                BlockParts.ShowTile(picture, definition.Picture);
            }
        }

        /// <summary>A tap on the picture in a playground: the next picture.</summary>
        public void TapPicture()
        {
            if (codeElement is BlockDefinition definition && GetComponentInParent<ProgramEditor>() is { IsPlayground: true } editor)
            {
                editor.NextPicture(definition);
            }
        }
    }

    /// <summary>Makes the views of own blocks: a use in a block, a definition in the definitions area.</summary>
    public sealed class OwnBlockCreator
    {
        internal Template<BlockUseView> useTemplate;
        internal Template<BlockDefinitionView> definitionTemplate;

        /// <summary>The picture of the own block of a name, for a use that stands in no program yet (a palette's copy).</summary>
        internal Func<string, string?>? pictureOf;

        /// <summary>A creator from its two templates.</summary>
        public OwnBlockCreator(Template<BlockUseView> useTemplate, Template<BlockDefinitionView> definitionTemplate)
        {
            this.useTemplate = useTemplate;
            this.definitionTemplate = definitionTemplate;
        }

        /// <summary>The view of a use, appended to <paramref name="container"/>.</summary>
        public BlockUseView Instantiate(BlockUse use, SceneObject container)
        {
            ArgumentNullException.ThrowIfNull(use);
            var view = useTemplate.Instantiate(container);
            view.Initialize(use);
            view.Show(use, use.FindDefinition()?.Picture ?? pictureOf?.Invoke(use.Name));
            return view;
        }

        /// <summary>The view of a definition, appended to <paramref name="container"/>; returns the container of its body's views.</summary>
        public SceneObject Instantiate(BlockDefinition definition, SceneObject container)
        {
            ArgumentNullException.ThrowIfNull(definition);
            var view = definitionTemplate.Instantiate(container);
            view.Initialize(definition);
            view.Show(definition);
            return LoopCreator.ZoneContainer(view);
        }
    }

    /// <summary>The templates of own blocks, in the style of the other blocks.</summary>
    public static class OwnBlockTemplates
    {
        /// <summary>The name of a definition's remove button.</summary>
        public const string RemoveName = "RemoveBlock";

        /// <summary>A use: a one-line block with the own block's picture and name.</summary>
        public static Template<BlockUseView> Use(DragSettings drag) =>
            new("BlockUse", block =>
            {
                BlockTemplates.Background(block, BlockKind.OwnBlock);
                BlockTemplates.Row(block);
                var size = block.AddComponent<LayoutElement>();
                size.MinHeight = BlockStyle.BlockHeight;
                block.AddComponent<WholeWord>().minWidth = BlockStyle.MinBlockWidth;
                var view = block.AddComponent<BlockUseView>();
                view.picture = BlockParts.AddTile(block);
                view.nameLabel = BlockParts.AddWord(block, string.Empty);
                BlockTemplates.Finish(block, drag);
                return view;
            });

        /// <summary>A definition: its header (the words "my block", the picture, the name) over the tray of its body.</summary>
        public static Template<BlockDefinitionView> Definition(DragSettings drag) =>
            new("BlockDefinition", block =>
            {
                var parts = BlockTemplates.BuildContainerBlock(block, BlockKind.OwnBlock, drag);
                BlockParts.AddWord(parts.Header, OwnBlockTexts.Get(OwnBlockTexts.MyBlock));
                var view = block.AddComponent<BlockDefinitionView>();
                view.picture = BlockParts.AddTile(parts.Header);
                var tap = view.picture.SceneObject.AddComponent<Button>();
                tap.TargetGraphic = view.picture;
                tap.OnClick.AddListener(view.TapPicture);
                tap.Enabled = false;
                view.pictureButton = tap;
                view.nameLabel = BlockParts.AddWord(parts.Header, string.Empty);
                var remove = UiFactory.CreateButton(parts.Header, RemoveName, "×", BlockStyle.ShadeOf(BlockKind.OwnBlock), new Vector2(BlockStyle.PictureSize, BlockStyle.PictureSize), view.TapRemove);
                var removeSize = remove.SceneObject.AddComponent<LayoutElement>();
                removeSize.MinWidth = removeSize.PreferredWidth = removeSize.MinHeight = removeSize.PreferredHeight = BlockStyle.PictureSize;
                if (remove.SceneObject.FindChild("Text")?.GetComponent<Label>() is { } cross)
                {
                    cross.BestFit = false;
                    cross.FontSize = BlockStyle.LabelSize * 1.2f;
                }

                remove.SceneObject.SetActive(false);
                view.removeButton = remove;
                block.AddComponent<CanvasGroup>();
                block.AddComponent<InstructionHighlight>().highlight = BlockParts.AddHighlightFrame(block);
                return view;
            });
    }

    /// <summary>
    /// The definitions area: the child's own blocks, each with its body, above the program in the code area, and the
    /// line that says why a drop was refused. There is none while the program has no own blocks, so the other exercises
    /// look as they always did; a playground's palette offers the "new block" button that makes the first.
    /// </summary>
    public sealed class DefinitionsArea : Component
    {
        /// <summary>The name of the area's object.</summary>
        public const string AreaName = "Definitions";

        /// <summary>The name of the object that holds the definitions' views.</summary>
        public const string ListName = "DefinitionList";

        /// <summary>The name of the "new block" button of a playground's palette.</summary>
        public const string NewBlockName = "NewBlock";

        /// <summary>The name of the refusal line.</summary>
        public const string MessageName = "Message";

        /// <summary>How long a refusal stays, in seconds.</summary>
        public const float MessageSeconds = 6f;

        /// <summary>The object that holds the definitions' views, in the program's order.</summary>
        internal SceneObject? list;

        /// <summary>The refusal line.</summary>
        internal Label? message;

        private float messageLeft;

        /// <summary>The refusal shown now; null when none is.</summary>
        public string? Message => message is { SceneObject.ActiveSelf: true } ? message.Text : null;

        /// <summary>Shows <paramref name="text"/> on the refusal line for a few seconds.</summary>
        public void Say(string text)
        {
            if (message == null)
            {
                return;
            }

            message.Text = text;
            message.SceneObject.SetActive(true);
            messageLeft = MessageSeconds;
        }

        /// <summary>Puts the refusal line away when its time is up.</summary>
        protected override void OnUpdate()
        {
            if (message is not { SceneObject.ActiveSelf: true })
            {
                return;
            }

            messageLeft -= Host.Time.DeltaTime;
            if (messageLeft <= 0f)
            {
                message.SceneObject.SetActive(false);
            }
            else
            {
                Host.RequestFrame();
            }
        }

        /// <summary>Builds the area as the first child of the code area's content.</summary>
        public static DefinitionsArea Build(SceneObject content)
        {
            ArgumentNullException.ThrowIfNull(content);
            var area = content.CreateChild(AreaName, ui: true);
            area.SetSiblingIndex(0);
            var background = area.AddComponent<Image>();
            background.Color = BlockStyle.InnerColorOf(BlockKind.OwnBlock);
            background.CornerRadius = BlockStyle.CornerRadius;
            var column = area.AddComponent<VerticalLayoutGroup>();
            column.Padding = new Padding(20f, 20f, 16f, 20f);
            column.Spacing = BlockStyle.Spacing;
            column.ChildControlWidth = true;
            column.ChildControlHeight = true;
            column.ChildForceExpandWidth = true;
            area.AddComponent<LayoutElement>();

            var title = area.CreateChild("Title", ui: true);
            var titleRow = title.AddComponent<HorizontalLayoutGroup>();
            titleRow.Spacing = 24f;
            titleRow.ChildAlignment = TextAnchor.MiddleLeft;
            titleRow.ChildControlWidth = true;
            titleRow.ChildControlHeight = true;
            title.AddComponent<LayoutElement>().MinHeight = BlockStyle.BlockHeight;
            var titleText = BlockParts.AddWord(title, OwnBlockTexts.Get(OwnBlockTexts.MyBlocks));
            titleText.Color = BlockStyle.ShadeOf(BlockKind.OwnBlock);

            var listObject = area.CreateChild(ListName, ui: true);
            var listColumn = listObject.AddComponent<VerticalLayoutGroup>();
            listColumn.Spacing = BlockStyle.Spacing;
            listColumn.ChildControlWidth = true;
            listColumn.ChildControlHeight = true;
            listColumn.ChildForceExpandWidth = true;
            listObject.AddComponent<LayoutElement>();

            var line = UiFactory.CreateLabel(area, MessageName, string.Empty, BlockStyle.LabelSize * 0.8f, TextAnchor.MiddleLeft);
            line.Color = Engine.Graphics.Color.FromBytes(190, 40, 50);
            line.WordWrap = true;
            line.SceneObject.AddComponent<LayoutElement>().MinHeight = BlockStyle.BlockHeight * 0.8f;
            line.SceneObject.SetActive(false);

            var component = area.AddComponent<DefinitionsArea>();
            component.list = listObject;
            component.message = line;
            return component;
        }
    }

    /// <summary>The words of own blocks: translation keys with built-in Polish and English texts.</summary>
    public static class OwnBlockTexts
    {
        // Each key's English fallback below says what it reads.
#pragma warning disable CS1591
        public const string MyBlock = "block_my_block";
        public const string MyBlocks = "block_my_blocks";
        public const string NewBlock = "block_new_block";
        public const string SelfUse = "block_cannot_use_itself";
        public const string StillUsed = "block_still_used";
#pragma warning restore CS1591

        private static readonly Dictionary<string, (string Pl, string En)> Fallbacks = new()
        {
            [MyBlock] = ("mój klocek", "my block"),
            [MyBlocks] = ("Moje klocki", "My blocks"),
            [NewBlock] = ("nowy klocek", "new block"),
            [SelfUse] = ("Klocek nie może używać samego siebie.", "A block cannot use itself."),
            [StillUsed] = ("Ten klocek jest jeszcze używany.", "This block is still used."),
        };

        /// <summary>The names a new own block gets, by its picture, in Polish and English.</summary>
        private static readonly Dictionary<string, (string Pl, string En)> Names = new()
        {
            ["grassMid"] = ("trawa", "grass"),
            ["coinGold"] = ("moneta", "coin"),
            ["flag2"] = ("flaga", "flag"),
            ["keyRed"] = ("klucz", "key"),
            ["box"] = ("skrzynka", "box"),
            ["cactus"] = ("kaktus", "cactus"),
            ["spring"] = ("sprezyna", "spring"),
            ["ladder"] = ("drabina", "ladder"),
        };

        /// <summary>
        /// The names the lessons give own blocks, in Polish and English: a block keeps its one name in the program text,
        /// and its views show the name in the child's language.
        /// </summary>
        private static readonly Dictionary<string, (string Pl, string En)> LessonNames = new(StringComparer.Ordinal)
        {
            ["flower"] = ("kwiatek", "flower"),
            ["step"] = ("krok", "step"),
            ["tower"] = ("wieża", "tower"),
            ["row"] = ("rząd", "row"),
            ["garden"] = ("ogródek", "garden"),
            ["coin"] = ("moneta", "coin"),
        };

        /// <summary>The name an own block's views show: a lesson's name in the child's language, any other as it is.</summary>
        public static string ShownName(string name) =>
            LessonNames.TryGetValue(name, out var words) ? (Device.Language == "PL" ? words.Pl : words.En) : name;

        /// <summary>Every key of own blocks.</summary>
        public static IEnumerable<string> Keys => Fallbacks.Keys;

        /// <summary>
        /// The "new block" button a playground's palette ends with, appended to <paramref name="row"/>: a tap adds an own
        /// block to the program of <paramref name="editor"/>.
        /// </summary>
        public static Button NewBlockButton(SceneObject row, ProgramEditor editor)
        {
            ArgumentNullException.ThrowIfNull(row);
            ArgumentNullException.ThrowIfNull(editor);
            var size = new Vector2(420f, BlockStyle.BlockHeight);
            var button = UiFactory.CreateButton(row, DefinitionsArea.NewBlockName, "+ " + Get(NewBlock), BlockStyle.ColorOf(BlockKind.OwnBlock), size, () => editor.AddDefinition());
            var layout = button.SceneObject.AddComponent<LayoutElement>();
            layout.MinWidth = layout.PreferredWidth = size.X;
            layout.MinHeight = layout.PreferredHeight = size.Y;

            // The words as large as the blocks' own, so that the button reads like a block of the palette.
            if (button.SceneObject.FindChild("Text")?.GetComponent<Label>() is { } text)
            {
                text.BestFit = false;
                text.FontSize = BlockStyle.LabelSize;
            }

            return button;
        }

        /// <summary>The text of a key in the device's language (the translation table's, else the built-in one).</summary>
        public static string Get(string key)
        {
            string text;
            try
            {
                text = Tools.TranslationsManager.TranslationsManager.TranslateUIID(key);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                return Fallback(key);
            }

            return text is "NULL!" or "NULL!!!" || text == key ? Fallback(key) : text;
        }

        /// <summary>The built-in text of a key; the key itself when it is none of these.</summary>
        public static string Fallback(string key) =>
            Fallbacks.TryGetValue(key, out var words) ? (Device.Language == "PL" ? words.Pl : words.En) : key;

        /// <summary>
        /// A name for a new own block wearing <paramref name="picture"/>: the picture's word, with a number when the
        /// program has a block of that name already.
        /// </summary>
        public static string NameFor(string picture, RepeatNTimes program)
        {
            ArgumentNullException.ThrowIfNull(program);
            var word = Names.TryGetValue(picture, out var words) ? (Device.Language == "PL" ? words.Pl : words.En) : "block";
            var name = word;
            for (var n = 2; program.FindDefinition(name) != null; n++)
            {
                name = word + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            return name;
        }
    }
}
