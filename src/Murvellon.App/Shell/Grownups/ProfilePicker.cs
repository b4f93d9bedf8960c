using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Shell
{
    /// <summary>The pictures and colours a profile is shown with: chosen by index, so no reading is needed.</summary>
    public static class ProfileLooks
    {
        /// <summary>The profile pictures, by index.</summary>
        public static readonly string[] Pictures =
        [
            "Sprites/Rabbit/rabbit", "Sprites/Game/carrot", "Sprites/Game/rocket", "Sprites/Star/star",
            "Sprites/Game/cloud1", "Sprites/Icons/music", "Sprites/Icons/lessons", "Sprites/Icons/python",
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
    /// The row of big profile pictures shown at start when the computer has more than one profile: a tap opens that
    /// profile's store, applies its language (unless the command line chose one) and lets the start go on.
    /// </summary>
    public sealed class ProfilePicker : Component
    {
        /// <summary>The size of one picture button.</summary>
        public const float ButtonSize = 220f;

        /// <summary>Called with the chosen profile's number once its store is open.</summary>
        internal Action<int>? chosen;

        /// <summary>Whether a profile was chosen (a second tap does nothing).</summary>
        internal bool done;

        /// <summary>
        /// Builds the picker into <paramref name="parent"/> for the given profiles: up to four pictures a row,
        /// centred about <paramref name="anchor"/>.
        /// </summary>
        internal static ProfilePicker Build(SceneObject parent, AssetCache assets, IReadOnlyList<Profile> profiles, Vector2 anchor, Action<int> chosen)
        {
            var root = parent.CreateChild("ProfilePicker", ui: true);
            root.RectTransform.StretchToParent();
            var picker = root.AddComponent<ProfilePicker>();
            picker.chosen = chosen;
            var perRow = Math.Min(4, profiles.Count);
            const float step = ButtonSize + 40f;
            for (var i = 0; i < profiles.Count; i++)
            {
                var profile = profiles[i];
                var (row, column) = (i / perRow, i % perRow);
                var inRow = Math.Min(perRow, profiles.Count - (row * perRow));
                var x = (column - ((inRow - 1) / 2f)) * step;
                var y = -row * step;
                var sprite = assets.LoadSprite(ProfileLooks.Picture(profile.Picture));
                var button = ShellWidgets.CreateIconButton(root, "Profile" + profile.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), sprite, null, ProfileLooks.Colour(profile.Colour), ButtonSize);
                button.RectTransform.Place(anchor, new Vector2(ButtonSize, ButtonSize), null, new Vector2(x, y));
                var id = profile.Id;
                button.OnClick.AddListener(() => picker.Choose(id));
            }

            return picker;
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
