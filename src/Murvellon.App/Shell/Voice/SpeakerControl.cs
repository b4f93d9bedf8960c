using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>
    /// Reads its text aloud when it is shown and whenever its text changes while shown, if "read aloud by itself"
    /// is on: put on an exercise's message panel and on each tutorial mask. The text is read as the child sees it,
    /// once it has been put in (a translated text is put in when its element starts).
    /// </summary>
    public sealed class ReadAloudWhenShown : Component
    {
        /// <summary>The text read aloud.</summary>
        internal Label? text;

        /// <summary>Texts read after <see cref="text"/>, in order.</summary>
        internal Label[] more = [];

        private string? spoken;

        /// <summary>Reads the text again once it shows.</summary>
        protected override void OnEnabled() => spoken = null;

        /// <summary>Reads a text that is new since the last frame.</summary>
        protected override void OnUpdate()
        {
            var now = text?.Text;
            if (string.IsNullOrWhiteSpace(now) || ReferenceEquals(now, spoken) || now == spoken)
            {
                return;
            }

            spoken = now;
            if (more.Length == 0)
            {
                ReadAloud.Of(Host).SpeakByItself(now);
            }
            else if (ReadAloud.ByItself)
            {
                ReadAloud.Of(Host).SpeakAll(more.Select(label => label.Text).Prepend(now).ToList());
            }
        }
    }

    /// <summary>The speaker button beside a text a child may not be able to read: a press reads the text aloud.</summary>
    public static class SpeakerControl
    {
        /// <summary>The name of every speaker button's object.</summary>
        public const string ObjectName = "SpeakerButton";

        public static readonly Color SpeakerColor = Color.FromBytes(86, 156, 214);

        /// <summary>
        /// A square speaker button of <paramref name="size"/> under <paramref name="parent"/> that reads
        /// <paramref name="text"/> as it then reads; the caller places it. Focusable and pressed with the keyboard like
        /// every button.
        /// </summary>
        public static Button Create(SceneObject parent, Label text, AssetCache assets, float size)
        {
            var button = ShellWidgets.CreateIconButton(parent, ObjectName, assets.LoadSprite("Sprites/Icons/sound"), null, SpeakerColor, size);
            button.RectTransform.SizeDelta = new Vector2(size, size);
            button.OnClick.AddListener(() => ReadAloud.Of(button.Host).Speak(text.Text));
            return button;
        }

        /// <summary>
        /// A speaker button that reads the texts <paramref name="texts"/> gives when pressed, one after another (for a
        /// text put together from several, such as a banner's title and reason).
        /// </summary>
        public static Button Create(SceneObject parent, Func<IReadOnlyList<string>> texts, AssetCache assets, float size)
        {
            var button = ShellWidgets.CreateIconButton(parent, ObjectName, assets.LoadSprite("Sprites/Icons/sound"), null, SpeakerColor, size);
            button.RectTransform.SizeDelta = new Vector2(size, size);
            button.OnClick.AddListener(() => ReadAloud.Of(button.Host).SpeakAll(texts()));
            return button;
        }

        /// <summary>
        /// Makes <paramref name="text"/> (and then <paramref name="more"/>) read aloud by itself whenever it shows or
        /// changes (see <see cref="ReadAloudWhenShown"/>).
        /// </summary>
        public static void ReadWhenShown(SceneObject holder, Label text, params Label[] more)
        {
            var reader = holder.AddComponent<ReadAloudWhenShown>();
            reader.text = text;
            reader.more = more;
        }
    }
}
