using System.Text.Json;
using Murvellon.Engine;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Scenes
{
    /// <summary>One object of the interface as the window shows it: a rectangle in window pixels from the top left.</summary>
    public sealed record UiMapEntry(string Name, string Path, string Kind, float X, float Y, float Width, float Height, string? Text);

    /// <summary>
    /// The interface's controls, blocks and drop zones of one frame, for tests that drive the real window. <c>Frame</c> is
    /// the number of the frame the map was taken in; the pointer fields are the pointer as the game read it in that frame
    /// (window pixels from the top left), so a test can wait for each of its presses, moves and releases to arrive.
    /// <c>Settled</c> is true when the entries are those of the frame before (nothing moved, appeared or changed text);
    /// <c>Time</c> is the game's clock in seconds at that frame, so a test can pace what a child times (taps a second
    /// apart) by the game's time.
    /// Besides controls, blocks and drop zones the map holds the keyboard focus (kind "Focus"), the child's run (kind
    /// "Run": "Playing", "Ended" or "Stopped"), the exercise's star (kind "Star": "Solved" or "NotSolved") and the small
    /// starting pictures of an exercise with several (kind "Picture": "NotRun", "Right" or "Wrong", " current" added on
    /// the one running).
    /// </summary>
    public sealed record UiMap(
        long Frame,
        int ScreenWidth,
        int ScreenHeight,
        IReadOnlyList<UiMapEntry> Entries,
        float PointerX = 0,
        float PointerY = 0,
        bool PointerDown = false,
        bool Settled = false,
        double Time = 0);

    /// <summary>The map's JSON form, written by generated code (no reflection, so trimmed and ahead-of-time builds keep it).</summary>
    [System.Text.Json.Serialization.JsonSerializable(typeof(UiMap))]
    public sealed partial class UiMapJson : System.Text.Json.Serialization.JsonSerializerContext
    {
    }

    /// <summary>
    /// Writes the <see cref="UiMap"/> of the active scene to a file every frame (the --ui-map flag), so that a test outside
    /// the process can find what to click and drag and pace its input by the frames the game has run. The file is replaced
    /// whole each time. When the file cannot be written the writer logs why once and stops writing.
    /// </summary>
    public sealed class UiMapWriter : Component
    {
        /// <summary>The file the map goes to; null stops the writing.</summary>
        internal string? path;

        private IReadOnlyList<UiMapEntry>? lastEntries;

        /// <summary>The map of everything below the scene's roots that a test may want to reach.</summary>
        public static UiMap Collect(EngineHost host)
        {
            var entries = new List<UiMapEntry>();
            foreach (var root in host.Scenes.ActiveScene.Roots)
            {
                Collect(root, root.Name, host.Input.ScreenHeight, entries);
            }

            // The keyboard's focus as one more entry of kind "Focus", named after the focused object.
            if (host.Ui.Focus.Focused is { IsUi: true } focused)
            {
                var rect = focused.RectTransform.ScreenRect;
                entries.Add(new UiMapEntry(focused.Name, focused.Name, "Focus", rect.X, host.Input.ScreenHeight - rect.YMax, rect.Width, rect.Height, focused.Name));
            }


            var pointer = host.Input.PointerPosition;
            return new UiMap(
                host.Time.FrameCount,
                host.Input.ScreenWidth,
                host.Input.ScreenHeight,
                entries,
                pointer.X,
                host.Input.ScreenHeight - pointer.Y,
                host.Input.IsPointerDown,
                Time: host.Time.Time);
        }

        /// <summary>
        /// Writes the map to its file each frame (through a temporary file, so readers never see half of one) and asks
        /// for one more frame when the interface changed; a write that fails is logged once, and no more maps are
        /// written.
        /// </summary>
        protected override void OnUpdate()
        {
            if (path == null)
            {
                return;
            }

            try
            {
                var map = Collect(Host);
                map = map with { Settled = lastEntries != null && lastEntries.SequenceEqual(map.Entries) };
                var temporary = path + ".tmp";
                File.WriteAllText(temporary, JsonSerializer.Serialize(map, UiMapJson.Default.UiMap));
                File.Move(temporary, path, overwrite: true);

                // The map is taken before this frame's layout: when the interface changed, come back for a frame that
                // writes it settled, so that the map is current also when the engine idles after it.
                if (!map.Settled)
                {
                    Host.RequestFrame();
                }

                lastEntries = map.Entries;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Device.Log.Warning($"The interface map {path} could not be written, so it is no longer written: {exception.Message}");
                path = null;
            }
        }

        private static void Collect(SceneObject current, string path, int screenHeight, List<UiMapEntry> entries)
        {
            if (!current.ActiveSelf || current.IsDestroyed)
            {
                return;
            }

            if (current.IsUi && KindOf(current) is { } kind)
            {
                var rect = current.RectTransform.ScreenRect;
                entries.Add(new UiMapEntry(current.Name, path, kind, rect.X, screenHeight - rect.YMax, rect.Width, rect.Height, TextOf(current)));
            }

            // The child's run as one more entry of kind "Run" over the board it plays on: "Playing" while it steps on
            // its timer, "Ended" once it has run to its end, else "Stopped".
            if (current.IsUi && current.GetComponent<Murvellon.BoardElements.CodeVisualizator>() is { codeRunner: { } runner } playback)
            {
                var rect = current.RectTransform.ScreenRect;
                var run = playback.PlayingRoutineCount > 0 ? "Playing" : runner.CurrentInstruction == null ? "Ended" : "Stopped";
                entries.Add(new UiMapEntry(current.Name, path, "Run", rect.X, screenHeight - rect.YMax, rect.Width, rect.Height, run));
            }

            foreach (var child in current.Children)
            {
                Collect(child, path + "/" + child.Name, screenHeight, entries);
            }
        }

        private static string? KindOf(SceneObject sceneObject)
        {
            // The hints ladder's faded copy of a block and its pulse around a block, which are no blocks of the program.
            if (sceneObject.GetComponent<GhostBlock>() != null || sceneObject.GetComponent<BlockPulse>() != null)
            {
                return sceneObject.GetComponent<GhostBlock>() != null ? nameof(GhostBlock) : nameof(BlockPulse);
            }

            if (sceneObject.GetComponent<Murvellon.BoardElements.HintLadder>() != null)
            {
                return nameof(Murvellon.BoardElements.HintLadder);
            }

            if (sceneObject.GetComponent<CodeBlockView>() is { } view and not RootBlockView)
            {
                return view.GetType().Name;
            }

            if (sceneObject.GetComponent<Selectable>() is { } selectable)
            {
                return selectable.IsInteractable() ? "Button" : "DisabledButton";
            }

            if (sceneObject.GetComponent<ValueSlot>() != null)
            {
                return nameof(ValueSlot);
            }

            if (sceneObject.GetComponent<StarBackgroundColorChanger>() != null)
            {
                return "Star";
            }

            if (sceneObject.GetComponent<ScrollRect>() != null)
            {
                return "ScrollView";
            }

            // A small starting picture of an exercise with several, with its result.
            if (sceneObject.GetComponent<Murvellon.BoardElements.PictureStripItem>() != null)
            {
                return "Picture";
            }

            // The gate's texts (its question among them) for the tests that answer it as a grown-up would.
            if (sceneObject.GetComponent<Murvellon.Shell.Grownups.ParentalGate>() != null)
            {
                return "ParentalGate";
            }

            return sceneObject.GetComponent<Murvellon.Permutation.DropZone>() != null ? "DropZone" : null;
        }

        private static string? TextOf(SceneObject sceneObject)
        {
            if (sceneObject.GetComponent<GhostBlock>() is { } ghost)
            {
                return ghost.Text;
            }

            if (sceneObject.GetComponent<Murvellon.BoardElements.HintLadder>() is { } ladder)
            {
                return ladder.Describe();
            }

            if (sceneObject.GetComponent<CodeBlockView>() is { codeElement: { } element })
            {
                return element.GetInternalCode(string.Empty);
            }

            // The exercise's star says whether the exercise has its point.
            if (sceneObject.GetComponent<StarBackgroundColorChanger>() != null)
            {
                return sceneObject.GetComponent<Image>()?.Color == StarBackgroundColorChanger.SolvedColor ? "Solved" : "NotSolved";
            }

            // "Right", "Wrong" or "NotRun", and " current" on the picture running now.
            if (sceneObject.GetComponent<Murvellon.BoardElements.PictureStripItem>() is { } picture)
            {
                return picture.Result + (picture.IsCurrent ? " current" : string.Empty);
            }

            var labels = sceneObject.GetComponentsInChildren<Label>();
            return labels.Count == 0 ? null : string.Join(" | ", labels.Select(l => l.Text));
        }
    }
}
