using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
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
        public const string Name = "EditorPreview";

        public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

        public static void Build(Scene scene)
        {
            if (BlocksManager.BlocksManager.SpriteLoader == null)
            {
                BoardElements.TileSprites.Install(scene.Host.Assets);
            }

            var canvasComponent = UiFactory.CreateCanvas(scene, "MainCanvas");
            var canvas = canvasComponent.SceneObject;
            var area = canvas.CreateChild("CodeParent");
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

        /// <summary>A program with one block of every assignment kind, both loop kinds and three kinds of condition.</summary>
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
            return root;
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
