/*
 * Makes the whole tree of scene objects for managing child profiles once, in code, and leaves it
 * hidden. Build makes the root and the list area, then has BuildEditor and BuildQuestion add their
 * layers under the same root. Each step also stores the objects it made in the internal fields of
 * ProfilesScreen or ProfileEditor, and those components later fill, show and hide them. No profile
 * is read here: rows come from ProfilesScreen.Refresh, and the question's picture and name from
 * AskDelete. The returned ProfilesParts hands the caller the screen, the editor and the buttons.
 */
using System.Globalization;
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell.Grownups
{
    /// <summary>The profile screens' parts.</summary>
    public sealed record ProfilesParts(
        ProfilesScreen Screen,
        Button BackButton,
        Button AddButton,
        ProfileEditor Editor,
        IReadOnlyList<Button> Pictures,
        IReadOnlyList<Button> Colours,
        IReadOnlyList<Button> Letters,
        Button Space,
        Button Erase,
        Button Save,
        Button EditorBack,
        Button DeleteYes,
        Button DeleteNo);

    /// <summary>
    /// Builds the screens of the children on this computer over the parents' corner: the list with "Add a child", the
    /// editor of a picture, a colour and a name, and the delete question.
    /// </summary>
    public static class ProfilesScreenBuilder
    {
        /// <summary>The size of a picture choice, in canvas units.</summary>
        public const float PictureSize = 170f;

        /// <summary>The size of a colour choice, in canvas units.</summary>
        public const float ColourSize = 108f;

        /// <summary>The size of a letter key, in canvas units.</summary>
        public static readonly Vector2 LetterSize = new(96f, 96f);

        /// <summary>
        /// Shared by the picture rings and the colour rings, so a chosen item is marked the same
        /// way in both groups.
        /// </summary>
        private static readonly Color RingColor = Color.FromBytes(52, 40, 96);

        /// <summary>Builds the screens under <paramref name="parent"/>, hidden.</summary>
        public static ProfilesParts Build(SceneObject parent, AssetCache assets)
        {
            var (root, header, back) = GrownupsStyle.CreateScreen(parent, "Profiles", new Vector2(1080f, 1900f), "profile_title", 72f, assets);
            // The component sits on the very object it shows and hides, so IsShown is simply the
            // active state of this root.
            var screen = root.AddComponent<ProfilesScreen>();
            screen.screen = root;
            screen.assets = assets;
            back.OnClick.AddListener(screen.Hide);

            var list = root.CreateChild("List", ui: true);
            // As tall as the room between the header and "Add a child", as wide as a portrait window's (wider windows
            // keep each row's controls beside its name).
            const float listBottom = 240f;
            // Starts the list one margin below the header; together with listBottom it gives both
            // the height and the vertical shift below.
            const float listTop = ShellStyle.HeaderHeight + ShellStyle.Margin;
            list.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
            list.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
            list.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // The horizontal anchors coincide, so X is a plain width. The vertical anchors span
            // the parent, so Y is added to the parent's height and must be negative: in a parent
            // 1900 high the list is 1900 - (240 + listTop) high.
            list.RectTransform.SizeDelta = new Vector2(Canvas.DefaultReferenceSize.X - (2f * ShellStyle.Margin), -(listBottom + listTop));
            // The pivot is the centre, and the space kept free differs at top and bottom, so the
            // centre moves by half the difference. With a listTop of 200 it would move up by (240
            // - 200) / 2 = 20, which puts the lower edge exactly 240 above the parent's.
            list.RectTransform.AnchoredPosition = new Vector2(0f, (listBottom - listTop) / 2f);
            var column = list.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 16f;
            column.ChildControlWidth = true;
            column.ChildControlHeight = true;
            column.ChildForceExpandWidth = true;
            column.ChildAlignment = TextAnchor.UpperCenter;
            screen.list = list;

            var add = CreateIconButton(root, "AddButton", assets.LoadSprite("Sprites/Icons/yes"), "profile_add", ShellStyle.NextButtonColor, 160f);
            add.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620f, 160f), new Vector2(0.5f, 0f), new Vector2(0f, 48f));
            add.OnClick.AddListener(screen.StartAdd);
            screen.addButton = add;
            var full = CreateText(root, "Full", "profile_full", 48f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            // Takes the same spot as the add button. ProfilesScreen.Refresh shows at most one of
            // the two, and neither when there is no profile index, so they never overlap on
            // screen.
            full.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 160f), new Vector2(0.5f, 0f), new Vector2(0f, 48f));
            screen.fullText = full;

            var (editor, pictures, colours, letters, space, erase, save, editorBack) = BuildEditor(root, assets, screen);
            var (yes, no) = BuildQuestion(root, assets, screen);
            // Hidden only after all parts are attached; ProfilesScreen.Show turns the root on and
            // fills the list.
            root.SetActive(false);
            return new ProfilesParts(screen, back, add, editor, pictures, colours, letters, space, erase, save, editorBack, yes, no);
        }

        /// <summary>
        /// Builds the editor layer from the top down. Each block is anchored to the top centre at
        /// y, which starts negative and is lowered by the block's height plus a gap, so a block
        /// whose size changes must also change the step after it, or the blocks below overlap it.
        /// </summary>
        private static (ProfileEditor Editor, List<Button> Pictures, List<Button> Colours, List<Button> Letters, Button Space, Button Erase, Button Save, Button Back) BuildEditor(SceneObject root, AssetCache assets, ProfilesScreen screen)
        {
            var layer = root.CreateChild("ProfileEditor", ui: true);
            layer.RectTransform.StretchToParent();
            // Catches pointer input over the whole layer, so the list behind cannot be pressed
            // while the editor is open.
            UiFactory.CreatePanel(layer, "Background", ShellStyle.Background).RaycastTarget = true;
            layer.AddComponent<FocusScope>();
            var editor = layer.AddComponent<ProfileEditor>();
            // Editor and screen refer to each other: the screen opens and closes the editor, and
            // the editor reaches the screen through owner.
            editor.owner = screen;
            editor.assets = assets;
            screen.editor = editor;

            var header = CreateHeader(layer, "Header");
            var back = CreateIconButton(header, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            back.OnClick.AddListener(editor.Close);
            var title = CreateLabel(header, "Title", string.Empty, 72f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f, ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 0f);
            editor.title = title;

            // From the top: the preview, two rows of pictures, the colours, the name, the letter keys and "Done".
            var y = -(ShellStyle.HeaderHeight + 24f);
            var preview = UiFactory.CreatePanel(layer, "Preview", Color.White, ShellStyle.CardCornerRadius);
            preview.RaycastTarget = false;
            preview.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0.5f, 1f), new Vector2(0f, y));
            var previewIcon = UiFactory.CreateImage(preview.SceneObject, "Icon", null, new Vector2(176f, 176f));
            previewIcon.PreserveAspect = true;
            previewIcon.RaycastTarget = false;
            editor.preview = preview;
            editor.previewIcon = previewIcon;
            y -= 220f + 28f;

            var pictures = new List<Button>();
            // Half the pictures, rounded up, so that two rows always suffice: 7 pictures give 4
            // per row, with 3 in the second.
            var perRow = (ProfileLooks.Pictures.Length + 1) / 2;
            for (var i = 0; i < ProfileLooks.Pictures.Length; i++)
            {
                var (row, col) = (i / perRow, i % perRow);
                // Centres a full row around x = 0. With 4 per row the step is 170 + 36 = 206, so
                // the columns lie at -309, -103, 103 and 309. A shorter second row keeps these
                // columns and is not centred by itself.
                var x = (col - ((perRow - 1) / 2f)) * (PictureSize + 36f);
                var position = new Vector2(x, y - (row * (PictureSize + 24f)));
                // The ring is 20 larger than the button and hangs from its top edge, so raising it
                // by 10 leaves a border of 10 on all four sides.
                var ring = Ring(layer, "PictureRing" + Number(i), new Vector2(PictureSize + 20f, PictureSize + 20f), position + new Vector2(0f, 10f), ShellStyle.ButtonCornerRadius + 8f);
                var button = CreateIconButton(layer, "Picture" + Number(i), assets.LoadSprite(ProfileLooks.Picture(i)), null, Color.White, PictureSize);
                button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(PictureSize, PictureSize), new Vector2(0.5f, 1f), position);
                // A for loop has one variable for all its passes, so the handler needs its own
                // copy; with i itself, every button would choose the value i has after the loop.
                var index = i;
                button.OnClick.AddListener(() => editor.ChoosePicture(index));
                // Added in picture order, so the position in the list is the picture number passed
                // to ChoosePicture. The colours below follow the same rule.
                editor.pictures.Add((button, ring));
                pictures.Add(button);
            }

            // Steps past two rows of 170, the 24 between them and a gap of 40: 404 in all.
            y -= (2f * PictureSize) + 24f + 40f;
            var colours = new List<Button>();
            var count = ProfileLooks.Colours.Length;
            for (var i = 0; i < count; i++)
            {
                // Centres the single row in the same way: with 5 colours the step is 108 + 16 =
                // 124, and the first lies at -248.
                var x = (i - ((count - 1) / 2f)) * (ColourSize + 16f);
                var position = new Vector2(x, y);
                var ring = Ring(layer, "ColourRing" + Number(i), new Vector2(ColourSize + 20f, ColourSize + 20f), position + new Vector2(0f, 10f), (ColourSize + 20f) / 2f);
                var button = UiFactory.CreateButton(layer, "Colour" + Number(i), string.Empty, ProfileLooks.Colour(i), new Vector2(ColourSize, ColourSize));
                if (button.TargetGraphic is Image round)
                {
                    // Half the side as corner radius turns the square button into a circle,
                    // matching its ring.
                    round.CornerRadius = ColourSize / 2f;
                }

                button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ColourSize, ColourSize), new Vector2(0.5f, 1f), position);
                var index = i;
                button.OnClick.AddListener(() => editor.ChooseColour(index));
                editor.colours.Add((button, ring));
                colours.Add(button);
            }

            y -= ColourSize + 40f;
            var nameBox = layer.CreateChild("NameBox", ui: true);
            nameBox.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, y));
            SettingsBuilder.Card(nameBox, Color.White);
            var nameText = CreateLabel(nameBox, "Text", string.Empty, 56f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            nameText.RectTransform.StretchToParent(20f, 0f, 20f, 0f);
            editor.nameText = nameText;
            y -= 110f + 30f;

            var keys = layer.CreateChild("Keys", ui: true);
            // The keys come from a translated text, so each language brings its own alphabet.
            // Separators are dropped and a repeated letter gets one key: "a, b, a" gives a and b.
            // Upper and lower case count as different letters.
            var letters = TranslationsManager.TranslateUIID(ProfileEditor.LettersKey).Where(char.IsLetter).Distinct().ToList();
            const int columns = 10;
            // Rounds up, counting two more keys for space and erase: 26 letters make 28 keys, and
            // (28 + 9) / 10 is 3 rows. The grid is then 3 * 96 + 2 * 8 = 304 high, which also sets
            // where the save button goes.
            var rows = (letters.Count + 2 + columns - 1) / columns;
            var keysSize = new Vector2((columns * LetterSize.X) + ((columns - 1) * 8f), (rows * LetterSize.Y) + ((rows - 1) * 8f));
            keys.RectTransform.Place(new Vector2(0.5f, 1f), keysSize, new Vector2(0.5f, 1f), new Vector2(0f, y));
            var grid = keys.AddComponent<GridLayoutGroup>();
            grid.CellSize = LetterSize;
            grid.Spacing = new Vector2(8f, 8f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            grid.ChildAlignment = TextAnchor.UpperCenter;
            var letterKeys = new List<Button>();
            foreach (var letter in letters)
            {
                // Unlike the loops above, foreach gives each pass its own variable, so the handler
                // can use letter directly.
                var key = UiFactory.CreateButton(keys, "Letter" + letter, letter.ToString(), GrownupsStyle.EntryColor, LetterSize, () => editor.Type(letter));
                FontOf(key, 52f);
                letterKeys.Add(key);
            }

            // Space and erase are added after the letters, so they take the last cells of the
            // grid. The smaller font lets a whole word fit a key made for one letter.
            var space = UiFactory.CreateButton(keys, "SpaceKey", TranslationsManager.TranslateUIID("profile_space"), GrownupsStyle.EntryColor, LetterSize, () => editor.Type(' '));
            FontOf(space, 28f);
            var erase = CreateIconButton(keys, "EraseKey", assets.LoadSprite("Sprites/Icons/back"), null, Color.FromBytes(120, 112, 150), LetterSize.Y);
            erase.OnClick.AddListener(editor.Erase);
            y -= keysSize.Y + 36f;

            var save = CreateIconButton(layer, "SaveButton", assets.LoadSprite("Sprites/Icons/yes"), "profile_save", ShellStyle.NextButtonColor, 150f);
            save.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, y));
            save.OnClick.AddListener(editor.Save);
            layer.SetActive(false);
            return (editor, pictures, colours, letterKeys, space, erase, save, back);
        }

        /// <summary>
        /// Builds one question layer that serves every child. The picture, icon and name stay blank
        /// here and are stored in the screen's confirm fields, which AskDelete fills before it
        /// shows the layer.
        /// </summary>
        private static (Button Yes, Button No) BuildQuestion(SceneObject root, AssetCache assets, ProfilesScreen screen)
        {
            var layer = root.CreateChild("DeleteQuestion", ui: true);
            layer.RectTransform.StretchToParent();
            // Covers the list and takes its pointer input, so no other row can be pressed while
            // the question is open.
            UiFactory.CreatePanel(layer, "Shade", ShellStyle.OverlayShade).RaycastTarget = true;
            layer.AddComponent<FocusScope>();
            var card = layer.CreateChild("Card", ui: true);
            var size = new Vector2(940f, 1040f);
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
            SettingsBuilder.Card(card, ShellStyle.PanelColor);

            var picture = UiFactory.CreatePanel(card, "Picture", Color.White, ShellStyle.ButtonCornerRadius);
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 200f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
            var icon = UiFactory.CreateImage(picture.SceneObject, "Icon", null, new Vector2(160f, 160f));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var name = CreateLabel(card, "Name", string.Empty, 56f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 80f, 80f), new Vector2(0.5f, 1f), new Vector2(0f, -250f));
            var title = CreateText(card, "Title", "profile_delete_title", 72f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 80f, 140f), new Vector2(0.5f, 1f), new Vector2(0f, -340f));
            var text = CreateText(card, "Text", "profile_delete_text", 52f, TextAnchor.MiddleCenter, ShellStyle.TextColor);
            // Fills what the fixed parts leave free: the title ends 340 + 140 = 480 below the
            // card's top, so the text starts at 490, and at the bottom it stays 30 above the
            // answers, which stand 50 from the edge.
            text.RectTransform.StretchToParent(50f, ResetDialogBuilder.AnswerSize.Y + 80f, 50f, 490f);
            var yes = CreateIconButton(card, "DeleteYesButton", assets.LoadSprite("Sprites/Icons/trash"), "profile_delete_yes", SettingsStyle.DangerColor, ResetDialogBuilder.AnswerSize.Y);
            yes.RectTransform.Place(Vector2.Zero, ResetDialogBuilder.AnswerSize, Vector2.Zero, new Vector2(44f, 50f));
            var no = CreateIconButton(card, "DeleteNoButton", assets.LoadSprite("Sprites/Icons/back"), "profile_delete_no", ShellStyle.NextButtonColor, ResetDialogBuilder.AnswerSize.Y);
            no.RectTransform.Place(new Vector2(1f, 0f), ResetDialogBuilder.AnswerSize, new Vector2(1f, 0f), new Vector2(-44f, 50f));
            // The answers carry no profile id; ConfirmDelete and CancelDelete work on the Deleting
            // value that AskDelete set.
            yes.OnClick.AddListener(screen.ConfirmDelete);
            no.OnClick.AddListener(screen.CancelDelete);
            screen.confirm = layer;
            screen.confirmPicture = picture;
            screen.confirmIcon = icon;
            screen.confirmName = name;
            layer.SetActive(false);
            return (yes, no);
        }

        /// <summary>
        /// Makes a hidden ring that ignores the pointer. It hangs from its top centre like the
        /// buttons, so positions can be shared, and the scene object is returned because showing
        /// the ring means activating it.
        /// </summary>
        private static SceneObject Ring(SceneObject parent, string name, Vector2 size, Vector2 position, float radius)
        {
            var ring = UiFactory.CreatePanel(parent, name, RingColor, radius);
            ring.RaycastTarget = false;
            ring.RectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0.5f, 1f), position);
            ring.SceneObject.SetActive(false);
            return ring.SceneObject;
        }

        /// <summary>
        /// Finds the label by the child name "Text"; if a button has no such child, nothing happens
        /// and the key keeps its font size.
        /// </summary>
        private static void FontOf(Button key, float size)
        {
            if (key.SceneObject.FindChild("Text")?.GetComponent<Label>() is { } label)
            {
                label.FontSize = size;
            }
        }

        /// <summary>
        /// Keeps object names the same whatever the computer's regional settings are.
        /// </summary>
        private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);
    }
}
