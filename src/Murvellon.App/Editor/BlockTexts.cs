using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The short words on the blocks, from the user-interface translation table. A key the table lacks, or a table that
    /// cannot be read, gives the block's own Polish or English word, so a block never shows a marker text.
    /// </summary>
    public static class BlockTexts
    {
        // The translation keys of the block words, one constant per word. Each key's English fallback in Fallbacks below
        // says what it reads; a comment per constant would only repeat the name.
#pragma warning disable CS1591
        public const string Left = "block_left";
        public const string Right = "block_right";
        public const string Up = "block_up";
        public const string Down = "block_down";
        public const string Draw = "block_draw";
        public const string Paint = "block_paint";
        public const string Set = "block_set";
        public const string RabbitTile = "block_rabbit_tile";
        public const string Stop = "block_stop";
        public const string Else = "block_else";
        public const string Repeat = "block_repeat";
        public const string Times = "block_times";
        public const string Counter = "block_counter";
        public const string If = "block_if";
        public const string Then = "block_then";
        public const string RabbitOn = "block_rabbit_on";
        public const string True = "block_true";
        public const string False = "block_false";
        public const string PictureWidth = "block_picture_width";
        public const string PictureHeight = "block_picture_height";
        public const string ColourAt = "block_colour_at";
        public const string TileAt = "block_tile_at";
        public const string Count = "block_count";
        public const string From = "block_from";
        public const string To = "block_to";
        public const string InColumn = "block_in_column";
        public const string InRow = "block_in_row";
        public const string Rectangle = "block_rectangle";
        public const string Remainder = "block_remainder";
        public const string Colour = "block_colour";
        public const string RedOf = "block_red_of";
        public const string GreenOf = "block_green_of";
        public const string BlueOf = "block_blue_of";
        public const string RabbitX = "block_rabbit_x";
        public const string RabbitY = "block_rabbit_y";
        public const string ColourUnderRabbit = "block_colour_under_rabbit";
        public const string And = "block_and";
        public const string Or = "block_or";
        public const string Increase = "block_add";
#pragma warning restore CS1591

        private static readonly Dictionary<string, (string Pl, string En)> Fallbacks = new()
        {
            [Left] = ("w lewo", "left"),
            [Right] = ("w prawo", "right"),
            [Up] = ("w górę", "up"),
            [Down] = ("w dół", "down"),
            [Draw] = ("rysuj", "draw"),
            [Paint] = ("maluj", "paint"),
            [Set] = ("ustaw", "set"),
            [RabbitTile] = ("kafelek pod królikiem", "tile under the rabbit"),
            [Stop] = ("stop", "stop"),
            [Else] = ("a jeśli nie", "otherwise"),
            [Repeat] = ("powtórz", "repeat"),
            [Times] = ("razy", "times"),
            [Counter] = ("licznik", "counter"),
            [If] = ("jeśli", "if"),
            [Then] = ("to", "then"),
            [RabbitOn] = ("królik stoi na", "rabbit is on"),
            [True] = ("prawda", "true"),
            [False] = ("fałsz", "false"),
            [PictureWidth] = ("szerokość obrazka", "picture width"),
            [PictureHeight] = ("wysokość obrazka", "picture height"),
            [ColourAt] = ("kolor pola", "colour at"),
            [TileAt] = ("kafelek na polu", "tile at"),
            [Count] = ("ile", "count"),
            [From] = ("od", "from"),
            [To] = ("do", "to"),
            [InColumn] = ("w kolumnie", "in column"),
            [InRow] = ("w rzędzie", "in row"),
            [Rectangle] = ("prostokąt", "rectangle"),
            [Remainder] = ("reszta z", "remainder of"),
            [Colour] = ("kolor", "colour"),
            [RedOf] = ("czerwony w", "red in"),
            [GreenOf] = ("zielony w", "green in"),
            [BlueOf] = ("niebieski w", "blue in"),
            [RabbitX] = ("x królika", "rabbit's x"),
            [RabbitY] = ("y królika", "rabbit's y"),
            [ColourUnderRabbit] = ("kolor pod królikiem", "colour under the rabbit"),
            [And] = ("oraz", "and"),
            [Or] = ("lub", "or"),

            // A format: {0} is the amount and {1} the variable, in the language's own word order.
            [Increase] = ("zwiększ {1} o {0}", "add {0} to {1}"),
        };

        /// <summary>Every key the blocks use.</summary>
        public static IEnumerable<string> Keys => Fallbacks.Keys;

        /// <summary>The word for a key in the device's language.</summary>
        public static string Get(string key)
        {
            string text;
            try
            {
                text = TranslationsManager.TranslateUIID(key);
            }
            catch (Exception exception)
            {
                if (!GameContext.Current.Service<TableFailureNote>().Logged)
                {
                    GameContext.Current.Service<TableFailureNote>().Logged = true;
                    Device.Log.Error($"Block words fall back to built-in texts: the interface translation table failed ({exception.Message}).", exception);
                }

                return Fallback(key);
            }

            return text is "NULL!" or "NULL!!!" ? Fallback(key) : text;
        }

        /// <summary>The built-in word for a key; the key itself when it is not a block key.</summary>
        public static string Fallback(string key)
        {
            // A null key throws ArgumentNullException here; an unknown key only makes the lookup
            // return false.
            if (!Fallbacks.TryGetValue(key, out var words))
            {
                return key;
            }

            // Only the exact value "PL" selects Polish; "pl" or any other language gets English.
            // The language is read at each call, so a change shows in the next word fetched, not
            // in words already placed on blocks.
            return Device.Language == "PL" ? words.Pl : words.En;
        }

        /// <summary>Whether the game has logged that the block words fall back to the built-in texts: once per game.</summary>
        private sealed class TableFailureNote
        {
            public bool Logged { get; set; }
        }
    }
}
