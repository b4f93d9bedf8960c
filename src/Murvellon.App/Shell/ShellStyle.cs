using Murvellon.Engine.Graphics;

namespace Murvellon.Shell
{
    /// <summary>
    /// The look of the lesson menu, the exercise screen's top bar and the feedback, in one place. Sizes are in units of
    /// the 1080 x 1920 reference canvas; every touch target is at least 150 units tall (100 pixels in a 720 x 1280 window).
    /// </summary>
    public static class ShellStyle
    {
        /// <summary>Height of the top bar, in canvas units.</summary>
        public const float HeaderHeight = 200f;

        /// <summary>Height of the bottom bar, in canvas units.</summary>
        public const float FooterHeight = 250f;

        /// <summary>Radius of a card's corners.</summary>
        public const float CardCornerRadius = 36f;

        /// <summary>Radius of a button's corners.</summary>
        public const float ButtonCornerRadius = 30f;

        /// <summary>Space between the screen's edge and its contents, in canvas units.</summary>
        public const float Margin = 32f;

        /// <summary>Space between cards and between a card's parts, in canvas units.</summary>
        public const float Spacing = 28f;

        /// <summary>The narrowest a lesson or exercise card may get before the grid drops a column.</summary>
        public const float MinCardWidth = 860f;

        /// <summary>Cards never grow wider than this, so a wide window shows more columns instead of stretched cards.</summary>
        public const float MaxCardWidth = 1100f;

        public const float LessonCardHeight = 250f;

        /// <summary>An exercise card: tall enough for its goal picture and three lines of its message.</summary>
        public const float QuestionCardHeight = 300f;

        /// <summary>The side of an exercise card's goal picture.</summary>
        public const float GoalThumbnailSize = 250f;

        /// <summary>The room between a card's edge and the pictures at its ends.</summary>
        public const float CardInset = 28f;

        /// <summary>Side of a lesson card's star.</summary>
        public const float StarSize = 170f;

        /// <summary>The room at a lesson card's right end for its "3 / 8" count.</summary>
        public const float ProgressWidth = 230f;

        /// <summary>The side of the small picture of an exercise's state at its card's right end.</summary>
        public const float QuestionPictureSize = 110f;

        /// <summary>Text size of a card's title.</summary>
        public const float CardTitleSize = 56f;

        /// <summary>Text size of a card's description.</summary>
        public const float CardTextSize = 42f;

        /// <summary>
        /// The smallest any shell text may shrink to fit: 24 pixels in a 720 x 1280 window, the least a young reader
        /// reads with ease.
        /// </summary>
        public const float MinTextSize = 36f;

        /// <summary>Side of a round button in a bar.</summary>
        public const float BarButtonSize = 150f;

        /// <summary>The screens' background: warm cream.</summary>
        public static readonly Color Background = Color.FromBytes(255, 246, 224);

        /// <summary>The top bar's colour.</summary>
        public static readonly Color HeaderColor = Color.FromBytes(120, 86, 214);

        /// <summary>The colour of the top bar's text.</summary>
        public static readonly Color HeaderTextColor = Color.White;

        /// <summary>A card's background.</summary>
        public static readonly Color CardColor = Color.White;

        public static readonly Color CardOutline = Color.FromBytes(231, 220, 196);

        /// <summary>The colour of titles.</summary>
        public static readonly Color TitleColor = Color.FromBytes(52, 40, 96);

        /// <summary>The colour of descriptions and other texts.</summary>
        public static readonly Color TextColor = Color.FromBytes(86, 80, 104);

        /// <summary>The empty part of a lesson's star.</summary>
        public static readonly Color StarEmpty = Color.FromBytes(226, 219, 204);

        /// <summary>The filled part of a lesson's star: the not-yet-solved gold of the exercise screen's star.</summary>
        public static readonly Color StarFilled = Color.FromBytes(255, 196, 0);

        /// <summary>The back button's colour.</summary>
        public static readonly Color BackButtonColor = Color.FromBytes(255, 140, 66);

        /// <summary>The next-exercise button's colour.</summary>
        public static readonly Color NextButtonColor = Color.FromBytes(46, 184, 92);

        /// <summary>The Python button's colour.</summary>
        public static readonly Color PythonButtonColor = Color.FromBytes(48, 116, 196);

        /// <summary>The colour shown where a picture is missing.</summary>
        public static readonly Color PlaceholderColor = Color.FromBytes(196, 186, 220);

        /// <summary>The shade over the screen behind a dialog or a panel.</summary>
        public static readonly Color OverlayShade = new(0.1f, 0.08f, 0.2f, 0.55f);

        /// <summary>A panel's background.</summary>
        public static readonly Color PanelColor = Color.FromBytes(252, 250, 255);

        /// <summary>The Python panel's background.</summary>
        public static readonly Color CodeBackground = Color.FromBytes(34, 38, 58);

        /// <summary>The colour of the Python panel's text.</summary>
        public static readonly Color CodeTextColor = Color.FromBytes(230, 236, 255);

        /// <summary>The colour of the praise after a solved exercise.</summary>
        public static readonly Color PraiseColor = Color.FromBytes(255, 120, 40);
    }
}
