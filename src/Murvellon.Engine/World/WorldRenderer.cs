using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// Draws the world under the interface: the first enabled camera's background, then every enabled drawable
    /// (sprites, particle bursts) in rising sorting order.
    /// </summary>
    public sealed class WorldRenderer
    {
        /// <summary>The draw layer of the world: under the interface canvases (layer 0).</summary>
        public const int DrawLayer = -100;

        private readonly List<WorldCamera> cameras = new();
        private readonly List<IWorldDrawable> drawables = new();
        private readonly List<IWorldDrawable> drawOrder = new();

        private WorldRenderer(EngineHost host)
        {
            host.AddDrawLayer(DrawLayer, Draw);
        }

        /// <summary>The camera the world is seen through; null when no camera is enabled.</summary>
        public WorldCamera? Camera => cameras.Count > 0 ? cameras[0] : null;

        /// <summary>
        /// The enabled drawables in the order enabled; they are drawn in rising sorting order, equal orders in this
        /// order.
        /// </summary>
        public IReadOnlyList<IWorldDrawable> Drawables => drawables;

        /// <summary>The world renderer of an engine, made and hooked into its drawing on first use.</summary>
        public static WorldRenderer Of(EngineHost host) => host.GetOrAddService(created => new WorldRenderer(created));

        internal void Add(WorldCamera camera)
        {
            if (!cameras.Contains(camera))
            {
                cameras.Add(camera);
            }
        }

        internal void Remove(WorldCamera camera) => cameras.Remove(camera);

        internal void Add(IWorldDrawable drawable)
        {
            if (!drawables.Contains(drawable))
            {
                drawables.Add(drawable);
            }
        }

        internal void Remove(IWorldDrawable drawable) => drawables.Remove(drawable);

        private void Draw(IGraphics graphics)
        {
            if (Camera is not { } camera)
            {
                return;
            }

            if (camera.Background is { } background)
            {
                graphics.FillRect(new Rect(0f, 0f, camera.Host.Backend.ScreenWidth, camera.Host.Backend.ScreenHeight), background);
            }

            // A stable insertion sort into a kept list (no allocation per frame): drawables of one order keep the
            // order in which they were enabled. A drawable may disable others while drawing, so the copy is drawn.
            drawOrder.Clear();
            foreach (var drawable in drawables)
            {
                var at = drawOrder.Count;
                while (at > 0 && drawOrder[at - 1].SortingOrder > drawable.SortingOrder)
                {
                    at--;
                }

                drawOrder.Insert(at, drawable);
            }

            foreach (var drawable in drawOrder)
            {
                drawable.Draw(graphics, camera);
            }
        }
    }
}
