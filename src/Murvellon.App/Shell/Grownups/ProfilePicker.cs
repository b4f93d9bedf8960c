using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Shell
{
    /// <summary>
    /// The pictures and colours a profile is shown with, chosen by index, so no reading is needed: eight pictures of
    /// their own (drawn by the content tool, in "Sprites/Profiles") and eight colours.
    /// </summary>
    public static class ProfileLooks
    {
        /// <summary>The profile pictures, by index.</summary>
        public static readonly string[] Pictures =
        [
            "Sprites/Profiles/cat", "Sprites/Profiles/fish", "Sprites/Profiles/sun", "Sprites/Profiles/flower",
            "Sprites/Profiles/tree", "Sprites/Profiles/ball", "Sprites/Profiles/boat", "Sprites/Profiles/bird",
        ];

        /// <summary>The profile colours, by index.</summary>
        public static readonly Color[] Colours =
        [
            Color.FromBytes(231, 76, 60), Color.FromBytes(52, 152, 219), Color.FromBytes(46, 204, 113), Color.FromBytes(241, 196, 15),
            Color.FromBytes(155, 89, 182), Color.FromBytes(230, 126, 34), Color.FromBytes(26, 188, 156), Color.FromBytes(236, 112, 160),
        ];

        /// <summary>The picture of an index (wrapping round).</summary>
        public static string Picture(int index) => Pictures[Math.Abs(index) % Pictures.Length];

        /// <summary>The colour of an index (wrapping round).</summary>
        public static Color Colour(int index) => Colours[Math.Abs(index) % Colours.Length];
    }

    /// <summary>
    /// The big profile pictures shown at start when the computer has more than one profile, each with the child's name
    /// under it when one is set: a tap opens that profile's store, applies its language (unless the command line chose
    /// one) and lets the start go on. The pictures are laid out anew each frame to fit the picker's area (in as many
    /// rows as make them biggest), so none is ever off screen and nothing needs scrolling.
    /// </summary>
    public sealed class ProfilePicker : Component
    {
        /// <summary>The largest size of one picture button, in canvas units.</summary>
        public const float ButtonSize = 240f;

        /// <summary>The height of the name under a picture, as a share of the picture's size.</summary>
        public const float NameShare = 0.3f;

        /// <summary>Called with the chosen profile's number once its store is open.</summary>
        internal Action<int>? chosen;

        /// <summary>Whether a profile was chosen (a second tap does nothing).</summary>
        internal bool done;

        /// <summary>Each profile's picture button and the name under it (null without a name).</summary>
        internal readonly List<(Button Button, Label? Name)> items = new();

        /// <summary>
        /// Builds the picker into <paramref name="parent"/> for the given profiles, filling the part of the parent between
        /// <paramref name="anchorMin"/> and <paramref name="anchorMax"/>.
        /// </summary>
        internal static ProfilePicker Build(SceneObject parent, AssetCache assets, IReadOnlyList<Profile> profiles, Vector2 anchorMin, Vector2 anchorMax, Action<int> chosen)
        {
            var root = parent.CreateChild("ProfilePicker", ui: true);
            root.RectTransform.AnchorMin = anchorMin;
            root.RectTransform.AnchorMax = anchorMax;
            root.RectTransform.SizeDelta = Vector2.Zero;
            var picker = root.AddComponent<ProfilePicker>();
            picker.chosen = chosen;
            foreach (var profile in profiles)
            {
                var id = profile.Id;
                var button = CreateProfileButton(root, "Profile" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), assets, profile, ButtonSize);
                button.OnClick.AddListener(() => picker.Choose(id));
                Label? name = null;
                if (profile.Name != null)
                {
                    name = ShellWidgets.CreateLabel(root, "Name" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), profile.Name, 56f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
                    name.RaycastTarget = false;
                }

                picker.items.Add((button, name));
            }

            picker.Arrange();
            return picker;
        }

        /// <summary>A profile's picture on a rounded button of its colour, the picture filling most of it.</summary>
        internal static Button CreateProfileButton(SceneObject parent, string name, AssetCache assets, Profile profile, float size)
        {
            var button = ShellWidgets.CreateIconButton(parent, name, assets.LoadSprite(ProfileLooks.Picture(profile.Picture)), null, ProfileLooks.Colour(profile.Colour), size);
            if (button.SceneObject.FindChild("Icon") is { } icon)
            {
                icon.RectTransform.AnchorMin = Vector2.Zero;
                icon.RectTransform.AnchorMax = Vector2.One;
                icon.RectTransform.SizeDelta = Vector2.Zero;
                icon.RectTransform.OffsetMin = new Vector2(size * 0.12f, size * 0.12f);
                icon.RectTransform.OffsetMax = new Vector2(-size * 0.12f, -size * 0.12f);
            }

            return button;
        }

        /// <summary>
        /// The number of columns and the button size that make the pictures biggest in an area of <paramref name="area"/>
        /// canvas units, each picture with room for a name under it; of layouts nearly as big, the one with the fewest
        /// and evenest rows.
        /// </summary>
        public static (int Columns, float Size) Fit(int count, Vector2 area)
        {
            count = Math.Max(1, count);
            const float gap = 0.16f;
            var layouts = Enumerable.Range(1, count).Select(columns =>
            {
                var rows = (count + columns - 1) / columns;
                var byWidth = area.X / (columns * (1f + gap));
                var byHeight = area.Y / (rows * (1f + NameShare + gap));
                return (Columns: columns, Rows: rows, Size: MathF.Max(0f, MathF.Min(ButtonSize, MathF.Min(byWidth, byHeight))));
            }).ToList();

            // Of the layouts nearly as big as the biggest, the one with the fewest rows, and of those the one with the
            // fewest columns (so the rows are as even as can be: two rows of two, not three and one).
            var biggest = layouts.Max(l => l.Size);
            var chosen = layouts.Where(l => l.Size >= biggest * 0.9f).OrderBy(l => l.Rows).ThenBy(l => l.Columns).First();
            return (chosen.Columns, chosen.Size);
        }

        /// <summary>Lays the pictures out again as the window's size changes.</summary>
        protected override void OnUpdate() => Arrange();

        /// <summary>Places the pictures in centred rows that fit the picker's area.</summary>
        internal void Arrange()
        {
            if (items.Count == 0)
            {
                return;
            }

            var area = RectTransform.Size;
            var (columns, size) = Fit(items.Count, area);
            var rows = (items.Count + columns - 1) / columns;
            var stepX = size * 1.16f;
            var stepY = size * (1.16f + NameShare);
            var top = (rows * stepY) / 2f;
            for (var i = 0; i < items.Count; i++)
            {
                var (row, column) = (i / columns, i % columns);
                var inRow = Math.Min(columns, items.Count - (row * columns));
                var x = (column - ((inRow - 1) / 2f)) * stepX;
                var y = top - (row * stepY) - (size * 0.58f);
                var (button, name) = items[i];
                button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(0.5f, 0.5f), new Vector2(x, y));
                if (button.SceneObject.FindChild("Icon") is { } icon)
                {
                    icon.RectTransform.OffsetMin = new Vector2(size * 0.12f, size * 0.12f);
                    icon.RectTransform.OffsetMax = new Vector2(-size * 0.12f, -size * 0.12f);
                }

                if (name != null)
                {
                    name.FontSize = size * 0.22f;
                    name.MinFontSize = Math.Min(name.FontSize, size * 0.14f);
                    name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(stepX, size * NameShare), new Vector2(0.5f, 1f), new Vector2(x, y - (size * 0.52f)));
                }
            }
        }

        /// <summary>Opens the profile's store and hands on; a profile that cannot be opened keeps the picker.</summary>
        internal void Choose(int id)
        {
            if (done || !DeviceSetup.OpenProfile(id))
            {
                return;
            }

            done = true;
            LanguageSetting.ApplyProfile();
            SceneObject.SetActive(false);
            chosen?.Invoke(id);
        }
    }
}
