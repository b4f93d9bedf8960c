using System.Globalization;
using System.Text;

namespace Murvellon.Tools.PythonExport
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput.Variables;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>
    /// Writes a program as a Python 3 file that runs with the shipped module <c>murvellon_rabbit.py</c>: the starting
    /// picture, the rabbit, the boxes (named variables) the program uses, the program itself, and a last line that
    /// prints the picture as rows of tile names. The file does what the game's runner does with the program: the rabbit
    /// stays put at an edge, whole numbers divide toward zero, a counting loop's counter is 0 again after it, a box
    /// keeps colour parts within 0..10 and b1 keeps the tile of what it is given, "stop" ends the whole program.
    /// The module wraps coordinates and colour parts to 32 bits as the runner does. Not mirrored: the runner's bound on
    /// the number of steps (a program that never ends runs on in Python) and the 64-bit wrap of sums, differences and
    /// products (Python's numbers do not wrap).
    /// </summary>
    public static class PythonExporter
    {
        /// <summary>The module every exported program imports.</summary>
        public const string ModuleName = "murvellon_rabbit";

        /// <summary>The module's file name.</summary>
        public const string ModuleFileName = ModuleName + ".py";

        /// <summary>
        /// The Python file of <paramref name="program"/> run on <paramref name="picture"/>, named and commented in the
        /// language of <paramref name="words"/>. <paramref name="fileName"/> is the name the comment at the top tells to
        /// run; <paramref name="about"/> are more comment lines for the top (the exercise's name, say).
        /// </summary>
        /// <exception cref="NotSupportedException">The program holds an element kind the export has no form for (the
        /// message names it), or an instruction stands where a value belongs.</exception>
        public static string Write(
            RepeatNTimes program,
            PythonExportPicture picture,
            PythonExportWords words,
            string fileName = "program.py",
            IReadOnlyList<string>? about = null)
        {
            ArgumentNullException.ThrowIfNull(program);
            ArgumentNullException.ThrowIfNull(picture);
            ArgumentNullException.ThrowIfNull(words);
            return new Writer(words).Program(program, picture, fileName, about ?? []);
        }

        /// <summary>A Python string literal of <paramref name="text"/>, every character that could end or break it escaped.</summary>
        public static string StringLiteral(string? text)
        {
            if (text == null)
            {
                return "None";
            }

            var literal = new StringBuilder("\"");
            foreach (var c in text)
            {
                switch (c)
                {
                    case '\\':
                        literal.Append("\\\\");
                        break;
                    case '"':
                        literal.Append("\\\"");
                        break;
                    default:
                        if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
                        {
                            literal.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        }
                        else
                        {
                            literal.Append(c);
                        }

                        break;
                }
            }

            return literal.Append('"').ToString();
        }

        /// <summary>A comment's text on one line: line breaks and other control characters become spaces.</summary>
        public static string CommentText(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            return new string(text.Select(c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085' ? ' ' : c).ToArray()).Trim();
        }

        /// <summary>Python's keywords and the names an exported file or the module uses, in both languages.</summary>
        private static readonly HashSet<string> TakenNames = new(StringComparer.Ordinal)
        {
            "False", "None", "True", "and", "as", "assert", "async", "await", "break", "class", "continue", "def", "del",
            "elif", "else", "except", "finally", "for", "from", "global", "if", "import", "in", "is", "lambda", "nonlocal",
            "not", "or", "pass", "raise", "return", "try", "while", "with", "yield", "match", "case", "type", "range", "print",
            "sys", "murvellon_rabbit",
            "rabbit", "picture", "Colour", "Tile", "Picture", "Rabbit", "colour", "remember", "remember_in", "red_of",
            "green_of", "blue_of", "with_red", "with_green", "with_blue", "tile_of", "divide", "remainder", "HUGE",
            "empty_place", "no_pocket", "black", "white", "red", "green", "blue", "yellow", "cyan", "magenta", "Nothing", "nothing",
            "królik", "obrazek", "Kolor", "Kafelek", "Obrazek", "Królik", "kolor", "zapamiętaj", "zapamiętaj_w", "czerwony_w",
            "zielony_w", "niebieski_w", "z_czerwonym", "z_zielonym", "z_niebieskim", "kafelek_z", "podziel", "reszta", "OGROMNA",
            "puste_miejsce", "nie_ma_kieszonki", "czarny", "biały", "czerwony", "zielony", "niebieski", "żółty", "błękitny",
            "purpurowy", "Nic", "nic",
        };

        // Precedence of Python's operators, lowest first; an atom binds tightest.
        private const int Or = 1;
        private const int And = 2;
        private const int Comparison = 4;
        private const int Sum = 5;
        private const int Product = 6;
        private const int Negative = 7;
        private const int Atom = 10;

        /// <summary>
        /// An expression's text with what the writer needs to know of it: its precedence; whether it always gives a
        /// tile (so b1 keeps it as it is); whether its colour parts are surely within 0..10 (so a box keeps it as it
        /// is); the number of a number constant; the text that gives the tile of the same cell, when there is one.
        /// </summary>
        private readonly record struct Expr(string Text, int Precedence, bool IsTile = false, bool InRange = true, long? Constant = null, string? AsTile = null);

        private sealed class Writer(PythonExportWords w)
        {
            private const string Indent = "    ";
            private readonly StringBuilder text = new();
            private int countBoxes;

            // The boxes besides b1 that may be given a tile: a box that holds a tile keeps the tile of whatever it is
            // given next, as b1 does.
            private readonly HashSet<string> tileBoxes = new(StringComparer.Ordinal);

            public string Program(RepeatNTimes program, PythonExportPicture picture, string fileName, IReadOnlyList<string> about)
            {
                Comment(0, w.Made);
                foreach (var line in about)
                {
                    Comment(0, line);
                }

                Comment(0, string.Format(CultureInfo.InvariantCulture, w.HowToRun, CommentText(fileName)));
                Comment(0, w.ItPrints);
                Line(0, "from " + ModuleName + " import *");
                Line(0, string.Empty);
                Comment(0, w.StartPicture);
                WritePicture(picture);
                Comment(0, w.RabbitStarts);
                Line(0, $"{w.Rabbit} = {w.RabbitClass}({w.Picture})");
                WriteBoxes(program);
                FindTileBoxes(program);
                WriteOwnBlocks(program);
                Line(0, string.Empty);
                Comment(0, w.TheProgram);
                if (program.RepeatNTimesType == RepeatNTimesType.classicLoop && Expression(program.NumberOfIteration).Constant == 1)
                {
                    // The root that runs its blocks once is the program itself.
                    foreach (var statement in program.GetBlockElements())
                    {
                        Statement(statement, 0);
                    }
                }
                else
                {
                    Loop(program, 0);
                }

                Line(0, string.Empty);
                Comment(0, w.AtTheEnd);
                Line(0, $"{w.Picture}.{w.Show}()");
                return text.ToString();
            }

            private void WritePicture(PythonExportPicture picture)
            {
                var widths = Enumerable.Range(0, picture.Width)
                    .Select(column => picture.Rows.Max(row => row[column].Length)).ToArray();
                Line(0, $"{w.Picture} = {w.PictureClass}([");
                foreach (var row in picture.Rows)
                {
                    var cells = string.Join(" ", row.Select((name, column) => name.PadRight(widths[column]))).TrimEnd();
                    Line(1, StringLiteral(cells) + ",");
                }

                Line(0, "])");
            }

            private void WriteBoxes(RepeatNTimes program)
            {
                var names = program.InnerCodeElements().OfType<Variable>()
                    .Where(variable => variable.VariableType == VariableType.variable && IsBox(variable.Name))
                    .Select(variable => variable.Name!)
                    .Distinct(StringComparer.Ordinal)
                    .OrderBy(CodeStaticVariables.IndexOfName)
                    .ToList();
                if (names.Count == 0)
                {
                    return;
                }

                Comment(0, w.Boxes);
                foreach (var name in names)
                {
                    Line(0, $"{name} = {InitialValue(name)}");
                }
            }

            /// <summary>
            /// The child's own blocks, before the program, each as a function of no parameters. The boxes are the
            /// program's own, shared by all: a function names every box it uses as global, so that it writes the shared
            /// one. A stop inside an own block ends the whole program, as in the game.
            /// </summary>
            private void WriteOwnBlocks(RepeatNTimes program)
            {
                if (program.Definitions.Count == 0)
                {
                    return;
                }

                Line(0, string.Empty);
                Comment(0, w.OwnBlocks);
                foreach (var definition in program.Definitions)
                {
                    Line(0, $"def {FunctionName(definition.Name)}():");
                    var boxes = definition.InnerCodeElements().OfType<Variable>()
                        .Select(variable => variable.Name)
                        .Where(name => IsBox(name))
                        .Select(name => name!)
                        .Distinct(StringComparer.Ordinal)
                        .OrderBy(CodeStaticVariables.IndexOfName)
                        .ToList();
                    if (boxes.Count > 0)
                    {
                        Line(1, "global " + string.Join(", ", boxes));
                    }

                    Block(definition.GetBlockElements(), 1);
                    Line(0, string.Empty);
                }
            }

            /// <summary>
            /// The function name of an own block: its own name, unless that is no Python name or is one the file or the
            /// module already uses (a box, a tile, a word of Python), which gets "block_" ("klocek_") in front.
            /// </summary>
            private string FunctionName(string name)
            {
                var clean = new string(name.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
                var safe = clean.Length > 0 && char.IsLetter(clean[0]) && !IsBox(clean) && !TakenNames.Contains(clean)
                    && !BlocksManager.NamesOfBlocks.Contains(clean) && !clean.StartsWith("times", StringComparison.Ordinal)
                    && !clean.StartsWith("ile_razy", StringComparison.Ordinal);
                return safe ? clean : (w.Language == "pl" ? "klocek_" : "block_") + clean;
            }

            /// <summary>Finds the boxes other than b1 that an assignment may give a tile (directly or from another such box).</summary>
            private void FindTileBoxes(RepeatNTimes program)
            {
                var assignments = program.InnerCodeElements().OfType<AssigmentInstruction>()
                    .Where(a => a.TypeOfAssigment is AssigmentInstructionType.ClassicAssigmentColor or AssigmentInstructionType.ClassicAssigmentNumber
                        or AssigmentInstructionType.ClassicAssigmentImage2Image)
                    .Where(a => a.OutputElement is Variable { VariableType: VariableType.variable } output && IsBox(output.Name) && output.Name != "b1")
                    .ToList();
                for (var grown = true; grown;)
                {
                    grown = false;
                    foreach (var assignment in assignments)
                    {
                        var name = ((Variable)assignment.OutputElement!).Name!;
                        var mayBeTile = Expression(assignment.InputElement).IsTile
                            || (assignment.InputElement is Variable { VariableType: VariableType.variable } input && tileBoxes.Contains(input.Name ?? string.Empty));
                        if (mayBeTile && tileBoxes.Add(name))
                        {
                            grown = true;
                        }
                    }
                }

                countBoxes = 0;
            }

            private string InitialValue(string name) => name switch
            {
                "b1" => "empty",
                ['c', >= '0' and <= '9'] => w.Black,
                _ => "0",
            };

            private static bool IsBox(string? name) => CodeStaticVariables.IndexOfName(name) >= 0;

            // ---------------------------------------------------------------- statements

            private void Statement(ICodeElement element, int depth)
            {
                switch (element)
                {
                    case AssigmentInstruction assignment:
                        Assignment(assignment, depth);
                        break;
                    case IfThenInstruction condition:
                        If(condition, depth);
                        break;
                    case RepeatNTimes loop:
                        Loop(loop, depth);
                        break;
                    case BlockUse use:
                        // A use of a block the program does not define cannot run.
                        Line(depth, use.FindDefinition() == null ? EmptyPlace : FunctionName(use.Name) + "()");
                        break;
                    case Variable or Procedure:
                        // A value standing among the instructions is a step that does nothing.
                        break;
                    default:
                        throw Unsupported(element);
                }
            }

            private void Block(IEnumerable<ICodeElement> statements, int depth)
            {
                var before = text.Length;
                foreach (var statement in statements)
                {
                    Statement(statement, depth);
                }

                if (text.Length == before)
                {
                    Line(depth, "pass");
                }
            }

            private void Assignment(AssigmentInstruction assignment, int depth)
            {
                switch (assignment.TypeOfAssigment)
                {
                    case AssigmentInstructionType.ClassicAssigmentColor:
                    case AssigmentInstructionType.ClassicAssigmentNumber:
                    case AssigmentInstructionType.ClassicAssigmentImage2Image:
                        Put(assignment.OutputElement, Expression(assignment.InputElement), depth);
                        break;
                    case AssigmentInstructionType.ClassicAssigmentImage:
                        Put(assignment.OutputElement, UnderTheRabbit(), depth);
                        break;
                    case AssigmentInstructionType.TurtleLeft:
                        Line(depth, $"{w.Rabbit}.{w.Left}()");
                        break;
                    case AssigmentInstructionType.TurtleRight:
                        Line(depth, $"{w.Rabbit}.{w.Right}()");
                        break;
                    case AssigmentInstructionType.TurtleTop:
                        Line(depth, $"{w.Rabbit}.{w.Up}()");
                        break;
                    case AssigmentInstructionType.TurtleDown:
                        Line(depth, $"{w.Rabbit}.{w.Down}()");
                        break;
                    case AssigmentInstructionType.DrawTurtleColor:
                    case AssigmentInstructionType.DrawTurtleImage:
                        Line(depth, $"{w.Rabbit}.{w.Draw}({Expression(assignment.InputElement).Text})");
                        break;
                    case AssigmentInstructionType.BreakAll:
                        Line(depth, $"{w.Rabbit}.{w.Stop}()");
                        break;
                    default:
                        // The else marker, and a kind outside the table, do nothing when run.
                        break;
                }
            }

            /// <summary>Puts <paramref name="value"/> where the output element <paramref name="output"/> says, as running the output with it does.</summary>
            private void Put(ICodeElement? output, Expr value, int depth)
            {
                switch (output)
                {
                    case null:
                        Line(depth, EmptyPlace);
                        break;
                    case Variable variable:
                        PutIntoVariable(variable, value, depth);
                        break;
                    case Procedure procedure:
                        PutIntoOperation(procedure, value, depth);
                        break;
                    default:
                        throw Unsupported(output);
                }
            }

            private void PutIntoVariable(Variable variable, Expr value, int depth)
            {
                switch (variable.VariableType)
                {
                    case VariableType.variable when variable.Name == "b1":
                        // The tile box keeps the tile of whatever colour it is given.
                        Line(depth, "b1 = " + (value.IsTile ? value.Text : value.AsTile ?? $"{w.TileOf}({value.Text})"));
                        break;
                    case VariableType.variable when tileBoxes.Contains(variable.Name!):
                        Line(depth, $"{variable.Name} = {w.RememberIn}({variable.Name}, {value.Text})");
                        break;
                    case VariableType.variable when IsBox(variable.Name):
                        Line(depth, $"{variable.Name} = " + (value.InRange ? value.Text : $"{w.Remember}({value.Text})"));
                        break;
                    case VariableType.variable:
                        Line(depth, Nowhere(value, CommentText(string.Format(CultureInfo.InvariantCulture, w.NoBoxComment, variable.Name))));
                        break;
                    case VariableType.procedure when variable.InnerProcedure != null:
                        PutIntoOperation(variable.InnerProcedure, value, depth);
                        break;
                    case VariableType.constant:
                    case VariableType.imageWidth:
                    case VariableType.imageHeight:
                        // A constant and the picture's size take nothing.
                        Line(depth, Nowhere(value, w.NothingToSet));
                        break;
                    case VariableType.epty:
                    case VariableType.procedure:
                        Line(depth, EmptyPlace);
                        break;
                    default:
                        // A kind outside the table takes nothing either.
                        Line(depth, Nowhere(value, w.NothingToSet));
                        break;
                }
            }

            private void PutIntoOperation(Procedure procedure, Expr value, int depth)
            {
                switch (procedure.ProcedureType)
                {
                    case ProceduresTypes.GetPutPixel:
                        Line(depth, $"{w.Picture}.{w.SetColour}({Args(procedure, 2)}, {value.Text})");
                        break;
                    case ProceduresTypes.GetPutImage:
                        Line(depth, $"{w.Picture}.{w.SetTile}({Args(procedure, 2)}, {value.Text})");
                        break;
                    case ProceduresTypes.PutRectangleInColor:
                        Line(depth, $"{w.Picture}.{w.PaintRectangle}({Args(procedure, 4)}, {value.Text})");
                        break;
                    case ProceduresTypes.TurtleX:
                        Line(depth, $"{w.Rabbit}.x = {value.Text}");
                        break;
                    case ProceduresTypes.TurtleY:
                        Line(depth, $"{w.Rabbit}.y = {value.Text}");
                        break;
                    case ProceduresTypes.GetR:
                    case ProceduresTypes.GetG:
                    case ProceduresTypes.GetB:
                    {
                        // One part of a colour changes: the colour with the new part goes back where it came from.
                        var with = procedure.ProcedureType switch
                        {
                            ProceduresTypes.GetR => w.WithRed,
                            ProceduresTypes.GetG => w.WithGreen,
                            _ => w.WithBlue,
                        };
                        var from = Parameter(procedure, 0);
                        var changed = new Expr($"{with}({Expression(from).Text}, {value.Text})", Atom, InRange: value.Constant is >= 0 and <= 10);
                        Put(from, changed, depth);
                        break;
                    }

                    default:
                        // An operation that only reads takes nothing; with a box among its parts the game fails.
                        Line(depth, procedure.InnerCodeElements().OfType<Variable>().Any(v => v.VariableType == VariableType.variable)
                            ? EmptyPlace
                            : Nowhere(value, w.NothingToSet));
                        break;
                }
            }

            private void If(IfThenInstruction condition, int depth)
            {
                Line(depth, $"if {Condition(condition)}:");
                Block(condition.GetBlockElements(), depth + 1);
                if (condition.GetElseBlockElements().Count > 0)
                {
                    Line(depth, "else:");
                    Block(condition.GetElseBlockElements(), depth + 1);
                }
            }

            private string Condition(IfThenInstruction condition)
            {
                var arguments = condition.Arguments;
                Expr Argument(int i) => Expression(i < arguments.Count ? arguments[i] : null);
                switch (condition.IfThenInstructionType)
                {
                    case IfThenInstructionType.TurtleSeeColor:
                    case IfThenInstructionType.TurtleSeeImage:
                        return $"{w.Rabbit}.{w.IsOn}({Argument(0).Text})";
                    case IfThenInstructionType.BooleanInstruction:
                        return arguments.Count > 0 && arguments[0].GetRetunType() == ValueType.Boolean ? Argument(0).Text : EmptyPlace;
                    case IfThenInstructionType.EqualsNumbers:
                    case IfThenInstructionType.EqualsColors:
                    case IfThenInstructionType.EqualsImages:
                        return Binary(Argument(0), "==", Argument(1), Comparison).Text;
                    case IfThenInstructionType.NotEqualsNumbers:
                    case IfThenInstructionType.NotEqualsColors:
                    case IfThenInstructionType.NotEqualsImages:
                        return Binary(Argument(0), "!=", Argument(1), Comparison).Text;
                    case IfThenInstructionType.GreaterEquals:
                        return Binary(Argument(0), ">=", Argument(1), Comparison).Text;
                    case IfThenInstructionType.LessEqals:
                        return Binary(Argument(0), "<=", Argument(1), Comparison).Text;
                    case IfThenInstructionType.Greater:
                        return Binary(Argument(0), ">", Argument(1), Comparison).Text;
                    case IfThenInstructionType.Less:
                        return Binary(Argument(0), "<", Argument(1), Comparison).Text;
                    default:
                        // A kind outside the table reads both arguments and is never true.
                        return $"not ({Argument(0).Text}, {Argument(1).Text})";
                }
            }

            private void Loop(RepeatNTimes loop, int depth)
            {
                var count = Expression(loop.NumberOfIteration);
                var body = loop.GetBlockElements();
                if (body.Count == 0 && count.Constant is not (>= 0 and <= 1000))
                {
                    // A loop without blocks reads its count and is done at once, however big the count.
                    Line(depth, Nowhere(count, w.EmptyLoop));
                    return;
                }

                var counts = loop.RepeatNTimesType == RepeatNTimesType.loopAndStep && body.Count > 0;

                // The game writes the iteration into the box its step element names, whatever the element's kind.
                var counter = counts && loop.StepVariable is Variable step && IsBox(step.Name) ? step.Name! : null;
                if (counter == null)
                {
                    Line(depth, $"for _ in range({count.Text}):");
                    if (counts && loop.StepVariable is not Variable)
                    {
                        // The game cannot count in anything but a box.
                        Line(depth + 1, EmptyPlace);
                    }

                    Block(body, depth + 1);
                    return;
                }

                // b1 keeps the tile of the number it is given: the empty tile, on every round and after the loop.
                var variable = counter == "b1" ? "_" : counter;
                var reset = counter == "b1" ? "b1 = empty" : $"{counter} = 0";
                var note = counter == "b1" ? string.Empty : "  # " + CommentText(string.Format(CultureInfo.InvariantCulture, w.Counter, counter));
                string range;
                string? ran;
                if (count.Constant is { } times)
                {
                    range = $"range(1, {Number(unchecked(times + 1))})";
                    ran = times > 0 ? string.Empty : null;
                }
                else
                {
                    // The count is worked out once, before the loop, as the game does; it also tells whether the loop ran.
                    countBoxes++;
                    var box = (w.Language == "pl" ? "ile_razy" : "times") + (countBoxes > 1 ? countBoxes.ToString(CultureInfo.InvariantCulture) : string.Empty);
                    Line(depth, $"{box} = {count.Text}");
                    range = $"range(1, {box} + 1)";
                    ran = $"{box} > 0";
                }

                Line(depth, $"for {variable} in {range}:{note}");
                if (counter == "b1")
                {
                    Line(depth + 1, reset);
                }

                Block(body, depth + 1);
                if (ran == string.Empty)
                {
                    Line(depth, reset);
                }
                else if (ran != null)
                {
                    Line(depth, $"if {ran}:");
                    Line(depth + 1, reset);
                }
            }

            // ---------------------------------------------------------------- values

            private string EmptyPlace => w.EmptyPlace + "()";

            private Expr UnderTheRabbit() => new($"{w.Rabbit}.{w.ColourUnder}()", Atom, AsTile: $"{w.Rabbit}.{w.TileUnder}()");

            private Expr Expression(ICodeElement? element)
            {
                switch (element)
                {
                    case null:
                        return new Expr(EmptyPlace, Atom);
                    case Variable variable:
                        return VariableValue(variable);
                    case Procedure procedure:
                        return Operation(procedure);
                    default:
                        throw Unsupported(element);
                }
            }

            private Expr VariableValue(Variable variable)
            {
                switch (variable.VariableType)
                {
                    case VariableType.variable:
                        return IsBox(variable.Name)
                            ? new Expr(variable.Name!, Atom, IsTile: variable.Name == "b1")
                            : new Expr($"{w.NoBox}({StringLiteral(variable.Name)})", Atom);
                    case VariableType.constant:
                        return Constant(variable.ValueItself);
                    case VariableType.procedure:
                        return variable.InnerProcedure == null ? new Expr(EmptyPlace, Atom) : Operation(variable.InnerProcedure);
                    case VariableType.imageWidth:
                        return new Expr($"{w.Picture}.{w.Width}", Atom);
                    case VariableType.imageHeight:
                        return new Expr($"{w.Picture}.{w.Height}", Atom);
                    default:
                        return new Expr(EmptyPlace, Atom);
                }
            }

            private Expr Constant(Value value)
            {
                switch (value.ValType)
                {
                    case ValueType.Number:
                        return new Expr(Number(value.Number), value.Number < 0 ? Negative : Atom, Constant: value.Number);
                    case ValueType.Color:
                        return ColourConstant(value.R, value.G, value.B);
                    case ValueType.Image:
                        if (value.ImageName != null && BlocksManager.NamesOfBlocks.Contains(value.ImageName))
                        {
                            return new Expr(value.ImageName, Atom, IsTile: true);
                        }

                        // A name the tile table lacks has the colour -3, 0, 0, as in the game.
                        return new Expr($"{(w.Language == "pl" ? "Kafelek" : "Tile")}({StringLiteral(value.ImageName)})", Atom, IsTile: true, InRange: false);
                    case ValueType.Boolean:
                        return new Expr(value.Bollean ? "True" : "False", Atom);
                    default:
                        // A value of no kind (or of a kind the table lacks) still has a number and colour parts.
                        return value.Number == 0 && value.R == 0 && value.G == 0 && value.B == 0
                            ? new Expr(w.Nothing, Atom)
                            : new Expr($"{(w.Language == "pl" ? "Nic" : "Nothing")}({Number(value.Number)}, {Number(value.R)}, {Number(value.G)}, {Number(value.B)})", Atom, InRange: false);
                }
            }

            private Expr ColourConstant(int r, int g, int b)
            {
                var named = (r, g, b) switch
                {
                    (0, 0, 0) => 0,
                    (10, 10, 10) => 1,
                    (10, 0, 0) => 2,
                    (0, 10, 0) => 3,
                    (0, 0, 10) => 4,
                    (10, 10, 0) => 5,
                    (0, 10, 10) => 6,
                    (10, 0, 10) => 7,
                    _ => -1,
                };
                if (named >= 0)
                {
                    return new Expr(w.NamedColours[named], Atom);
                }

                var inRange = r is >= 0 and <= 10 && g is >= 0 and <= 10 && b is >= 0 and <= 10;
                return new Expr($"{w.Colour}({Number(r)}, {Number(g)}, {Number(b)})", Atom, InRange: inRange);
            }

            private Expr Operation(Procedure procedure)
            {
                Expr P(int i) => Expression(Parameter(procedure, i));
                switch (procedure.ProcedureType)
                {
                    case ProceduresTypes.GetPutPixel:
                        return new Expr($"{w.Picture}.{w.ColourAt}({Args(procedure, 2)})", Atom, AsTile: $"{w.Picture}.{w.TileAt}({Args(procedure, 2)})");
                    case ProceduresTypes.GetPutImage:
                        return new Expr($"{w.Picture}.{w.TileAt}({Args(procedure, 2)})", Atom, IsTile: true);
                    case ProceduresTypes.GetNumberOfColorsInRectangle:
                        return new Expr($"{w.Picture}.{w.Count}({Args(procedure, 5)})", Atom);
                    case ProceduresTypes.GetNumberOfColorsInX:
                        return new Expr($"{w.Picture}.{w.CountInColumn}({Args(procedure, 2)})", Atom);
                    case ProceduresTypes.GetNumberOfColorsInY:
                        return new Expr($"{w.Picture}.{w.CountInRow}({Args(procedure, 2)})", Atom);
                    case ProceduresTypes.MathPlus:
                        return Binary(P(0), "+", P(1), Sum);
                    case ProceduresTypes.MathMinus:
                        return Binary(P(0), "-", P(1), Sum);
                    case ProceduresTypes.MathMulti:
                        return Binary(P(0), "*", P(1), Product);
                    case ProceduresTypes.MathDiv:
                        return Division(w.Divide, P(0), P(1));
                    case ProceduresTypes.MathMod:
                        return Division(w.Remainder, P(0), P(1));
                    case ProceduresTypes.GetColorFromRGB:
                    {
                        var parts = new[] { P(0), P(1), P(2) };
                        var inRange = parts.All(part => part.Constant is >= 0 and <= 10);
                        return new Expr($"{w.Colour}({Args(procedure, 3)})", Atom, InRange: inRange);
                    }

                    case ProceduresTypes.GetR:
                        return new Expr($"{w.RedOf}({Args(procedure, 1)})", Atom);
                    case ProceduresTypes.GetG:
                        return new Expr($"{w.GreenOf}({Args(procedure, 1)})", Atom);
                    case ProceduresTypes.GetB:
                        return new Expr($"{w.BlueOf}({Args(procedure, 1)})", Atom);
                    case ProceduresTypes.TurtleX:
                        return new Expr($"{w.Rabbit}.x", Atom);
                    case ProceduresTypes.TurtleY:
                        return new Expr($"{w.Rabbit}.y", Atom);
                    case ProceduresTypes.TurtleSee:
                        return UnderTheRabbit();
                    case ProceduresTypes.BoolAND:
                        return Binary(P(0), "and", P(1), And);
                    case ProceduresTypes.BoolOR:
                        return Binary(P(0), "or", P(1), Or);
                    case ProceduresTypes.BoolEqual:
                        return Binary(P(0), "==", P(1), Comparison);
                    case ProceduresTypes.BoolNotEqual:
                        return Binary(P(0), "!=", P(1), Comparison);
                    case ProceduresTypes.BoolLessThan:
                        return Binary(P(0), "<", P(1), Comparison);
                    case ProceduresTypes.BoolLessOrEqual:
                        return Binary(P(0), "<=", P(1), Comparison);
                    case ProceduresTypes.BoolGreaterThan:
                        return Binary(P(0), ">", P(1), Comparison);
                    case ProceduresTypes.BoolGreaterOrEqual:
                        return Binary(P(0), ">=", P(1), Comparison);
                    default:
                        // Painting a rectangle gives no value to read, nor does an operation outside the table.
                        return new Expr(EmptyPlace, Atom);
                }
            }

            /// <summary>Whether reading the value can fail: it holds an empty place or a box the game lacks.</summary>
            private bool CanFail(Expr value) =>
                value.Text.Contains(w.EmptyPlace + "(", StringComparison.Ordinal) || value.Text.Contains(w.NoBox + "(", StringComparison.Ordinal);

            /// <summary>A line where a value goes nowhere: the value is still read when reading it can fail, as the game reads it.</summary>
            private string Nowhere(Expr value, string comment) => (CanFail(value) ? value.Text : "pass") + "  # " + comment;

            /// <summary>
            /// A division or remainder. The game looks at the divisor first and leaves the dividend unread when the divisor
            /// is 0; a dividend that can fail when read (an empty place, a box the game lacks) is therefore read only then.
            /// </summary>
            private Expr Division(string operation, Expr dividend, Expr divisor)
            {
                var call = $"{operation}({dividend.Text}, {divisor.Text})";
                return CanFail(dividend)
                    ? new Expr($"({w.Huge} if {Binary(divisor, "==", new Expr("0", Atom), Comparison).Text} else {call})", Atom)
                    : new Expr(call, Atom);
            }

            /// <summary>
            /// A binary operation, its operands bracketed where Python would read them otherwise: a looser operation
            /// inside, the right side of the same level (a - (b - c)), any comparison inside a comparison (Python
            /// would chain them), "and" and "or" inside each other (for the reader), a negative number inside.
            /// </summary>
            private static Expr Binary(Expr left, string op, Expr right, int precedence)
            {
                bool Bracket(Expr operand, bool isRight) =>
                    operand.Precedence < precedence
                    || operand.Precedence == Negative
                    || (operand.Precedence == precedence && (isRight || precedence == Comparison))
                    || (operand.Precedence is Or or And && precedence is Or or And && operand.Precedence != precedence);
                string Side(Expr operand, bool isRight) => Bracket(operand, isRight) ? "(" + operand.Text + ")" : operand.Text;
                return new Expr($"{Side(left, false)} {op} {Side(right, true)}", precedence);
            }

            private string Args(Procedure procedure, int count) =>
                string.Join(", ", Enumerable.Range(0, count).Select(i => Expression(Parameter(procedure, i)).Text));

            private static ICodeElement? Parameter(Procedure procedure, int position) =>
                position < procedure.ProcedureParams.Count ? procedure.ProcedureParams[position] : null;

            private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

            private static NotSupportedException Unsupported(ICodeElement element) => new(
                $"The Python export has no form for a {element.GetType().Name} ({element.GetUniqueName()}) in this place.");

            private void Comment(int depth, string comment) => Line(depth, "# " + CommentText(comment));

            private void Line(int depth, string line)
            {
                for (var i = 0; i < depth; i++)
                {
                    text.Append(Indent);
                }

                text.Append(line).Append('\n');
            }
        }
    }
}
