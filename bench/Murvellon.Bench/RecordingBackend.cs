/*
 * Wraps a backend so that the drawing calls of chosen frames can be captured and made again later.
 * The engine draws through Graphics, which returns the recording wrapper; each drawing call is
 * stored as a delegate while recording is on, and is carried out on the real graphics either way.
 * A replay walks Commands and passes each one the graphics to draw on, normally Inner. Frame
 * starts and ends are not commands, so the replaying loop has to call BeginFrame and EndFrame
 * itself.
 */
using System.Numerics;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;

namespace Murvellon.Bench
{
    /// <summary>
    /// The game's backend with its drawing recorded on request: while <see cref="Recording"/> is set, every drawing call
    /// of a frame is kept as a command, so that a bare loop can make exactly the same calls on the same window and
    /// textures without the engine (no scene, no layout, no updates). Everything else passes straight through.
    /// </summary>
    internal sealed class RecordingBackend(IBackend inner) : IBackend
    {
        /// <summary>
        /// The inner Graphics is taken once, at construction, so the wrapped backend has to keep
        /// the same graphics object for as long as it is used.
        /// </summary>
        private readonly RecordingGraphics graphics = new(inner.Graphics);

        /// <summary>The commands of the frames drawn while recording.</summary>
        public List<Action<IGraphics>> Commands => graphics.Commands;

        /// <summary>Whether drawing calls are kept.</summary>
        public bool Recording
        {
            get => graphics.Recording;
            set => graphics.Recording = value;
        }

        /// <summary>The backend's own drawing, for replaying.</summary>
        public IGraphics Inner => inner.Graphics;

        public bool CloseRequested => inner.CloseRequested;

        public int ScreenWidth => inner.ScreenWidth;

        public int ScreenHeight => inner.ScreenHeight;

        public Rect SafeArea => inner.SafeArea;

        public string Platform => inner.Platform;

        /// <summary>
        /// Hands out the wrapper, not the inner graphics. Replaying onto it while Recording is set
        /// would add to the list being walked.
        /// </summary>
        public IGraphics Graphics => graphics;

        public bool LoadsSystemFonts => inner.LoadsSystemFonts;

        public double ClockSeconds => inner.ClockSeconds;

        public void Open(WindowOptions options) => inner.Open(options);

        public double NextFrameSeconds() => inner.NextFrameSeconds();

        public InputSnapshot ReadInput() => inner.ReadInput();

        public void BeginFrame() => inner.BeginFrame();

        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

        public void EndFrame() => inner.EndFrame();

        public bool WaitForEvents(double seconds) => inner.WaitForEvents(seconds);

        public void Wake() => inner.Wake();

        /// <summary>
        /// Disposing the wrapper disposes the wrapped backend, so the two share one lifetime.
        /// </summary>
        public void Dispose() => inner.Dispose();

        private sealed class RecordingGraphics(IGraphics inner) : IGraphics
        {
            /// <summary>
            /// Commands stay in drawing order and pile up over frames: switching Recording off and
            /// on again appends to what is there, so the caller clears the list for a fresh
            /// capture.
            /// </summary>
            public List<Action<IGraphics>> Commands { get; } = [];

            public bool Recording { get; set; }

            public Font DefaultFont => inner.DefaultFont;

            public void Clear(Color color)
            {
                // The target is the delegate's parameter, not the captured inner, so the same
                // command can draw on whichever IGraphics the replay supplies.
                Keep(g => g.Clear(color));
                inner.Clear(color);
            }

            public void FillRect(Rect rect, Color color, float cornerRadius = 0)
            {
                Keep(g => g.FillRect(rect, color, cornerRadius));
                inner.FillRect(rect, color, cornerRadius);
            }

            public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0)
            {
                Keep(g => g.DrawRectOutline(rect, color, thickness, cornerRadius));
                inner.DrawRectOutline(rect, color, thickness, cornerRadius);
            }

            public void FillCircle(Vector2 center, float radius, Color color)
            {
                Keep(g => g.FillCircle(center, radius, color));
                inner.FillCircle(center, radius, color);
            }

            public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0)
            {
                // The command keeps the texture argument, not a copy of its pixels, so the texture
                // has to stay loaded until the last replay. The font in DrawText is held in the
                // same way.
                Keep(g => g.DrawTexture(texture, source, destination, tint, rotationDegrees));
                inner.DrawTexture(texture, source, destination, tint, rotationDegrees);
            }

            public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
            {
                Keep(g => g.DrawText(font, text, topLeft, size, color));
                inner.DrawText(font, text, topLeft, size, color);
            }

            /// <summary>
            /// Not kept, because it draws nothing and its result is already part of the positions
            /// and sizes in the recorded calls.
            /// </summary>
            public Vector2 MeasureText(Font font, string text, float size) => inner.MeasureText(font, text, size);

            public void PushClip(Rect rect)
            {
                // Pushes and pops are separate commands, so Recording should change between
                // frames; switched inside a clip, it would leave a push without its pop, or the
                // reverse.
                Keep(g => g.PushClip(rect));
                inner.PushClip(rect);
            }

            public void PopClip()
            {
                Keep(g => g.PopClip());
                inner.PopClip();
            }

            /// <summary>
            /// Loading, creating and unloading are passed on but not kept, so a replay uses the
            /// fonts and textures that already exist and does not create them again for each frame.
            /// </summary>
            public Font? LoadFont(string path, string characters) => inner.LoadFont(path, characters);

            public void PrepareFont(string path, string characters) => inner.PrepareFont(path, characters);

            public Texture? LoadTexture(string path) => inner.LoadTexture(path);

            public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => inner.CreateTexture(width, height, rgba, name);

            public void Unload(Texture texture) => inner.Unload(texture);

            public void Unload(Font font) => inner.Unload(font);

            /// <summary>
            /// Called before the inner call in each drawing method. The flag is read on each call,
            /// so a change takes effect from the next drawing call.
            /// </summary>
            private void Keep(Action<IGraphics> command)
            {
                if (Recording)
                {
                    Commands.Add(command);
                }
            }
        }
    }
}
