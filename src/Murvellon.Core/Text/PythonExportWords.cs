namespace Murvellon.Tools.PythonExport
{
    /// <summary>
    /// The names and comments of an exported Python program in one language. Every name is one that the shipped
    /// module <c>murvellon_rabbit.py</c> defines (it has the English and the Polish name of everything), so a program
    /// in either language runs with the same module.
    /// </summary>
    public sealed class PythonExportWords
    {
        private PythonExportWords()
        {
        }

        /// <summary>The English names and comments.</summary>
        public static PythonExportWords English { get; } = new()
        {
            Language = "en",
            Rabbit = "rabbit",
            Picture = "picture",
            RabbitClass = "Rabbit",
            PictureClass = "Picture",
            Right = "right",
            Left = "left",
            Up = "up",
            Down = "down",
            Draw = "draw",
            ColourUnder = "colour_under",
            TileUnder = "tile_under",
            IsOn = "is_on",
            Stop = "stop",
            Show = "show",
            Colour = "colour",
            Remember = "remember",
            RememberIn = "remember_in",
            RedOf = "red_of",
            GreenOf = "green_of",
            BlueOf = "blue_of",
            WithRed = "with_red",
            WithGreen = "with_green",
            WithBlue = "with_blue",
            TileOf = "tile_of",
            Divide = "divide",
            Huge = "HUGE",
            Remainder = "remainder",
            EmptyPlace = "empty_place",
            NoBox = "no_pocket",
            Width = "width",
            Height = "height",
            ColourAt = "colour_at",
            TileAt = "tile_at",
            SetColour = "set_colour",
            SetTile = "set_tile",
            PaintRectangle = "paint_rectangle",
            Count = "count",
            CountInColumn = "count_in_column",
            CountInRow = "count_in_row",
            Black = "black",
            Nothing = "nothing",
            NamedColours = ["black", "white", "red", "green", "blue", "yellow", "cyan", "magenta"],
            Made = "A program from the game Murvellon.",
            HowToRun = "Put murvellon_rabbit.py next to this file and run: python3 {0}",
            ItPrints = "At the end it prints the picture: the name of every tile, row by row, the top row first.",
            StartPicture = "The picture at the start: every line is a row of tiles, the top row first.",
            RabbitStarts = "The rabbit starts in the bottom left corner, at x = 1 and y = 1.",
            Boxes = "The pockets the program uses, as they are at the start.",
            TheProgram = "The program.",
            OwnBlocks = "Your own blocks: each is a function, which the program calls by its name.",
            AtTheEnd = "The end: show the picture.",
            Counter = "{0} counts 1, 2, 3 ... and is 0 again after the loop.",
            NoBoxComment = "the game has no pocket called {0}: nothing is kept",
            NothingToSet = "nothing can be put into this",
            EmptyLoop = "a repeat without blocks does nothing",
        };

        /// <summary>The Polish names and comments.</summary>
        public static PythonExportWords Polish { get; } = new()
        {
            Language = "pl",
            Rabbit = "królik",
            Picture = "obrazek",
            RabbitClass = "Królik",
            PictureClass = "Obrazek",
            Right = "w_prawo",
            Left = "w_lewo",
            Up = "w_górę",
            Down = "w_dół",
            Draw = "rysuj",
            ColourUnder = "kolor_pod",
            TileUnder = "kafelek_pod",
            IsOn = "stoi_na",
            Stop = "stop",
            Show = "pokaż",
            Colour = "kolor",
            Remember = "zapamiętaj",
            RememberIn = "zapamiętaj_w",
            RedOf = "czerwony_w",
            GreenOf = "zielony_w",
            BlueOf = "niebieski_w",
            WithRed = "z_czerwonym",
            WithGreen = "z_zielonym",
            WithBlue = "z_niebieskim",
            TileOf = "kafelek_z",
            Divide = "podziel",
            Huge = "OGROMNA",
            Remainder = "reszta",
            EmptyPlace = "puste_miejsce",
            NoBox = "nie_ma_kieszonki",
            Width = "szerokość",
            Height = "wysokość",
            ColourAt = "kolor_pola",
            TileAt = "kafelek_na_polu",
            SetColour = "ustaw_kolor",
            SetTile = "ustaw_kafelek",
            PaintRectangle = "maluj_prostokąt",
            Count = "ile",
            CountInColumn = "ile_w_kolumnie",
            CountInRow = "ile_w_rzędzie",
            Black = "czarny",
            Nothing = "nic",
            NamedColours = ["czarny", "biały", "czerwony", "zielony", "niebieski", "żółty", "błękitny", "purpurowy"],
            Made = "Program z gry Murvellon.",
            HowToRun = "Połóż plik murvellon_rabbit.py obok tego pliku i uruchom: python3 {0}",
            ItPrints = "Na końcu program wypisuje obrazek: nazwę każdego kafelka, rząd po rzędzie, od górnego.",
            StartPicture = "Obrazek na początku: każdy wiersz to rząd kafelków, od górnego.",
            RabbitStarts = "Królik zaczyna w lewym dolnym rogu, na x = 1 i y = 1.",
            Boxes = "Kieszonki, których używa program, takie, jakie są na początku.",
            TheProgram = "Program.",
            OwnBlocks = "Twoje własne klocki: każdy to funkcja, którą program wywołuje po nazwie.",
            AtTheEnd = "Koniec: pokaż obrazek.",
            Counter = "{0} liczy 1, 2, 3 ... i po pętli znowu jest 0.",
            NoBoxComment = "gra nie ma kieszonki {0}: nic się nie zapamiętuje",
            NothingToSet = "do tego nie można nic wstawić",
            EmptyLoop = "powtórz bez klocków nic nie robi",
        };

        /// <summary>The language code, "en" or "pl".</summary>
        public required string Language { get; init; }

        /// <summary>The name of the rabbit object.</summary>
        public required string Rabbit { get; init; }

        /// <summary>The name of the picture object.</summary>
        public required string Picture { get; init; }

        /// <summary>The rabbit's class.</summary>
        public required string RabbitClass { get; init; }

        /// <summary>The picture's class.</summary>
        public required string PictureClass { get; init; }

        /// <summary>The rabbit's step right.</summary>
        public required string Right { get; init; }

        /// <summary>The rabbit's step left.</summary>
        public required string Left { get; init; }

        /// <summary>The rabbit's step up.</summary>
        public required string Up { get; init; }

        /// <summary>The rabbit's step down.</summary>
        public required string Down { get; init; }

        /// <summary>The rabbit draws on its cell.</summary>
        public required string Draw { get; init; }

        /// <summary>The colour under the rabbit.</summary>
        public required string ColourUnder { get; init; }

        /// <summary>The tile under the rabbit.</summary>
        public required string TileUnder { get; init; }

        /// <summary>Whether the rabbit stands on a colour.</summary>
        public required string IsOn { get; init; }

        /// <summary>The rabbit ends the program.</summary>
        public required string Stop { get; init; }

        /// <summary>The picture prints itself.</summary>
        public required string Show { get; init; }

        /// <summary>What a box keeps of a value given to it, when the box may hold a tile.</summary>
        public required string RememberIn { get; init; }

        /// <summary>A colour from its three parts.</summary>
        public required string Colour { get; init; }

        /// <summary>What a box keeps of a colour.</summary>
        public required string Remember { get; init; }

        /// <summary>The red part of a colour.</summary>
        public required string RedOf { get; init; }

        /// <summary>The green part of a colour.</summary>
        public required string GreenOf { get; init; }

        /// <summary>The blue part of a colour.</summary>
        public required string BlueOf { get; init; }

        /// <summary>A colour with another red part.</summary>
        public required string WithRed { get; init; }

        /// <summary>A colour with another green part.</summary>
        public required string WithGreen { get; init; }

        /// <summary>A colour with another blue part.</summary>
        public required string WithBlue { get; init; }

        /// <summary>The tile the game shows for a colour.</summary>
        public required string TileOf { get; init; }

        /// <summary>Whole-number division.</summary>
        public required string Divide { get; init; }

        /// <summary>The huge number a division by 0 gives.</summary>
        public required string Huge { get; init; }

        /// <summary>The remainder of a division.</summary>
        public required string Remainder { get; init; }

        /// <summary>What an empty place of a block does when run (it fails).</summary>
        public required string EmptyPlace { get; init; }

        /// <summary>What reading a box the game does not have does (it fails).</summary>
        public required string NoBox { get; init; }

        /// <summary>The picture's width.</summary>
        public required string Width { get; init; }

        /// <summary>The picture's height.</summary>
        public required string Height { get; init; }

        /// <summary>The colour of a cell.</summary>
        public required string ColourAt { get; init; }

        /// <summary>The tile of a cell.</summary>
        public required string TileAt { get; init; }

        /// <summary>Paints a cell with a colour.</summary>
        public required string SetColour { get; init; }

        /// <summary>Puts a tile on a cell.</summary>
        public required string SetTile { get; init; }

        /// <summary>Paints a rectangle.</summary>
        public required string PaintRectangle { get; init; }

        /// <summary>Counts the cells of a colour in a rectangle.</summary>
        public required string Count { get; init; }

        /// <summary>Counts the cells of a colour in a column.</summary>
        public required string CountInColumn { get; init; }

        /// <summary>Counts the cells of a colour in a row.</summary>
        public required string CountInRow { get; init; }

        /// <summary>Black, the colour a box of a colour starts with.</summary>
        public required string Black { get; init; }

        /// <summary>The empty value, which equals nothing and counts as 0.</summary>
        public required string Nothing { get; init; }

        /// <summary>Black, white, red, green, blue, yellow, cyan and magenta, in this order.</summary>
        public required IReadOnlyList<string> NamedColours { get; init; }

        /// <summary>Comment: where the program comes from.</summary>
        public required string Made { get; init; }

        /// <summary>Comment: how to run it ({0}: the file name).</summary>
        public required string HowToRun { get; init; }

        /// <summary>Comment: what it prints.</summary>
        public required string ItPrints { get; init; }

        /// <summary>Comment above the starting picture.</summary>
        public required string StartPicture { get; init; }

        /// <summary>Comment: where the rabbit starts.</summary>
        public required string RabbitStarts { get; init; }

        /// <summary>Comment above the boxes.</summary>
        public required string Boxes { get; init; }

        /// <summary>Comment above the program.</summary>
        public required string TheProgram { get; init; }

        /// <summary>Comment above the child's own blocks.</summary>
        public required string OwnBlocks { get; init; }

        /// <summary>Comment above the last line.</summary>
        public required string AtTheEnd { get; init; }

        /// <summary>Comment beside a counting loop ({0}: the counter's box).</summary>
        public required string Counter { get; init; }

        /// <summary>Comment where a box the game does not have is written ({0}: its name).</summary>
        public required string NoBoxComment { get; init; }

        /// <summary>Comment where a value is put into something that takes none.</summary>
        public required string NothingToSet { get; init; }

        /// <summary>Comment for a loop without blocks whose count is not a small number.</summary>
        public required string EmptyLoop { get; init; }

        /// <summary>The words of a language: Polish for "pl" (any letter case), else English.</summary>
        public static PythonExportWords Of(string? language) =>
            string.Equals(language, "pl", StringComparison.OrdinalIgnoreCase) ? Polish : English;
    }
}
