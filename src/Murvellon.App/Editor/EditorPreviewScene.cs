using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;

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
            if (GameContext.Current.TilePictures.Loader == null)
            {
                BoardElements.TileSprites.Install(GameContext.Current, scene.Host.Assets);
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
            var root = Root(
                Do(AssigmentInstructionType.TurtleLeft),
                Do(AssigmentInstructionType.TurtleRight),
                Do(AssigmentInstructionType.TurtleTop),
                Do(AssigmentInstructionType.TurtleDown),
                WithInput(AssigmentInstructionType.DrawTurtleColor, Col(10, 2, 0)),
                Do(AssigmentInstructionType.DrawTurtleImage),
                WithInput(AssigmentInstructionType.ClassicAssigmentNumber, Num(5)),
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar("a"), Num(2))),
                WithInput(AssigmentInstructionType.DrawTurtleImage, ImgVar("b1")),
                Do(AssigmentInstructionType.ClassicAssigmentColor),
                Do(AssigmentInstructionType.ClassicAssigmentImage),
                WithInput(AssigmentInstructionType.ClassicAssigmentImage2Image, Img("water")),
                Loop(3, Draw("coinGold"), Right()),
                Fill(new RepeatNTimes(RepeatNTimesType.loopAndStep), Up()),
                Fill(new IfThenInstruction(IfThenInstructionType.TurtleSeeImage, Img("keyRed")), Do(AssigmentInstructionType.BreakAll)),
                Fill(new IfThenInstruction(IfThenInstructionType.Greater, NumVar("a"), Num(3)), Do(AssigmentInstructionType.TurtleLeft)),
                new IfThenInstruction(IfThenInstructionType.TurtleSeeColor, Col(0, 0, 10)),
                Do(AssigmentInstructionType.BreakAll),
                Loop(Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), Red()), Right()));
            Fill(root, [.. Enum.GetValues<ProceduresTypes>().Select(ShowingOperation)]);
            return Fill(root, [.. Enum.GetValues<IfThenInstructionType>().Select(Condition)]);
        }

        /// <summary>An instruction that shows an operation of a kind in the slot its result or its writing belongs in.</summary>
        public static ICodeElement ShowingOperation(ProceduresTypes type)
        {
            var operation = Op(type, SampleParameters(type));
            return type switch
            {
                ProceduresTypes.PutRectangleInColor => Assign(AssigmentInstructionType.ClassicAssigmentColor, operation, Red()),
                ProceduresTypes.GetPutImage => WithInput(AssigmentInstructionType.ClassicAssigmentImage2Image, operation),
                ProceduresTypes.GetPutPixel or ProceduresTypes.GetColorFromRGB or ProceduresTypes.TurtleSee =>
                    WithInput(AssigmentInstructionType.ClassicAssigmentColor, operation),
                >= ProceduresTypes.BoolAND => new IfThenInstruction(IfThenInstructionType.BooleanInstruction, operation),
                _ => WithInput(AssigmentInstructionType.ClassicAssigmentNumber, operation),
            };
        }

        private static ICodeElement[] SampleParameters(ProceduresTypes type) => type switch
        {
            ProceduresTypes.GetNumberOfColorsInRectangle => [Num(1), Num(1), Num(3), Num(2), Red()],
            ProceduresTypes.GetNumberOfColorsInX or ProceduresTypes.GetNumberOfColorsInY => [NumVar("x"), Red()],
            ProceduresTypes.PutRectangleInColor => [Num(1), Num(1), Num(3), Num(2)],
            ProceduresTypes.GetColorFromRGB => [NumVar("x"), Num(2), Num(5)],
            ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB => [ColVar("c1")],
            ProceduresTypes.TurtleX or ProceduresTypes.TurtleY or ProceduresTypes.TurtleSee => [],
            ProceduresTypes.BoolAND or ProceduresTypes.BoolOR =>
                [Op(ProceduresTypes.BoolGreaterThan, NumVar("a"), Num(1)), Op(ProceduresTypes.BoolLessThan, NumVar("a"), Num(5))],
            _ => [NumVar("a"), Num(2)],
        };

        /// <summary>A condition of a kind with arguments of the types it compares.</summary>
        public static IfThenInstruction Condition(IfThenInstructionType kind) => kind switch
        {
            IfThenInstructionType.TurtleSeeColor => new(kind, Red()),
            IfThenInstructionType.TurtleSeeImage => new(kind, Img("water")),
            IfThenInstructionType.EqualsColors or IfThenInstructionType.NotEqualsColors =>
                new(kind, Op(ProceduresTypes.TurtleSee), Red()),
            IfThenInstructionType.EqualsImages or IfThenInstructionType.NotEqualsImages =>
                new(kind, ImgVar("b1"), Img("cactus")),
            IfThenInstructionType.BooleanInstruction => new(kind, Op(ProceduresTypes.BoolEqual, NumVar("a"), Num(2))),
            _ => new(kind, Op(ProceduresTypes.GetNumberOfColorsInX, Op(ProceduresTypes.TurtleX), Red()), Num(2)),
        };

        /// <summary>The colour the samples count and paint: red.</summary>
        internal static Variable Red() => Col(10, 0, 0);
    }
}
