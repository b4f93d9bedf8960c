namespace Murvellon.DataModels.Code
{
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;

    /// <summary>
    /// Short builders of program trees made from the model's own constructors, each child linked to its parent as a
    /// read program text would be. Elements made here are templates, as new blocks are, until they are read back
    /// from text. Used by the editor's preview scene, the tests and the benchmarks.
    /// </summary>
    public static class ProgramTrees
    {
        /// <summary>A number constant.</summary>
        public static Variable Num(long n) => new(VariableType.constant, new Value(n));

        /// <summary>A colour constant of the three channels.</summary>
        public static Variable Col(int r, int g, int b) => new(VariableType.constant, new Value(r, g, b));

        /// <summary>A tile constant of the tile's name.</summary>
        public static Variable Img(string name) => new(VariableType.constant, name);

        /// <summary>A truth constant.</summary>
        public static Variable Bool(bool value) => new(VariableType.constant, new Value(value));

        /// <summary>A named number variable.</summary>
        public static Variable NumVar(string name) => new(VariableType.variable, ValueType.Number, name);

        /// <summary>A named colour variable.</summary>
        public static Variable ColVar(string name) => new(VariableType.variable, ValueType.Color, name);

        /// <summary>A named tile variable.</summary>
        public static Variable ImgVar(string name) => new(VariableType.variable, ValueType.Image, name);

        /// <summary>An operation of the given parameters wrapped in its variable, as programs hold operations.</summary>
        public static Variable Op(ProceduresTypes type, params ICodeElement[] parameters)
        {
            var procedure = new Procedure(type, parameters);
            var wrapper = new Variable(VariableType.procedure, procedure.GetRetunType()) { InnerProcedure = procedure };
            procedure.SetParent(wrapper);
            return wrapper;
        }

        /// <summary>An instruction without slots: a move, a turn, a stop.</summary>
        public static AssigmentInstruction Do(AssigmentInstructionType type) => new(type);

        /// <summary>An instruction with its written slot <paramref name="output"/> and its read slot <paramref name="input"/>, either may be empty.</summary>
        public static AssigmentInstruction Assign(AssigmentInstructionType type, ICodeElement? output, ICodeElement? input)
        {
            var assignment = new AssigmentInstruction(type) { OutputElement = output, InputElement = input };
            output?.SetParent(assignment);
            input?.SetParent(assignment);
            return assignment;
        }

        /// <summary>
        /// An instruction whose read slot is <paramref name="input"/> and whose written slot stays as a new block of
        /// the type has it (the variable "A" of a number assignment, "C1" of a colour assignment).
        /// </summary>
        public static AssigmentInstruction WithInput(AssigmentInstructionType type, ICodeElement input)
        {
            var instruction = new AssigmentInstruction(type) { InputElement = input };
            input.SetParent(instruction);
            return instruction;
        }

        /// <summary>A draw block of a colour.</summary>
        public static AssigmentInstruction Draw(int r, int g, int b) =>
            Assign(AssigmentInstructionType.DrawTurtleColor, null, Col(r, g, b));

        /// <summary>A draw block of a tile.</summary>
        public static AssigmentInstruction Draw(string tile) =>
            Assign(AssigmentInstructionType.DrawTurtleImage, null, Img(tile));

        /// <summary>A step to the right.</summary>
        public static AssigmentInstruction Right() => Do(AssigmentInstructionType.TurtleRight);

        /// <summary>A step up.</summary>
        public static AssigmentInstruction Up() => Do(AssigmentInstructionType.TurtleTop);

        /// <summary>A loop of a fixed number of rounds over the given blocks.</summary>
        public static RepeatNTimes Loop(long count, params ICodeElement[] body) => Loop(Num(count), body);

        /// <summary>A loop whose number of rounds is the value of <paramref name="count"/>, over the given blocks.</summary>
        public static RepeatNTimes Loop(ICodeElement count, params ICodeElement[] body)
        {
            var loop = new RepeatNTimes { NumberOfIteration = count };
            count.SetParent(loop);
            return Fill(loop, body);
        }

        /// <summary>A loop of a fixed number of rounds that publishes its round in the number variable <paramref name="step"/>.</summary>
        public static RepeatNTimes StepLoop(long count, string step, params ICodeElement[] body)
        {
            var loop = new RepeatNTimes(RepeatNTimesType.loopAndStep) { NumberOfIteration = Num(count), StepVariable = NumVar(step) };
            loop.NumberOfIteration.SetParent(loop);
            loop.StepVariable.SetParent(loop);
            return Fill(loop, body);
        }

        /// <summary>A root: a loop that runs once over the given blocks.</summary>
        public static RepeatNTimes Root(params ICodeElement[] body) => Loop(1, body);

        /// <summary>A condition of the given arguments with its "then" blocks and its "else" blocks.</summary>
        public static IfThenInstruction If(IfThenInstructionType type, ICodeElement[] arguments, ICodeElement[] then, params ICodeElement[] otherwise)
        {
            var condition = Fill(new IfThenInstruction(type, arguments), then);
            foreach (var instruction in otherwise)
            {
                condition.GetElseBlockElements().Add(instruction);
                instruction.SetParent(condition);
            }

            return condition;
        }

        /// <summary>An own block named <paramref name="name"/> (wearing the first picture) over the given blocks.</summary>
        public static BlockDefinition Define(string name, params ICodeElement[] body) => Fill(new BlockDefinition(name, BlockDefinition.Pictures[0]), body);

        /// <summary>A use of the own block <paramref name="name"/>.</summary>
        public static BlockUse Use(string name) => new(name);

        /// <summary>A root over the given blocks that defines the given own blocks.</summary>
        public static RepeatNTimes RootWith(BlockDefinition[] definitions, params ICodeElement[] body)
        {
            var root = Root(body);
            foreach (var definition in definitions)
            {
                root.Definitions.Add(definition);
                definition.SetParent(root);
            }

            return root;
        }

        /// <summary>Appends the blocks to the block of a loop, a condition or an own block, in order, with it as their parent.</summary>
        public static T Fill<T>(T block, params ICodeElement[] body)
            where T : ICodeElement, ICodeInstructionBlock
        {
            foreach (var instruction in body)
            {
                block.GetBlockElements().Add(instruction);
                instruction.SetParent(block);
            }

            return block;
        }

        /// <summary>The program text of a root over the given blocks, written as a child's saved program (not a template).</summary>
        public static string ProgramText(params ICodeElement[] body)
        {
            var root = Root(body);
            root.PutIsTemplateElement(false);
            return root.GetInternalCode(string.Empty);
        }
    }
}
