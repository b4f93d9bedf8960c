/*
 * Turns the outline lines of a program into a tree of statements, and stops at the first mistake
 * with an error that carries the file and line. ParseBlock handles a list of lines; ParseStatement
 * picks the form of a line by its first word and hands the value text to an ExpressionParser. The
 * lines inside a repeat, an if or an own block come back through ParseBlock, so nesting is plain
 * recursion. ExpressionParser moves one position forward through its text and gives every
 * expression a kind (number, colour or tile), which the statement methods check before they choose
 * an instruction name. Names decides which words are variables or tiles.
 */
using System.Globalization;
using TileTable = Murvellon.BlocksManager.BlocksManager;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// Reads the compact block syntax (described in content/README.md) from the indented lines
    /// under "program:". Each line is one block; the lines indented under "repeat" and "if"
    /// are the blocks inside them.
    /// </summary>
    public static class ProgramParser
    {
        /// <summary>
        /// The keys are compared by exact case, so "Right" is not a move and ends as an unknown
        /// block.
        /// </summary>
        private static readonly Dictionary<string, string> Moves = new(StringComparer.Ordinal)
        {
            ["right"] = "TurtleRight",
            ["left"] = "TurtleLeft",
            ["up"] = "TurtleTop",
            ["down"] = "TurtleDown",
        };

        /// <summary>
        /// Gives the condition name for each operator and kind of operand. An empty string means
        /// that the operator does not exist for that kind, which ParseIf reports as an error.
        /// </summary>
        private static readonly Dictionary<string, (string Numbers, string Colors, string Images)> Comparisons = new(StringComparer.Ordinal)
        {
            ["=="] = ("EqualsNumbers", "EqualsColors", "EqualsImages"),
            ["!="] = ("NotEqualsNumbers", "NotEqualsColors", "NotEqualsImages"),
            ["<"] = ("Less", string.Empty, string.Empty),
            ["<="] = ("LessEqals", string.Empty, string.Empty),
            [">"] = ("Greater", string.Empty, string.Empty),
            [">="] = ("GreaterEquals", string.Empty, string.Empty),
        };

        /// <summary>
        /// ToList makes the parsing happen here, so errors surface in this call and the statements
        /// keep the order of the lines. No lines give an empty list; callers that need a body check
        /// for that themselves.
        /// </summary>
        public static List<Statement> ParseBlock(IEnumerable<Outline> lines) => lines.Select(ParseStatement).ToList();

        private static Statement ParseStatement(Outline line)
        {
            // Splits off the first word only: "set a = 3" gives "set" and "a = 3". Outline drops
            // blank lines, so there is a first word.
            var words = line.Text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            var head = words[0];
            var rest = words.Length > 1 ? words[1].Trim() : string.Empty;

            if (Moves.TryGetValue(head, out var move))
            {
                NoRest(line, rest);
                NoChildren(line);
                return new Step(line, move, null, null);
            }

            switch (head)
            {
                case "draw":
                    NoChildren(line);
                    // Expect has already made sure that this is an image, but tileat(x, y) is an
                    // image too; the type test below lets through only a tile name or b1.
                    var tile = Expect(line, rest, Kind.Image, "draw needs a tile, for example: draw grassMid");

                    // The block shows its tile's picture, found without running anything, or the remembered tile's name.
                    return tile is TileLiteral or VariableRef
                        ? new Step(line, "DrawTurtleImage", tile, null)
                        : throw line.Error("draw takes a tile name (the block shows its picture) or the remembered tile: draw b1");
                case "paint":
                    NoChildren(line);
                    return new Step(line, "DrawTurtleColor", Expect(line, rest, Kind.Color, "paint needs a colour, for example: paint rgb(10, 0, 0)"), null);
                case "look":
                    NoRest(line, rest);
                    NoChildren(line);
                    // The line names no operand. The target is fixed to b1, the one image variable
                    // this syntax knows.
                    return new Step(line, "ClassicAssigmentImage", null, new VariableRef(line, Kind.Image, "b1"));
                case "stop":
                    NoRest(line, rest);
                    NoChildren(line);
                    return new Step(line, "BreakAll", null, null);
                case "set":
                    NoChildren(line);
                    return ParseSet(line, rest);
                case "repeat":
                    return ParseRepeat(line, rest);
                case "if":
                    return ParseIf(line, rest);
                case "define" or "use":
                    // There is no check for indented lines here because OwnBlockSyntax makes its
                    // own: "use" refuses them and "define" passes them back to ParseBlock.
                    return OwnBlockSyntax.Parse(line, head, rest);
                case "else":
                    throw line.Error("\"else\" is not offered: the block editor shows no else part. Use a second \"if\".");
                default:
                    throw line.Error($"unknown block \"{head}\". Blocks are: right, left, up, down, draw, paint, look, set, repeat, if, stop.");
            }
        }

        private static Step ParseSet(Outline line, string rest)
        {
            // Splits at the first "=": "a = 3" has it at index 2, which leaves "a " and " 3". A
            // missing "=" or an empty target gives an index of 0 or less, and "a == 3" is refused
            // by the look at the next character. An empty right side passes here and fails in
            // ParseFactor as a missing value.
            var equals = rest.IndexOf('=');
            if (equals <= 0 || (equals + 1 < rest.Length && rest[equals + 1] == '='))
            {
                throw line.Error("set needs a target and a value, for example: set a = 3");
            }

            var target = new ExpressionParser(line, rest[..equals]).ParseWhole();
            var value = new ExpressionParser(line, rest[(equals + 1)..]).ParseWhole();
            // The target alone decides the instruction, and with it the kind of value needed. Only
            // calls that can be written to are listed; other expressions, such as see or a number,
            // end in the error.
            var instruction = target switch
            {
                VariableRef { Kind: Kind.Number } or Call { Procedure: "TurtleX" or "TurtleY" } => "ClassicAssigmentNumber",
                VariableRef { Kind: Kind.Color } or Call { Procedure: "GetPutPixel" or "PutRectangleInColor" } => "ClassicAssigmentColor",
                VariableRef { Kind: Kind.Image } or Call { Procedure: "GetPutImage" } => "ClassicAssigmentImage2Image",
                _ => throw line.Error("set can write a variable, posx, posy, pixel(x, y), tileat(x, y) or fill(x1, y1, x2, y2)."),
            };
            var needed = instruction switch
            {
                "ClassicAssigmentNumber" => Kind.Number,
                "ClassicAssigmentColor" => Kind.Color,
                _ => Kind.Image,
            };
            // A tile paints its own colour, so pixel(...) and fill(...) also take tiles.
            var tileAsColour = needed == Kind.Color && value.Kind == Kind.Image && target is Call;
            // The exception for tiles asks for a call as target, so "set pixel(1, 2) = water"
            // passes while "set c1 = water" is refused.
            if (value.Kind != needed && !tileAsColour)
            {
                throw line.Error($"this set needs a {Describe(needed)} on the right of \"=\", not a {Describe(value.Kind)}.");
            }

            return new Step(line, instruction, value, target);
        }

        private static Repeat ParseRepeat(Outline line, string rest)
        {
            string? step = null;
            // In "4 with a" the word is found at index 1, so the counter starts at 1 + 6 = 7 and
            // "4 " would leave just "4" as the count. Without a counter, step stays null.
            var with = rest.IndexOf(" with ", StringComparison.Ordinal);
            if (with >= 0)
            {
                step = rest[(with + 6)..].Trim();
                rest = rest[..with];
                if (!Names.IsNumberVariable(step))
                {
                    throw line.Error($"\"{step}\" is not a number variable; the counter of \"repeat ... with\" must be one (a to z, x0 to x9, y0 to y9, out).");
                }
            }

            var count = new ExpressionParser(line, rest).ParseWhole();
            // Arithmetic is not worked out while parsing, so "repeat 2 + 2" is a call and is
            // refused, while "repeat (4)" passes because brackets leave no node of their own.
            if (count is not NumberLiteral)
            {
                throw line.Error("the number of a repeat must be a plain number (the block shows it), for example: repeat 4");
            }

            return new Repeat(line, count, step, Body(line));
        }

        private static When ParseIf(Outline line, string rest)
        {
            // The short form is tried first, since the comparison parser would take "sees" for a
            // name.
            if (rest.StartsWith("sees ", StringComparison.Ordinal))
            {
                var seen = new ExpressionParser(line, rest[5..]).ParseWhole();
                if (!seen.IsLiteral || seen.Kind == Kind.Number)
                {
                    throw line.Error("\"if sees\" needs a tile or a colour, for example: if sees water");
                }

                return new When(line, seen.Kind == Kind.Image ? "TurtleSeeImage" : "TurtleSeeColor", [seen], Body(line));
            }

            // One parser reads both sides, because its position must carry on from the left value
            // over the operator to the right value. ExpectEnd then refuses anything left over.
            var parser = new ExpressionParser(line, rest);
            var left = parser.ParseExpression();
            var op = parser.ReadComparison() ?? throw line.Error("an if needs \"sees TILE\" or a comparison such as: if 3 < a");
            var right = parser.ParseExpression();
            parser.ExpectEnd();
            if (!left.IsLiteral)
            {
                throw line.Error("put the fixed value on the left of the comparison (the block shows it), for example: if 3 < a");
            }

            // The kinds must match exactly here. A tile does not stand in for its colour as it
            // does in set and in function arguments.
            if (left.Kind != right.Kind)
            {
                throw line.Error($"cannot compare a {Describe(left.Kind)} with a {Describe(right.Kind)}.");
            }

            // For "if 3 < a" the kind is number, so the result is Less with 3 and a in that order;
            // swapping the operands would change the meaning.
            var names = Comparisons[op];
            var condition = left.Kind switch
            {
                Kind.Number => names.Numbers,
                Kind.Color => names.Colors,
                _ => names.Images,
            };
            if (condition.Length == 0)
            {
                throw line.Error($"\"{op}\" compares numbers only; colours and tiles use == and !=.");
            }

            return new When(line, condition, [left, right], Body(line));
        }

        /// <summary>
        /// A repeat or an if must hold at least one line. A "define" may be empty and therefore
        /// calls ParseBlock directly.
        /// </summary>
        private static List<Statement> Body(Outline line)
        {
            if (line.Children.Count == 0)
            {
                throw line.Error($"\"{line.Text}\" needs the blocks it holds, indented on the lines below it.");
            }

            return ParseBlock(line.Children);
        }

        /// <summary>
        /// The same hint covers an empty value and a value of the wrong kind, while a syntax error
        /// inside the value keeps its own message. The kind must match exactly, so "paint water"
        /// gets the hint.
        /// </summary>
        private static Expr Expect(Outline line, string text, Kind kind, string hint)
        {
            if (text.Length == 0)
            {
                throw line.Error(hint);
            }

            var expr = new ExpressionParser(line, text).ParseWhole();
            return expr.Kind == kind ? expr : throw line.Error(hint);
        }

        private static void NoRest(Outline line, string rest)
        {
            if (rest.Length > 0)
            {
                throw line.Error($"\"{line.Text.Split(' ')[0]}\" takes nothing after it.");
            }
        }

        private static void NoChildren(Outline line)
        {
            if (line.Children.Count > 0)
            {
                // The error is placed on the first indented line, where the author has to make the
                // change, not on the block above it.
                throw line.Children[0].Error("only \"repeat\" and \"if\" hold indented blocks.");
            }
        }

        internal static string Describe(Kind kind) => kind switch
        {
            Kind.Number => "number",
            Kind.Color => "colour",
            _ => "tile",
        };
    }

    /// <summary>The fixed set of variable names of the run context, by kind.</summary>
    internal static class Names
    {
        /// <summary>
        /// The pattern "is 'x' or 'y'" binds tighter than the &amp;&amp; after it, so both letters
        /// need a digit. Single letters are lower case only.
        /// </summary>
        public static bool IsNumberVariable(string name) =>
            (name.Length == 1 && name[0] is >= 'a' and <= 'z')
            || (name.Length == 2 && name[0] is 'x' or 'y' && char.IsAsciiDigit(name[1]))
            || name == "out";

        public static bool IsColorVariable(string name) => name.Length == 2 && name[0] == 'c' && char.IsAsciiDigit(name[1]);

        /// <summary>
        /// The tile table is the source of tile names, so a tile added there becomes a word of this
        /// syntax.
        /// </summary>
        public static bool IsTile(string name) => TileTable.NamesOfBlocks.Contains(name);
    }

    /// <summary>A small precedence parser for the value part of a block.</summary>
    internal sealed class ExpressionParser
    {
        /// <summary>
        /// Each character that ParseExpression and ParseTerm allow must have a key here, because
        /// Arithmetic looks it up without a test.
        /// </summary>
        private static readonly Dictionary<char, string> Operators = new()
        {
            ['+'] = "MathPlus",
            ['-'] = "MathMinus",
            ['*'] = "MathMulti",
            ['/'] = "MathDiv",
            ['%'] = "MathMod",
        };

        private readonly Outline line;
        private readonly string text;
        /// <summary>
        /// The index of the next unread character. It only moves forward, so no method can take
        /// back what it has read.
        /// </summary>
        private int position;

        public ExpressionParser(Outline line, string text)
        {
            this.line = line;
            this.text = text;
        }

        public Expr ParseWhole()
        {
            var expr = ParseExpression();
            ExpectEnd();
            return expr;
        }

        public void ExpectEnd()
        {
            SkipBlanks();
            if (position < text.Length)
            {
                throw line.Error($"unexpected \"{text[position..].Trim()}\".");
            }
        }

        /// <summary>
        /// The two-character operators must come first: otherwise "&lt;=" would be read as "&lt;"
        /// and leave "=" for the right value. When none fits, only blanks are skipped and the
        /// caller reports the error.
        /// </summary>
        public string? ReadComparison()
        {
            SkipBlanks();
            foreach (var op in new[] { "==", "!=", "<=", ">=", "<", ">" })
            {
                if (string.CompareOrdinal(text, position, op, 0, op.Length) == 0)
                {
                    position += op.Length;
                    return op;
                }
            }

            return null;
        }

        /// <summary>
        /// Handles + and -, and leaves the stronger operators to ParseTerm, so "2 + 3 * 4" becomes
        /// 2 + (3 * 4). The loop groups from the left: "8 - 3 - 2" becomes (8 - 3) - 2.
        /// </summary>
        public Expr ParseExpression()
        {
            var left = ParseTerm();
            while (TryOperator("+-", out var op))
            {
                left = Arithmetic(op, left, ParseTerm());
            }

            return left;
        }

        private Expr ParseTerm()
        {
            var left = ParseFactor();
            while (TryOperator("*/%", out var op))
            {
                left = Arithmetic(op, left, ParseFactor());
            }

            return left;
        }

        /// <summary>
        /// Builds a call even for two plain numbers, so the result never counts as a NumberLiteral.
        /// </summary>
        private Expr Arithmetic(char op, Expr left, Expr right)
        {
            if (left.Kind != Kind.Number || right.Kind != Kind.Number)
            {
                throw line.Error($"\"{op}\" works on numbers only.");
            }

            return new Call(line, Kind.Number, Operators[op], [left, right]);
        }

        /// <summary>
        /// Consumes the character only on success, so the caller can go on to test for something
        /// else. A zero character stands for the end of the text.
        /// </summary>
        private bool TryOperator(string allowed, out char op)
        {
            SkipBlanks();
            op = position < text.Length ? text[position] : '\0';
            if (op == '\0' || !allowed.Contains(op))
            {
                return false;
            }

            position++;
            return true;
        }

        private Expr ParseFactor()
        {
            SkipBlanks();
            if (position >= text.Length)
            {
                throw line.Error("a value is missing.");
            }

            var c = text[position];
            if (c == '(')
            {
                position++;
                var inner = ParseExpression();
                Expect(')');
                return inner;
            }

            // A minus belongs to the number only directly before a digit, so "-3" is a value but
            // "-a" and "- 3" are errors. In "a -1" the minus never gets here, because TryOperator
            // has already taken it as subtraction.
            if (char.IsAsciiDigit(c) || (c == '-' && position + 1 < text.Length && char.IsAsciiDigit(text[position + 1])))
            {
                return ParseNumber();
            }

            if (char.IsAsciiLetter(c))
            {
                return ParseName();
            }

            throw line.Error($"unexpected \"{c}\".");
        }

        private NumberLiteral ParseNumber()
        {
            var start = position;
            // The caller has checked the first character, a digit or a minus with a digit after
            // it, so it can be passed over.
            position++;
            while (position < text.Length && char.IsAsciiDigit(text[position]))
            {
                position++;
            }

            // The sign is part of the parsed text, which lets -2147483648 through although
            // 2147483648 alone is too large.
            var digits = text[start..position];
            if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                throw line.Error($"the number {digits} is outside the range of whole numbers the game stores (-2147483648 to 2147483647).");
            }

            return new NumberLiteral(line, value);
        }

        private Expr ParseName()
        {
            var start = position;
            while (position < text.Length && (char.IsAsciiLetterOrDigit(text[position]) || text[position] == '_'))
            {
                position++;
            }

            var name = text[start..position];
            SkipBlanks();
            // A bracket after the name, even after blanks, makes it a function call before tiles
            // and variables are considered.
            if (position < text.Length && text[position] == '(')
            {
                position++;
                var arguments = new List<Expr>();
                SkipBlanks();
                if (position < text.Length && text[position] == ')')
                {
                    position++;
                }
                else
                {
                    // Each comma demands another value, so "rgb(1, )" fails at the closing
                    // bracket.
                    do
                    {
                        arguments.Add(ParseExpression());
                    }
                    while (TryOperator(",", out _));
                    Expect(')');
                }

                return Function(name, arguments);
            }

            // Tiles are tested first, so a tile name would win over a variable of the same
            // spelling.
            if (Names.IsTile(name))
            {
                return new TileLiteral(line, name);
            }

            if (Names.IsNumberVariable(name))
            {
                return new VariableRef(line, Kind.Number, name);
            }

            if (Names.IsColorVariable(name))
            {
                return new VariableRef(line, Kind.Color, name);
            }

            return name switch
            {
                "b1" => new VariableRef(line, Kind.Image, "b1"),
                "width" => new PictureSize(line, true),
                "height" => new PictureSize(line, false),
                "posx" => new Call(line, Kind.Number, "TurtleX", []),
                "posy" => new Call(line, Kind.Number, "TurtleY", []),
                "see" => new Call(line, Kind.Color, "TurtleSee", []),
                _ => throw line.Error($"\"{name}\" is not a tile name, a variable or a value this syntax knows."),
            };
        }

        /// <summary>
        /// The name picks the result kind, the procedure and the kinds of its arguments in order. A
        /// new function needs a line here, and one in ParseSet if it can be written to.
        /// </summary>
        private Expr Function(string name, List<Expr> arguments)
        {
            (Kind Return, string Procedure, Kind[] Parameters) signature = name switch
            {
                "rgb" => (Kind.Color, "GetColorFromRGB", [Kind.Number, Kind.Number, Kind.Number]),
                "pixel" => (Kind.Color, "GetPutPixel", [Kind.Number, Kind.Number]),
                "tileat" => (Kind.Image, "GetPutImage", [Kind.Number, Kind.Number]),
                "fill" => (Kind.Color, "PutRectangleInColor", [Kind.Number, Kind.Number, Kind.Number, Kind.Number]),
                "countrow" => (Kind.Number, "GetNumberOfColorsInY", [Kind.Number, Kind.Color]),
                "countcolumn" => (Kind.Number, "GetNumberOfColorsInX", [Kind.Number, Kind.Color]),
                "count" => (Kind.Number, "GetNumberOfColorsInRectangle", [Kind.Number, Kind.Number, Kind.Number, Kind.Number, Kind.Color]),
                "red" => (Kind.Number, "GetR", [Kind.Color]),
                "green" => (Kind.Number, "GetG", [Kind.Color]),
                "blue" => (Kind.Number, "GetB", [Kind.Color]),
                _ => throw line.Error($"unknown operation \"{name}\"."),
            };
            // Checked before the loop below, which uses the argument index on the parameter list.
            if (arguments.Count != signature.Parameters.Length)
            {
                throw line.Error($"{name} takes {signature.Parameters.Length} values, not {arguments.Count}.");
            }

            for (var i = 0; i < arguments.Count; i++)
            {
                // For example, "count(0, 0, 3, 3, water)" passes with a tile as its last value,
                // where a colour is wanted.
                var wanted = signature.Parameters[i];
                var given = arguments[i].Kind;

                // A tile stands for its colour wherever a colour is compared or counted.
                if (given != wanted && !(wanted == Kind.Color && given == Kind.Image && name != "rgb"))
                {
                    throw line.Error($"value {i + 1} of {name} must be a {ProgramParser.Describe(wanted)}.");
                }
            }

            // Only plain numbers can be checked now and become a fixed colour. With a variable or
            // arithmetic, as in "rgb(a, 0, 0)", the colour stays a call and its channels are not
            // checked here.
            if (name == "rgb" && arguments.All(a => a is NumberLiteral))
            {
                var channels = arguments.Cast<NumberLiteral>().Select(n => n.Value).ToArray();
                if (channels.Any(v => v is < 0 or > 10))
                {
                    throw line.Error("colour channels go from 0 to 10.");
                }

                return new ColorLiteral(line, (int)channels[0], (int)channels[1], (int)channels[2]);
            }

            return new Call(line, signature.Return, signature.Procedure, arguments);
        }

        private void Expect(char c)
        {
            SkipBlanks();
            if (position >= text.Length || text[position] != c)
            {
                throw line.Error($"\"{c}\" is missing.");
            }

            position++;
        }

        /// <summary>
        /// Only spaces need skipping, because Outline.Parse refuses lines that contain tabs.
        /// </summary>
        private void SkipBlanks()
        {
            while (position < text.Length && text[position] == ' ')
            {
                position++;
            }
        }
    }
}
