/*
 * Builds program trees in memory and a run context on a single-colour picture. Expression builders
 * return variables, which the instruction builders take as targets, inputs, counts or arguments,
 * and Root closes the tree. Putting a child into a slot or list and setting its parent are two
 * separate steps, so a builder that fills a slot or list does both; a walk up through GetParent
 * depends on the second. Pass a new element for each position, since one placed twice would have
 * its parent set twice.
 */
namespace Murvellon.Core.Tests
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.DataModels.Questions;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    /// <summary>Short builders for program trees and run contexts used across the tests.</summary>
    internal static class Programs
    {
        public static Variable Num(long n) => new(VariableType.constant, new Value(n));

        public static Variable Col(int r, int g, int b) => new(VariableType.constant, new Value(r, g, b));

        public static Variable Img(string name) => new(VariableType.constant, name);

        public static Variable Bool(bool value) => new(VariableType.constant, new Value(value));

        /// <summary>
        /// Holds a type and a name but no value; the value is looked up in the run context by name.
        /// </summary>
        public static Variable NumVar(string name) => new(VariableType.variable, ValueType.Number, name);

        public static Variable ColVar(string name) => new(VariableType.variable, ValueType.Color, name);

        public static Variable ImgVar(string name) => new(VariableType.variable, ValueType.Image, name);

        /// <summary>A procedure wrapped in its variable, as programs hold them.</summary>
        public static Variable Op(ProceduresTypes type, params ICodeElement[] parameters)
        {
            // The procedure comes first because the wrapper takes its value type from the
            // procedure's return type. The procedure's parent is the wrapper, so one operation
            // adds two levels to a tree.
            var procedure = new Procedure(type, parameters);
            var wrapper = new Variable(VariableType.procedure, procedure.GetRetunType()) { InnerProcedure = procedure };
            procedure.SetParent(wrapper);
            return wrapper;
        }

        /// <summary>
        /// Leaves both slots as the constructor made them, whereas Assign overwrites them.
        /// </summary>
        public static AssigmentInstruction Do(AssigmentInstructionType type) => new(type);

        public static AssigmentInstruction Assign(AssigmentInstructionType type, ICodeElement? output, ICodeElement? input)
        {
            // A null side is stored as null, replacing whatever the constructor put there, and has
            // no parent to set.
            var assignment = new AssigmentInstruction(type) { OutputElement = output, InputElement = input };
            output?.SetParent(assignment);
            input?.SetParent(assignment);
            return assignment;
        }

        public static AssigmentInstruction Draw(int r, int g, int b) =>
            Assign(AssigmentInstructionType.DrawTurtleColor, null, Col(r, g, b));

        public static AssigmentInstruction Right() => Do(AssigmentInstructionType.TurtleRight);

        public static AssigmentInstruction Up() => Do(AssigmentInstructionType.TurtleTop);

        /// <summary>
        /// An integer literal such as Loop(3) binds here and becomes a constant; use the other
        /// overload when the count is an expression.
        /// </summary>
        public static RepeatNTimes Loop(long count, params ICodeElement[] body) => Loop(Num(count), body);

        public static RepeatNTimes Loop(ICodeElement count, params ICodeElement[] body)
        {
            var loop = new RepeatNTimes { NumberOfIteration = count };
            count.SetParent(loop);
            return Fill(loop, body);
        }

        public static RepeatNTimes StepLoop(long count, string step, params ICodeElement[] body)
        {
            // The kind goes to the constructor, then the count and step slots are replaced, and
            // only then can their parents be set.
            var loop = new RepeatNTimes(RepeatNTimesType.loopAndStep) { NumberOfIteration = Num(count), StepVariable = NumVar(step) };
            loop.NumberOfIteration.SetParent(loop);
            loop.StepVariable.SetParent(loop);
            return Fill(loop, body);
        }

        /// <summary>
        /// A program's root is itself a loop with count 1, so its body runs once.
        /// </summary>
        public static RepeatNTimes Root(params ICodeElement[] body) => Loop(1, body);

        public static IfThenInstruction If(IfThenInstructionType type, ICodeElement[] arguments, ICodeElement[] then, params ICodeElement[] otherwise)
        {
            // Arguments go through the constructor, while the instructions of both branches are
            // added afterwards. Both branches get the same parent, so the parent link alone does
            // not tell which branch an instruction is in. With no otherwise given, the else list
            // gains nothing.
            var condition = new IfThenInstruction(type, arguments);
            foreach (var instruction in then)
            {
                condition.GetBlockElements().Add(instruction);
                instruction.SetParent(condition);
            }

            foreach (var instruction in otherwise)
            {
                condition.GetElseBlockElements().Add(instruction);
                instruction.SetParent(condition);
            }

            return condition;
        }

        /// <summary>A run context on a picture of the given size, every pixel the given colour (opaque).</summary>
        public static CodeInOut Context(int width, int height, int r = 0, int g = 0, int b = 0)
        {
            var pixel = Murvellon.Tools.ColorTransorm.GetColorFromValue(new Value(r, g, b));
            // Four bytes per pixel in the order blue, green, red, alpha; a 2 by 3 picture takes 24
            // bytes. The size given to the question below must match this count.
            var bytes = new byte[4 * width * height];
            for (var i = 0; i < bytes.Length; i += 4)
            {
                bytes[i] = pixel.B;
                bytes[i + 1] = pixel.G;
                bytes[i + 2] = pixel.R;
                bytes[i + 3] = pixel.A;
            }

            var context = new CodeInOut();
            context.LoadImage(new Question { ImageInBase64 = Convert.ToBase64String(bytes), ImageWidth = width, ImageHeight = height });
            return context;
        }

        private static RepeatNTimes Fill(RepeatNTimes loop, ICodeElement[] body)
        {
            foreach (var instruction in body)
            {
                // Appends in the order given, which is the order of execution, and returns the
                // same loop so that callers can build in one expression.
                loop.GetBlockElements().Add(instruction);
                instruction.SetParent(loop);
            }

            return loop;
        }
    }
}
