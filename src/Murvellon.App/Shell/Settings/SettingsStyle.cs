using Murvellon.Engine.Graphics;

namespace Murvellon.Shell
{
    /// <summary>The look of the settings screen and the reset dialog, in units of the 1080 x 1920 reference canvas.</summary>
    public static class SettingsStyle
    {
        /// <summary>Height of one settings row, in canvas units.</summary>
        public const float RowHeight = 140f;

        /// <summary>Space between rows, in canvas units.</summary>
        public const float RowSpacing = 16f;

        /// <summary>The height of the notice line under the web page button.</summary>
        public const float NoticeHeight = 80f;

        /// <summary>The text size of the notice line under the web page button.</summary>
        public const float NoticeTextSize = 44f;

        /// <summary>The column of rows never grows wider than this.</summary>
        public const float ColumnWidth = 1000f;

        /// <summary>Text size of a row's caption.</summary>
        public const float TextSize = 58f;

        /// <summary>
        /// The smallest any text of the settings may shrink to: in the smallest window (600 px high) the screen is drawn
        /// at some 0.385 px per canvas unit, so 44 units keep 16 px.
        /// </summary>
        public const float MinTextSize = 44f;

        /// <summary>Size of a two-position switch, in canvas units.</summary>
        public static readonly System.Numerics.Vector2 SwitchSize = new(250f, 120f);

        /// <summary>A switch's track while on.</summary>
        public static readonly Color SwitchOnColor = Color.FromBytes(46, 184, 92);

        /// <summary>A switch's track while off.</summary>
        public static readonly Color SwitchOffColor = Color.FromBytes(190, 184, 200);

        /// <summary>The colour of the reset button and its yes answer.</summary>
        public static readonly Color DangerColor = Color.FromBytes(226, 76, 76);

        /// <summary>The chosen language's button.</summary>
        public static readonly Color ChoiceColor = Color.FromBytes(120, 86, 214);

        /// <summary>A language button not chosen.</summary>
        public static readonly Color UnchosenColor = Color.FromBytes(196, 186, 220);

        /// <summary>The colour of the links.</summary>
        public static readonly Color LinkColor = Color.FromBytes(48, 116, 196);

        public static readonly Color AccountColor = Color.FromBytes(255, 160, 40);

        /// <summary>The tool buttons of the menu that work now, by their icon colour.</summary>
        public static readonly Color TutorialButtonColor = Color.FromBytes(46, 184, 92);

        /// <summary>The settings button's icon colour.</summary>
        public static readonly Color SettingsButtonColor = Color.FromBytes(120, 86, 214);
    }
}
