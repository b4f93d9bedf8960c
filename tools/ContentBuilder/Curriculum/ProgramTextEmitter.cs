/*
 * Turns a tree of statements and expressions into CRLF-separated lines, all appended to one
 * StringBuilder that is created per Emit call and passed down, so nothing is kept between calls.
 * Emit writes an outer repeat around the whole program, Statements writes each block and recurses
 * into bodies, and Element writes each value and recurses into call arguments. An object is a
 * brace, its type name, its fields and a closing brace; a list is the same without the type name.
 * Fields carry no labels, so their position is their only meaning and the order of the calls must
 * be kept.
 */
using System.Globalization;
using System.Text;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// Writes a parsed block program as program text (the root runs once over the blocks). The
    /// text is then read by the game's own reader and written again by its own writer, so what
    /// ships is always the writer's form.
    /// </summary>
    public static class ProgramTextEmitter
    {
        /// <summary>
        /// These names are written into the text exactly as spelled here, as the first line inside
        /// an object's brace.
        /// </summary>
        private const string VariableType = "Murvellon.DataModels.Code.Variables.Variable";
        private const string ProcedureType = "Murvellon.DataModels.Code.Procedures.Procedure";
        private const string AssignmentType = "Murvellon.DataModels.Code.Instructions.AssigmentInstruction";
        private const string IfType = "Murvellon.DataModels.Code.Instructions.IfThenInstruction";
        private const string RepeatType = "Murvellon.DataModels.Code.Instructions.RepeatNTimes";

        public static string Emit(IReadOnlyList<Statement> program)
        {
            var text = new StringBuilder();
            Open(text, RepeatType);
            // The count comes before the body, as in a nested Repeat. The leading 1 is the number
            // field, which makes the root run once.
            List(text, () => Constant(text, "Number", "1_0_0_0"));
            List(text, () => Statements(text, program));
            Line(text, "}");
            return text.ToString();
        }

        private static void Statements(StringBuilder text, IEnumerable<Statement> statements)
        {
            foreach (var statement in statements)
            {
                switch (statement)
                {
                    case Step step:
                        Open(text, AssignmentType);
                        Line(text, step.Instruction);
                        // Both lists are written even when the value is absent. A step without an
                        // input gives an empty brace pair, so the second list is still the output.
                        List(text, () => Optional(text, step.Input));
                        List(text, () => Optional(text, step.Output));
                        Line(text, "}");
                        break;
                    case Repeat repeat:
                        Open(text, RepeatType);
                        // The marker line and the list with the step variable come before the
                        // count, and only when a variable is named; a plain repeat goes straight
                        // from its type name to the count list.
                        if (repeat.StepVariable != null)
                        {
                            Line(text, "loopAndStep");
                            List(text, () => Element(text, new VariableRef(repeat.Source, Kind.Number, repeat.StepVariable)));
                        }

                        List(text, () => Element(text, repeat.Count));
                        List(text, () => Statements(text, repeat.Body));
                        Line(text, "}");
                        break;
                    case When condition:
                        Open(text, IfType);
                        Line(text, condition.Condition);
                        List(text, () =>
                        {
                            foreach (var argument in condition.Arguments)
                            {
                                Element(text, argument);
                            }
                        });
                        List(text, () => Statements(text, condition.Body));
                        Line(text, "}");
                        break;
                    case Definition or BlockCall:
                        // The callback lets nested statements go through this same method into the
                        // same builder.
                        OwnBlockSyntax.Emit(text, statement, body => Statements(text, body));
                        break;
                }
            }
        }

        private static void Optional(StringBuilder text, Expr? expr)
        {
            if (expr != null)
            {
                Element(text, expr);
            }
        }

        private static void Element(StringBuilder text, Expr expr)
        {
            switch (expr)
            {
                case NumberLiteral n:
                    // The value has four fields: the number, then red, green and blue. The number
                    // 5 becomes 5_0_0_0, while a colour of 255, 128, 0 becomes 0_255_128_0.
                    Constant(text, "Number", n.Value.ToString(CultureInfo.InvariantCulture) + "_0_0_0");
                    break;
                case ColorLiteral c:
                    Constant(text, "Color", FormattableString.Invariant($"0_{c.R}_{c.G}_{c.B}"));
                    break;
                case TileLiteral t:
                    Constant(text, "Image", t.Name);
                    break;
                case VariableRef v:
                    Variable(text, "variable", KindName(v.Kind), v.Name, null);
                    break;
                case PictureSize size:
                    Variable(text, size.Width ? "imageWidth" : "imageHeight", "Number", string.Empty, null);
                    break;
                case Call call:
                    Variable(text, "procedure", KindName(call.ReturnKind), string.Empty, call);
                    break;
            }
        }

        /// <summary>
        /// Uses the same five fields as Variable: variety, value type, value, name and procedure
        /// list. The last two stay empty here but are still written to hold their places.
        /// </summary>
        private static void Constant(StringBuilder text, string valueType, string value)
        {
            Open(text, VariableType);
            Line(text, "constant");
            Line(text, valueType);
            Line(text, value);
            Line(text, string.Empty);
            List(text, () => { });
            Line(text, "}");
        }

        private static void Variable(StringBuilder text, string variableType, string valueType, string name, Call? procedure)
        {
            Open(text, VariableType);
            Line(text, variableType);
            Line(text, valueType);
            // The value field holds only a blank default: an empty line for an image, zeros for a
            // number or colour.
            Line(text, valueType == "Image" ? string.Empty : "0_0_0_0");
            Line(text, name);
            List(text, () =>
            {
                if (procedure == null)
                {
                    return;
                }

                Open(text, ProcedureType);
                Line(text, procedure.Procedure);
                List(text, () =>
                {
                    // Arguments go back through Element, so a call used as an argument nests a
                    // complete variable object inside this list.
                    foreach (var argument in procedure.Arguments)
                    {
                        Element(text, argument);
                    }
                });
                Line(text, "}");
            });
            Line(text, "}");
        }

        private static string KindName(Kind kind) => kind switch
        {
            Kind.Number => "Number",
            Kind.Color => "Color",
            _ => "Image",
        };

        private static void Open(StringBuilder text, string typeName)
        {
            Line(text, "{");
            Line(text, typeName);
        }

        /// <summary>
        /// The callback runs between the two braces, so whatever it appends lands inside the list;
        /// one that appends nothing leaves an empty list.
        /// </summary>
        private static void List(StringBuilder text, Action items)
        {
            Line(text, "{");
            items();
            Line(text, "}");
        }

        /// <summary>
        /// The line ending is fixed, so the text is the same on every platform, unlike with
        /// AppendLine.
        /// </summary>
        private static void Line(StringBuilder text, string line) => text.Append(line).Append("\r\n");
    }
}
