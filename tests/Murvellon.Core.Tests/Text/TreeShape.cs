/*
 * Turns a program tree into a compact string for comparison and checks the state of a newly read
 * tree. Of starts Append, which writes one node and hands its children to List, which calls Append
 * again for each, so the two recurse depth first over a shared StringBuilder. AssertFreshlyRead
 * walks the tree separately, through Children. A new kind of element must be added to both
 * switches, because neither reports an unknown one: Append writes nothing and Children returns
 * nothing.
 */
using System.Globalization;
using System.Text;

namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;

    /// <summary>
    /// Describes a tree by what the program text stores (kinds, enumeration members, values, names,
    /// nesting and order) through the elements' own accessors, so trees compare without the writer.
    /// </summary>
    internal static class TreeShape
    {
        /// <summary>
        /// A classicLoop with no StepVariable over one bare TurtleRight gives
        /// L(classicLoop)[-;][V(...)[];][A(TurtleRight)[-;][-;];], that is step, count, then block.
        /// </summary>
        public static string Of(ICodeElement? element)
        {
            var text = new StringBuilder();
            Append(text, element);
            return text.ToString();
        }

        /// <summary>Checks what reading must leave: parents set, no template flags, loops idle.</summary>
        public static void AssertFreshlyRead(RepeatNTimes root)
        {
            Assert.Null(root.GetParent());
            Visit(root, null);

            static void Visit(ICodeElement element, ICodeElement? parent)
            {
                // The root is visited with a null parent, so this check is skipped for it; its
                // missing parent was asserted beforehand. Every other element must point to the
                // very object it was reached from, not merely an equal one.
                if (parent != null)
                {
                    Assert.Same(parent, element.GetParent());
                }

                Assert.False(element.GetIsTemplateElement());
                if (element is RepeatNTimes loop)
                {
                    Assert.Equal(0, loop.IteratorN);
                }

                foreach (var child in Children(element))
                {
                    Visit(child, element);
                }
            }
        }

        /// <summary>
        /// OfType drops null slots, so Visit never receives a null child. Blocks and arguments are
        /// merged into one sequence here, because the walk needs only the parent and not the slot.
        /// </summary>
        private static IEnumerable<ICodeElement> Children(ICodeElement element) => element switch
        {
            Variable v => v.InnerProcedure == null ? [] : [v.InnerProcedure],
            Procedure p => p.ProcedureParams,
            AssigmentInstruction a => new[] { a.InputElement, a.OutputElement }.OfType<ICodeElement>(),
            IfThenInstruction i => i.Arguments.Concat(i.GetBlockElements()).Concat(i.GetElseBlockElements()),
            RepeatNTimes r => new[] { r.StepVariable, r.NumberOfIteration }.OfType<ICodeElement>().Concat(r.GetBlockElements()),
            _ => [],
        };

        private static void Append(StringBuilder text, ICodeElement? element)
        {
            switch (element)
            {
                case null:
                    text.Append('-');
                    break;
                case Variable v:
                    // A null name and an empty one are written alike and so count as equal. The
                    // value part is filled only for constants.
                    text.Append(CultureInfo.InvariantCulture, $"V({v.VariableType},{v.ValueType},{v.RunValueText()},{v.Name ?? string.Empty})");
                    List(text, v.InnerProcedure == null ? [] : [v.InnerProcedure]);
                    break;
                case Procedure p:
                    text.Append(CultureInfo.InvariantCulture, $"P({p.ProcedureType},{p.GetRetunType()},{p.GetSetType})");
                    List(text, p.ProcedureParams);
                    break;
                case AssigmentInstruction a:
                    text.Append(CultureInfo.InvariantCulture, $"A({a.TypeOfAssigment})");
                    // Input and output get separate brackets, so an element that moved from one
                    // slot to the other changes the text: [x;][-;] against [-;][x;].
                    List(text, [a.InputElement]);
                    List(text, [a.OutputElement]);
                    break;
                case IfThenInstruction i:
                    text.Append(CultureInfo.InvariantCulture, $"I({i.IfThenInstructionType})");
                    // Three bracketed lists keep arguments, then-block and else-block apart; in a
                    // single list, an instruction that slipped from one block to the other could
                    // go unnoticed.
                    List(text, i.Arguments);
                    List(text, i.GetBlockElements());
                    List(text, i.GetElseBlockElements());
                    break;
                case RepeatNTimes r:
                    text.Append(CultureInfo.InvariantCulture, $"L({r.RepeatNTimesType})");
                    List(text, [r.StepVariable]);
                    List(text, [r.NumberOfIteration]);
                    List(text, r.GetBlockElements());
                    break;
            }
        }

        /// <summary>
        /// The semicolon follows every item, the last included, so an empty list "[]" differs from
        /// a list with one null, "[-;]".
        /// </summary>
        private static void List(StringBuilder text, IEnumerable<ICodeElement?> elements)
        {
            text.Append('[');
            foreach (var element in elements)
            {
                Append(text, element);
                text.Append(';');
            }

            text.Append(']');
        }

        /// <summary>The stored value of a variable: its constant's text, or its placeholder's.</summary>
        private static string RunValueText(this Variable variable) =>
            variable.VariableType == VariableType.constant
                ? variable.RunInnerCode(null, null)!.CovertToString() ?? string.Empty
                : string.Empty;
    }
}
