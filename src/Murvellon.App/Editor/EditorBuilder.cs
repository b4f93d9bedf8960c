using System.Numerics;
using Murvellon.CodeRunner;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Murvellon.Scriptable.Events;
using Murvellon.Scriptable.Variables;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>The shared value and event assets of the block editor.</summary>
    public sealed record EditorAssets(
        BoolVariable IsDragging,
        FloatVariable ScrollYValue,
        TransformVariable TopContainerUnderPointer,
        TransformVariable MainCanvas,
        GameEvent Dropped,
        GameEvent OnBeginDrag);

    /// <summary>What <see cref="EditorBuilder.Build(SceneObject, TransformVariable)"/> made.</summary>
    public sealed record CodeEditor(
        SceneObject CodeArea,
        ScrollRect ScrollRect,
        SceneObject Content,
        RootBlockView RootBlockView,
        DropZone DropZone,
        AutoScroller AutoScroller,
        ScrollRectVelocityChanger VelocityChanger,
        ContainerObserver ContainerObserver,
        BlocksStackGenerator StackGenerator,
        IReadOnlyList<Template<AssigmentInstructionView>> AssignmentTemplates,
        Template<RepeatNTimesView> LoopTemplate,
        Template<IfThenInstructionView> ConditionTemplate,
        PlaceholderGenerator PlaceholderGenerator,
        EditorAssets Assets,
        HighlightFollower HighlightFollower,
        ProgramEditor ProgramEditor);

    /// <summary>
    /// Builds the block editor of the exercise screen: the block templates, the stack generator and the code area, a
    /// scroll view whose content (<see cref="CodeEditor.Content"/>) carries the root block view, the top-level drop
    /// zone and the program's editor and holds the views of the top-level blocks, with the automatic scrolling wired through shared assets and a
    /// follower that keeps the running block in view.
    /// </summary>
    public static class EditorBuilder
    {
        /// <summary>The name of the scroll view that holds the program's blocks.</summary>
        public const string CodeAreaName = "CodeArea";
        /// <summary>The name of the scroll view's content, where the root's blocks stand.</summary>
        public const string ContentName = "CodeContent";

        /// <summary>Room below the last block, so that a block can always be dropped at the end.</summary>
        public const float BottomRoom = 240f;

        /// <summary>Builds the editor under <paramref name="parent"/>, dragging blocks above <paramref name="mainCanvas"/>.</summary>
        public static CodeEditor Build(SceneObject parent, SceneObject mainCanvas) =>
            Build(parent, new TransformVariable { value = mainCanvas });

        /// <summary>
        /// Builds the editor under <paramref name="parent"/> (the code area fills it); dragged blocks float in the canvas
        /// that <paramref name="mainCanvas"/> publishes.
        /// </summary>
        public static CodeEditor Build(SceneObject parent, TransformVariable mainCanvas)
        {
            var assets = new EditorAssets(new BoolVariable(), new FloatVariable(), new TransformVariable(), mainCanvas, new GameEvent(), new GameEvent());
            var placeholder = new PlaceholderGenerator(BlockTemplates.Placeholder(), BlockStyle.PlaceholderWidth, BlockStyle.BlockHeight);
            var drag = new DragSettings(assets.IsDragging, assets.TopContainerUnderPointer, mainCanvas, placeholder, assets.Dropped, assets.OnBeginDrag);
            var assignments = BlockTemplates.Assignments(drag);
            var loop = BlockTemplates.Loop(drag);
            var condition = BlockTemplates.Condition(drag);
            var generator = new BlocksStackGenerator(new AssignmentInstructionCreator(assignments), new LoopCreator(loop), new IfThenCreator(condition))
            {
                ownBlocks = new OwnBlockCreator(OwnBlockTemplates.Use(drag), OwnBlockTemplates.Definition(drag)),
            };

            var area = parent.CreateChild(CodeAreaName, ui: true);
            area.RectTransform.StretchToParent();

            // The automatic scrolling reads the code area's position as its lower edge.
            area.RectTransform.Pivot = new Vector2(0.5f, 0f);
            var background = area.AddComponent<Image>();
            background.Color = BlockStyle.CodeAreaColor;
            area.AddComponent<RectMask>();

            var content = area.CreateChild(ContentName);
            var contentRect = content.RectTransform;
            contentRect.AnchorMin = new Vector2(0f, 1f);
            contentRect.AnchorMax = new Vector2(1f, 1f);
            contentRect.Pivot = new Vector2(0.5f, 1f);
            contentRect.SizeDelta = new Vector2(0f, 0f);
            contentRect.AnchoredPosition = Vector2.Zero;
            var catcher = content.AddComponent<Image>();
            catcher.Color = Engine.Graphics.Color.Clear;
            var column = content.AddComponent<VerticalLayoutGroup>();
            column.Padding = new Padding(32f, 32f, 24f, BottomRoom);
            column.Spacing = BlockStyle.Spacing;
            column.ChildControlWidth = true;
            column.ChildControlHeight = true;

            // Blocks use the code area's width: a wide target for a finger, with room for their words and values.
            column.ChildForceExpandWidth = true;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            content.AddComponent<LayoutElement>();
            var fill = content.AddComponent<ViewportFiller>();
            fill.viewport = area.RectTransform;
            var root = content.AddComponent<RootBlockView>();
            var zone = content.AddComponent<DropZone>();
            zone.container = content;
            var programEditor = content.AddComponent<ProgramEditor>();
            programEditor.stackGenerator = generator;
            generator.ownBlocks.pictureOf = name => programEditor.Program?.FindDefinition(name)?.Picture;

            var scroll = area.AddComponent<ScrollRect>();
            scroll.Content = contentRect;
            scroll.Vertical = true;
            scroll.Horizontal = false;
            scroll.MovementType = ScrollMovement.Clamped;

            var velocity = area.AddComponent<ScrollRectVelocityChanger>();
            velocity.accelerationOnYAxis = assets.ScrollYValue;
            var scroller = area.AddComponent<AutoScroller>();
            scroller.codeView = area.RectTransform;
            scroller.scrollYValue = assets.ScrollYValue;
            scroller.isPointerHoldingBlock = assets.IsDragging;
            var observer = area.AddComponent<ContainerObserver>();
            observer.topContainerUnderPointer = assets.TopContainerUnderPointer;

            var follower = area.AddComponent<HighlightFollower>();
            follower.scrollRect = scroll;
            follower.isPointerHoldingBlock = assets.IsDragging;

            return new CodeEditor(area, scroll, content, root, zone, scroller, velocity, observer, generator, assignments, loop, condition, placeholder, assets, follower, programEditor);
        }

        /// <summary>
        /// Makes the handle between a top area and a bottom area under <paramref name="parent"/> (a rectangle covering the
        /// screen) and its <see cref="Divider"/>; the handle starts at <paramref name="startHeight"/> (a fraction of the parent).
        /// </summary>
        public static Divider BuildDivider(SceneObject parent, RectTransform topContainer, RectTransform bottomContainer, RectTransform topBar, float startHeight)
        {
            var handle = parent.CreateChild("Divider", ui: true);
            var rect = handle.RectTransform;
            rect.AnchorMin = new Vector2(0f, startHeight);
            rect.AnchorMax = new Vector2(1f, startHeight);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(0f, 56f);
            var bar = handle.AddComponent<Image>();
            bar.Color = Engine.Graphics.Color.FromBytes(214, 220, 234);
            var grip = handle.CreateChild("Grip");
            grip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 14f));
            var gripImage = grip.AddComponent<Image>();
            gripImage.Color = Engine.Graphics.Color.FromBytes(130, 140, 170);
            gripImage.CornerRadius = 7f;
            gripImage.RaycastTarget = false;
            var divider = handle.AddComponent<Divider>();
            divider.topContainer = topContainer;
            divider.bottomContainer = bottomContainer;
            divider.topBar = topBar;
            return divider;
        }
    }

    /// <summary>Keeps the code content at least as tall as the visible area, so a drop anywhere in it lands in the top level.</summary>
    public sealed class ViewportFiller : Component
    {
        /// <summary>The scroll view's visible rectangle, whose height the content fills at least.</summary>
        internal RectTransform? viewport;

        /// <summary>
        /// Makes the content at least as high as the viewport each frame, so a drop below the last block lands in the
        /// program.
        /// </summary>
        protected override void OnUpdate()
        {
            if (viewport != null && GetComponent<LayoutElement>() is { } size)
            {
                size.MinHeight = viewport.Size.Y;
            }
        }
    }
}
