using System.Text;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell.Grownups
{
    /// <summary>
    /// Chooses a child's picture and colour with taps alone (the child can do it: no reading, no typing) and takes an
    /// optional name, which a grown-up types on the big letter keys (the language's own letters) or on the keyboard
    /// (letters, Space, Backspace; Enter keeps it). Each word of the name starts with a capital.
    /// </summary>
    public sealed class ProfileEditor : Component
    {
        /// <summary>The user-interface key of the grey hint shown while the name is empty.</summary>
        public const string NameHintKey = "profile_name_hint";

        /// <summary>The user-interface key of the letters of the on-screen keys.</summary>
        public const string LettersKey = "profile_letters";

        internal ProfilesScreen? owner;

        /// <summary>The big preview of the chosen picture in the chosen colour.</summary>
        internal Image? preview;

        internal Image? previewIcon;

        /// <summary>The picture buttons (drawn in the chosen colour) and the colour buttons, each with its ring.</summary>
        internal readonly List<(Button Button, SceneObject Ring)> pictures = new();

        internal readonly List<(Button Button, SceneObject Ring)> colours = new();

        /// <summary>Shows the name (or the hint while it is empty).</summary>
        internal Label? nameText;

        /// <summary>The title: "A new child" or the change's title.</summary>
        internal Label? title;

        internal AssetCache? assets;

        private readonly StringBuilder name = new();

        /// <summary>The profile being changed; null for a new one.</summary>
        public int? Editing { get; private set; }

        /// <summary>The chosen picture's index.</summary>
        public int Picture { get; private set; }

        /// <summary>The chosen colour's index.</summary>
        public int Colour { get; private set; }

        /// <summary>The name typed so far.</summary>
        public string TypedName => name.ToString();

        /// <summary>True while the editor is shown.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>Shows the editor on a profile (null for a new one) with its picture, colour and name.</summary>
        public void Open(int? id, int picture, int colour, string? initialName)
        {
            Editing = id;
            Picture = Math.Clamp(picture, 0, ProfileLooks.Pictures.Length - 1);
            Colour = Math.Clamp(colour, 0, ProfileLooks.Colours.Length - 1);
            name.Clear().Append(initialName ?? string.Empty);
            if (title != null)
            {
                title.Text = TranslationsManager.TranslateUIID(id == null ? "profile_new_title" : "profile_change_title");
            }

            SceneObject.SetActive(true);
            ShowChoice();
        }

        /// <summary>Hides the editor; nothing is kept.</summary>
        public void Close() => SceneObject.SetActive(false);

        /// <summary>Chooses a picture.</summary>
        public void ChoosePicture(int index)
        {
            Picture = Math.Clamp(index, 0, ProfileLooks.Pictures.Length - 1);
            ShowChoice();
        }

        /// <summary>Chooses a colour.</summary>
        public void ChooseColour(int index)
        {
            Colour = Math.Clamp(index, 0, ProfileLooks.Colours.Length - 1);
            ShowChoice();
        }

        /// <summary>Types a letter (or a space), a capital at the start of each word, as long as the name has room.</summary>
        public void Type(char letter)
        {
            if (name.Length >= ProfileIndex.MaxNameLength)
            {
                return;
            }

            if (letter == ' ')
            {
                if (name.Length > 0 && name[^1] != ' ')
                {
                    name.Append(' ');
                }
            }
            else if (char.IsLetter(letter))
            {
                var wordStart = name.Length == 0 || name[^1] is ' ' or '-';
                name.Append(wordStart ? char.ToUpperInvariant(letter) : char.ToLowerInvariant(letter));
            }

            ShowName();
        }

        /// <summary>Takes back the last letter.</summary>
        public void Erase()
        {
            if (name.Length > 0)
            {
                name.Length--;
            }

            ShowName();
        }

        /// <summary>Keeps the choice: adds the new child or changes the one edited.</summary>
        public void Save() => owner?.Save(Editing, Picture, Colour, TypedName.Trim());

        /// <summary>The keyboard: letters and Space type, Backspace erases, Enter keeps (unless a key has the focus ring).</summary>
        protected override void OnUpdate()
        {
            var input = Host.Input;
            foreach (var key in input.KeysPressedThisFrame())
            {
                if (key is >= Key.A and <= Key.Z)
                {
                    Type((char)('a' + (key - Key.A)));
                }
                else if (key == Key.Space && !FocusIsInside())
                {
                    Type(' ');
                }
                else if (key == Key.Backspace)
                {
                    Erase();
                }
                else if (key == Key.Enter && !FocusIsInside())
                {
                    Save();
                    return;
                }
            }
        }

        private bool FocusIsInside() => Host.Ui.Focus.Focused is { } focused && focused.IsChildOf(SceneObject);

        private void ShowChoice()
        {
            var colour = ProfileLooks.Colour(Colour);
            if (preview != null)
            {
                preview.Color = colour;
            }

            if (previewIcon != null && assets != null)
            {
                previewIcon.Sprite = assets.LoadSprite(ProfileLooks.Picture(Picture));
            }

            for (var i = 0; i < pictures.Count; i++)
            {
                if (pictures[i].Button.TargetGraphic is Image image)
                {
                    image.Color = colour;
                }

                MarkChosen(pictures[i], i == Picture);
            }

            for (var i = 0; i < colours.Count; i++)
            {
                MarkChosen(colours[i], i == Colour);
            }

            ShowName();
        }

        /// <summary>The chosen picture or colour is ringed and cannot be tapped again (it is chosen already).</summary>
        private static void MarkChosen((Button Button, SceneObject Ring) choice, bool chosen)
        {
            choice.Ring.SetActive(chosen);
            choice.Button.Interactable = !chosen;
            choice.Button.Colors = choice.Button.Colors with { Disabled = Color.White };
        }

        private void ShowName()
        {
            if (nameText == null)
            {
                return;
            }

            var empty = name.Length == 0;
            nameText.Text = empty ? TranslationsManager.TranslateUIID(NameHintKey) : TypedName;
            nameText.Color = empty ? Color.FromBytes(150, 144, 170) : ShellStyle.TitleColor;
        }
    }
}
