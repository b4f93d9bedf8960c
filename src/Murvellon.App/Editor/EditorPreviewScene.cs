using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// A scene that shows the code area with a block of every kind, for looking at the blocks in both languages and
    /// window shapes ("--scene EditorPreview").
    /// </summary>
    public static class EditorPreviewScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "EditorPreview";

        /// <summary>Registers the scene under <see cref="Name"/>.</summary>
        public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

        /// <summary>
        /// Builds the block editor alone with a sample program, for looking at the blocks without an exercise.
        /// </summary>
        public static void Build(Scene scene)
        {
            if (BlocksManager.BlocksManager.SpriteLoader == null)
            {
                BoardElements.TileSprites.Install(scene.Host.Assets);
            }

            var canvasComponent = UiFactory.CreateCanvas(scene, "MainCanvas");
            var canvas = canvasComponent.SceneObject;

            // Wide windows enlarge the blocks as the exercise screen does.
            var zoomed = UiFactory.CreateArea(UiFactory.CreateArea(canvas, "Screen").SceneObject, "Zoomed").SceneObject;
            zoomed.AddComponent<Shell.UiZoom>();
            var area = zoomed.CreateChild("CodeParent");
            area.RectTransform.StretchToParent();

            // A wide window gives the blocks its right part, as the exercise screen does.
            if (canvasComponent.Size.X > canvasComponent.Size.Y)
            {
                area.RectTransform.AnchorMin = new System.Numerics.Vector2(0.46f, 0f);
                area.RectTransform.OffsetMin = System.Numerics.Vector2.Zero;
            }

            var editor = EditorBuilder.Build(area, canvas);
            var program = EveryKind();
            editor.RootBlockView.codeElement = program;
            editor.StackGenerator.CreateStack(program, editor.Content);
            editor.Content.GetChild(1).GetComponent<InstructionHighlight>()?.Show();
        }

        /// <summary>
        /// A program with one block of every assignment kind, both loop kinds, a loop counted by an operation, every
        /// kind of operation in a value slot and every kind of condition.
        /// </summary>
        public static RepeatNTimes EveryKind()
        {
            var root = new RepeatNTimes(1);
            Add(root, new AssigmentInstruction(AssigmentInstructionType.TurtleLeft));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.TurtleRight));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.TurtleTop));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.TurtleDown));
            Add(root, WithInput(new AssigmentInstruction(AssigmentInstructionType.DrawTurtleColor), new Variable(VariableType.constant, new Value(10, 2, 0))));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.DrawTurtleImage));
            Add(root, WithInput(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber), new Variable(VariableType.constant, new Value(5))));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentColor));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentImage));
            Add(root, WithInput(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentImage2Image), new Variable(VariableType.constant, "water")));

            var loop = Add(root, new RepeatNTimes(3));
            Add(loop, WithInput(new AssigmentInstruction(AssigmentInstructionType.DrawTurtleImage), new Variable(VariableType.constant, "coinGold")));
            Add(loop, new AssigmentInstruction(AssigmentInstructionType.TurtleRight));

            var counted = Add(root, new RepeatNTimes(RepeatNTimesType.loopAndStep));
            Add(counted, new AssigmentInstruction(AssigmentInstructionType.TurtleTop));

            var onTile = Add(root, new IfThenInstruction(IfThenInstructionType.TurtleSeeImage, new Variable(VariableType.constant, "keyRed")));
            Add(onTile, new AssigmentInstruction(AssigmentInstructionType.BreakAll));
            var compare = Add(root, new IfThenInstruction(IfThenInstructionType.Greater,
                new Variable(VariableType.variable, DataModels.Code.ValueType.Number, "a"),
                new Variable(VariableType.constant, new Value(3))));
            Add(compare, new AssigmentInstruction(AssigmentInstructionType.TurtleLeft));
            Add(root, new IfThenInstruction(IfThenInstructionType.TurtleSeeColor, new Variable(VariableType.constant, new Value(0, 0, 10))));
            Add(root, new AssigmentInstruction(AssigmentInstructionType.BreakAll));

            var byRows = Add(root, new RepeatNTimes(1));
            byRows.NumberOfIteration = Operation(ProceduresTypes.GetNumberOfColorsInY, Number(1), Red());
            byRows.NumberOfIteration.SetParent(byRows);
            Add(byRows, new AssigmentInstruction(AssigmentInstructionType.TurtleRight));
            foreach (var operation in Enum.GetValues<ProceduresTypes>())
            {
                Add(root, ShowingOperation(operation));
            }

            foreach (var kind in Enum.GetValues<IfThenInstructionType>())
            {
                Add(root, Condition(kind));
            }

            return root;
        }

        /// <summary>An instruction that shows an operation of a kind in the slot its result or its writing belongs in.</summary>
        public static ICodeElement ShowingOperation(ProceduresTypes type)
        {
            var operation = Operation(type, SampleParameters(type));
            switch (type)
            {
                case ProceduresTypes.PutRectangleInColor:
                    var paint = new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentColor) { OutputElement = operation };
                    operation.SetParent(paint);
                    return WithInput(paint, Red());
                case ProceduresTypes.GetPutImage:
                    return WithInput(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentImage2Image), operation);
                case ProceduresTypes.GetPutPixel or ProceduresTypes.GetColorFromRGB or ProceduresTypes.TurtleSee:
                    return WithInput(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentColor), operation);
                case >= ProceduresTypes.BoolAND:
                    return new IfThenInstruction(IfThenInstructionType.BooleanInstruction, operation);
                default:
                    return WithInput(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber), operation);
            }
        }

        private static ICodeElement[] SampleParameters(ProceduresTypes type) => type switch
        {
            ProceduresTypes.GetNumberOfColorsInRectangle => [Number(1), Number(1), Number(3), Number(2), Red()],
            ProceduresTypes.GetNumberOfColorsInX or ProceduresTypes.GetNumberOfColorsInY => [Named("x"), Red()],
            ProceduresTypes.PutRectangleInColor => [Number(1), Number(1), Number(3), Number(2)],
            ProceduresTypes.GetColorFromRGB => [Named("x"), Number(2), Number(5)],
            ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB => [new Variable(VariableType.variable, DataModels.Code.ValueType.Color, "c1")],
            ProceduresTypes.TurtleX or ProceduresTypes.TurtleY or ProceduresTypes.TurtleSee => [],
            ProceduresTypes.BoolAND or ProceduresTypes.BoolOR =>
                [Operation(ProceduresTypes.BoolGreaterThan, Named("a"), Number(1)), Operation(ProceduresTypes.BoolLessThan, Named("a"), Number(5))],
            _ => [Named("a"), Number(2)],
        };

        /// <summary>A condition of a kind with arguments of the types it compares.</summary>
        public static IfThenInstruction Condition(IfThenInstructionType kind) => kind switch
        {
            IfThenInstructionType.TurtleSeeColor => new(kind, Red()),
            IfThenInstructionType.TurtleSeeImage => new(kind, new Variable(VariableType.constant, "water")),
            IfThenInstructionType.EqualsColors or IfThenInstructionType.NotEqualsColors =>
                new(kind, Operation(ProceduresTypes.TurtleSee), Red()),
            IfThenInstructionType.EqualsImages or IfThenInstructionType.NotEqualsImages =>
                new(kind, new Variable(VariableType.variable, DataModels.Code.ValueType.Image, "b1"), new Variable(VariableType.constant, "cactus")),
            IfThenInstructionType.BooleanInstruction => new(kind, Operation(ProceduresTypes.BoolEqual, Named("a"), Number(2))),
            _ => new(kind, Operation(ProceduresTypes.GetNumberOfColorsInX, Operation(ProceduresTypes.TurtleX), Red()), Number(2)),
        };

        internal static Variable Number(long value) => new(VariableType.constant, new Value(value));

        internal static Variable Red() => new(VariableType.constant, new Value(10, 0, 0));

        internal static Variable Named(string name) => new(VariableType.variable, DataModels.Code.ValueType.Number, name);

        internal static Variable Operation(ProceduresTypes type, params ICodeElement[] parameters)
        {
            var procedure = new Procedure(type, parameters);
            var holder = new Variable(VariableType.procedure, procedure.GetRetunType()) { InnerProcedure = procedure };
            procedure.SetParent(holder);
            return holder;
        }

        private static T Add<T>(ICodeInstructionBlock block, T instruction) where T : ICodeElement
        {
            block.GetBlockElements().Add(instruction);
            instruction.SetParent((ICodeElement)block);
            return instruction;
        }

        private static AssigmentInstruction WithInput(AssigmentInstruction instruction, ICodeElement input)
        {
            instruction.InputElement = input;
            input.SetParent(instruction);
            return instruction;
        }
    }
}
