using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// Rounded rectangles, rounded outlines and circles with smooth edges without multisampling: each corner is a
    /// small white texture whose alpha is the pixel's coverage of the quarter disc (or ring), made once per radius and
    /// thickness and tinted when drawn; the straight parts are plain rectangles that meet the corners without overlap,
    /// so translucent colours blend once everywhere. All rectangles here are Raylib's, with rows from the top.
    /// </summary>
    internal sealed class SmoothShapes
    {
        /// <summary>Corners are made at most this big; bigger ones scale the largest (their edge softens a little).</summary>
        private const int MaxTextureRadius = 128;

        private readonly Dictionary<(int Radius, int Thickness), RlTexture> corners = new();

        /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels (limited to half the shorter side).</summary>
        public void FillRounded(RlRectangle rect, float radius, RlColor color)
        {
            var r = Math.Min(radius, Math.Min(rect.Width, rect.Height) / 2f);
            if (r < 0.5f)
            {
                RL.DrawRectangleRec(rect, color);
                return;
            }

            var corner = Corner(r, 0f);
            DrawCorners(corner, rect, r, color);
            // Middle column full height, then the left and right strips between the corners.
            Fill(rect.X + r, rect.Y, rect.Width - (2 * r), rect.Height, color);
            Fill(rect.X, rect.Y + r, r, rect.Height - (2 * r), color);
            Fill(rect.X + rect.Width - r, rect.Y + r, r, rect.Height - (2 * r), color);
        }

        /// <summary>
        /// An outline <paramref name="thickness"/> pixels wide around the outside of a rectangle with rounded corners
        /// (its inner edge follows the rectangle's corners of <paramref name="radius"/>).
        /// </summary>
        public void OutlineRounded(RlRectangle inner, float radius, float thickness, RlColor color)
        {
            var t = thickness;
            if (t <= 0f)
            {
                return;
            }

            var innerRadius = Math.Min(radius, Math.Min(inner.Width, inner.Height) / 2f);
            var rect = new RlRectangle(inner.X - t, inner.Y - t, inner.Width + (2 * t), inner.Height + (2 * t));
            var r = innerRadius + t;

            var corner = Corner(r, Math.Min(t, r));
            DrawCorners(corner, rect, r, color);
            Fill(rect.X + r, rect.Y, rect.Width - (2 * r), t, color);
            Fill(rect.X + r, rect.Y + rect.Height - t, rect.Width - (2 * r), t, color);
            Fill(rect.X, rect.Y + r, t, rect.Height - (2 * r), color);
            Fill(rect.X + rect.Width - t, rect.Y + r, t, rect.Height - (2 * r), color);
        }

        /// <summary>A filled circle about a centre given with rows from the top.</summary>
        public void FillCircle(Vector2 center, float radius, RlColor color)
        {
            if (radius < 0.5f)
            {
                return;
            }

            var rect = new RlRectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);
            DrawCorners(Corner(radius, 0f), rect, radius, color);
        }

        public void UnloadAll()
        {
            foreach (var texture in corners.Values)
            {
                RL.UnloadTexture(texture);
            }

            corners.Clear();
        }

        /// <summary>
        /// The alpha of one pixel of a quarter disc of radius <paramref name="r"/> centred on the texture's bottom-right
        /// corner (<paramref name="r"/>, <paramref name="r"/>): its covered share, from a 4 x 4 grid of samples; with a
        /// thickness, only the ring of that width inside the edge counts.
        /// </summary>
        internal static float Coverage(int x, int y, float r, float thickness)
        {
            const int grid = 4;
            var inside = 0;
            var inner = thickness > 0f ? r - thickness : -1f;
            for (var sy = 0; sy < grid; sy++)
            {
                for (var sx = 0; sx < grid; sx++)
                {
                    var dx = r - (x + ((sx + 0.5f) / grid));
                    var dy = r - (y + ((sy + 0.5f) / grid));
                    var distance = MathF.Sqrt((dx * dx) + (dy * dy));
                    if (distance <= r && distance >= inner)
                    {
                        inside++;
                    }
                }
            }

            return inside / (float)(grid * grid);
        }

        private static void Fill(float x, float y, float width, float height, RlColor color)
        {
            if (width > 0f && height > 0f)
            {
                RL.DrawRectangleRec(new RlRectangle(x, y, width, height), color);
            }
        }

        /// <summary>Draws the top-left corner texture into the four corners of the rectangle, mirrored for the others.</summary>
        private static void DrawCorners(RlTexture corner, RlRectangle rect, float r, RlColor color)
        {
            var size = corner.Width;
            var right = rect.X + rect.Width - r;
            var bottom = rect.Y + rect.Height - r;
            Draw(corner, new RlRectangle(0, 0, size, size), new RlRectangle(rect.X, rect.Y, r, r), color);
            Draw(corner, new RlRectangle(0, 0, -size, size), new RlRectangle(right, rect.Y, r, r), color);
            Draw(corner, new RlRectangle(0, 0, size, -size), new RlRectangle(rect.X, bottom, r, r), color);
            Draw(corner, new RlRectangle(0, 0, -size, -size), new RlRectangle(right, bottom, r, r), color);
        }

        private static void Draw(RlTexture texture, RlRectangle source, RlRectangle destination, RlColor color) =>
            RL.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, color);

        private RlTexture Corner(float radius, float thickness)
        {
            var r = Math.Clamp((int)MathF.Round(radius), 1, MaxTextureRadius);
            // The ring's thickness is kept in the same proportion when a big corner is drawn from a smaller texture.
            var t = thickness <= 0f ? 0 : Math.Max(1, (int)MathF.Round(thickness * r / Math.Max(radius, 1f)));
            if (corners.TryGetValue((r, t), out var made))
            {
                return made;
            }

            var pixels = new RlColor[r * r];
            for (var y = 0; y < r; y++)
            {
                for (var x = 0; x < r; x++)
                {
                    var alpha = Coverage(x, y, r, t);
                    pixels[(y * r) + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(alpha * 255f));
                }
            }

            var texture = Upload(pixels, r);
            corners[(r, t)] = texture;
            return texture;
        }

        private static unsafe RlTexture Upload(RlColor[] pixels, int size)
        {
            fixed (RlColor* data = pixels)
            {
                var image = new RlImage
                {
                    Data = data,
                    Width = size,
                    Height = size,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                var texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
                RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
                return texture;
            }
        }
    }
}
