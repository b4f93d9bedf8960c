namespace Murvellon.DataModels.Code.CodeInputOutput
{
    using Murvellon.DataModels.Code;
    using Murvellon.Tools;

    /// <summary>
    /// The picture as programs see it: (x, y) from 1, x from the left and y from the bottom, colours
    /// on the 0..10 channel scale. Tells its listeners which pixels were just read or are about to be
    /// written, so that the board can redraw them.
    /// </summary>
    public sealed class IOImage
    {
        /// <summary>
        /// The widest and tallest picture an exercise may load, in cells. The board makes objects for every
        /// cell, so a picture far beyond this would freeze the game; every shipped exercise is at most 8 wide.
        /// </summary>
        public const int MaxSide = 64;

        /// <summary>
        /// The longest picture text accepted, in characters, checked before anything is decoded: a whole
        /// <see cref="MaxSide"/> x <see cref="MaxSide"/> picture is under 22,000, so this leaves room for
        /// trailing bytes and line breaks while refusing a picture text of megabytes at once.
        /// </summary>
        public const int MaxBase64Length = 256 * 1024;

        private WriteableBitmap bitmap;
        private int width;
        private int height;
        private bool imageIsReseted;
        private bool invokeEvents = true;
        private byte[]? byteArray;

        /// <summary>
        /// A picture of <paramref name="width"/> by <paramref name="height"/> pixels whose records are all zero (alpha
        /// 0, black) until a picture is loaded.
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">A negative size.</exception>
        public IOImage(int width, int height)
        {
            this.width = width;
            this.height = height;
            bitmap = new WriteableBitmap(width, height);
            ResetImage();
        }

        /// <summary>A listener of the picture's notices: the rectangle just read or about to be written.</summary>
        public delegate void RectWasModified(ModificationRectangle rectangle);

        /// <summary>
        /// Tells its listeners each rectangle read or just written, while <see cref="InvokeEvents"/> is true.
        /// </summary>
        public event RectWasModified? rectModificationEvent;

        /// <summary>The pixel store, 0-based, row 0 at the top.</summary>
        /// <exception cref="ArgumentNullException">Set to null.</exception>
        public WriteableBitmap BitmapIO
        {
            get => bitmap;
            set => bitmap = value ?? throw new ArgumentNullException(nameof(value));
        }

        /// <summary>Master switch of <see cref="rectModificationEvent"/>.</summary>
        public bool InvokeEvents
        {
            get => invokeEvents;
            set => invokeEvents = value;
        }

        /// <summary>True while the pixels are known to equal the loaded picture.</summary>
        public bool ImageIsReseted => imageIsReseted;

        /// <summary>The width in pixels.</summary>
        public int GetWidth() => width;

        /// <summary>The height in pixels.</summary>
        public int GetHeight() => height;

        /// <summary>A new colour value; positions outside the picture read as black and notify nothing.</summary>
        public Value GetPixelColor(int x, int y)
        {
            var color = ReadPixel(x, y);
            return new Value(color.R, color.G, color.B);
        }

        /// <summary>
        /// The tile index (<see cref="Murvellon.BlocksManager.BlocksManager.TileIndexFromColor"/>) of the pixel at (x, y),
        /// read without any notice and without making a value: what a board or a thumbnail shows there. Positions
        /// outside the picture read as black, as <see cref="GetPixelColor"/> does.
        /// </summary>
        public int TileIndexAt(int x, int y) => Murvellon.BlocksManager.BlocksManager.TileIndexOfPixel(
            Contains(x, y) ? bitmap.GetPixel(x - 1, height - y) : default);

        /// <summary>Writes a pixel (outside positions are skipped) and notifies it; always clears <see cref="ImageIsReseted"/>.</summary>
        public void PutPixel(int x, int y, Value v)
        {
            ArgumentNullException.ThrowIfNull(v);
            WritePixel(x, y, v.R, v.G, v.B);
        }

        /// <summary>
        /// Paints the rectangle between two corners given in any order, clipped to the picture, then
        /// sends one notification for the clipped area.
        /// </summary>
        public void PutRectangleInColor(int x1, int y1, int x2, int y2, Value color)
        {
            ArgumentNullException.ThrowIfNull(color);
            FillRectangle(x1, y1, x2, y2, color.R, color.G, color.B);
        }

        /// <summary>
        /// Counts the positions of the rectangle whose colour equals <paramref name="color"/>, after one
        /// read notification for the part on the picture (none when it misses the picture). Positions
        /// outside the picture read as black, so counting black counts them too, also for a rectangle
        /// wholly outside.
        /// </summary>
        public int GetNumberOfColorsInRectangle(int x1, int y1, int x2, int y2, Value color)
        {
            ArgumentNullException.ThrowIfNull(color);
            return CountColor(x1, y1, x2, y2, RunValue.From(color));
        }

        /// <summary>
        /// While true, no rectangle is told to the listeners whatever <see cref="InvokeEvents"/> says;
        /// the runner sets it while it replays a run to another step.
        /// </summary>
        internal bool Muted { get; set; }

        /// <summary>
        /// Told every area that is written (0-based left column and bottom row, width, height), before
        /// it is written and whatever the notification switches say. The mistake finder listens here.
        /// </summary>
        internal Action<int, int, int, int>? WriteObserver { get; set; }

        /// <summary><see cref="GetPixelColor"/> without making a value: the colour of the pixel, black outside.</summary>
        internal RunValue ReadPixel(int x, int y)
        {
            ReadPixel(x, y, out var r, out var g, out var b);
            return RunValue.OfColor(r, g, b);
        }

        /// <summary><see cref="ReadPixel(int, int)"/> giving the channels only.</summary>
        internal void ReadPixel(int x, int y, out int r, out int g, out int b)
        {
            if (!Contains(x, y))
            {
                r = g = b = 0;
                return;
            }

            Notify(false, 1, 1, x - 1, y - 1);
            var pixel = bitmap.GetPixel(x - 1, height - y);
            r = ColorTransorm.LevelOf(pixel.R);
            g = ColorTransorm.LevelOf(pixel.G);
            b = ColorTransorm.LevelOf(pixel.B);
        }

        /// <summary><see cref="PutPixel"/> with the channels of the value to write.</summary>
        internal void WritePixel(int x, int y, int r, int g, int b)
        {
            imageIsReseted = false;
            if (!Contains(x, y))
            {
                return;
            }

            WriteObserver?.Invoke(x - 1, y - 1, 1, 1);
            bitmap.SetPixel(x - 1, height - y, ColorTransorm.ColorOf(r, g, b));
            Notify(true, 1, 1, x - 1, y - 1);
        }

        /// <summary><see cref="PutRectangleInColor"/> with the channels of the colour to paint with.</summary>
        internal void FillRectangle(int x1, int y1, int x2, int y2, int r, int g, int b)
        {
            if (!Clip(x1, y1, x2, y2, out var left, out var right, out var bottom, out var top))
            {
                return;
            }

            WriteObserver?.Invoke(left - 1, bottom - 1, right - left + 1, top - bottom + 1);
            var notify = invokeEvents;
            invokeEvents = false;
            var pixel = ColorTransorm.ColorOf(r, g, b);
            imageIsReseted = false;

            // Positions outside the picture are skipped, so only the clipped range is visited.
            for (var i = left; i <= right; i++)
            {
                for (var j = bottom; j <= top; j++)
                {
                    bitmap.SetPixel(i - 1, height - j, pixel);
                }
            }

            // The area is told once its pixels hold the new colour (as a single pixel is), so that a listener can
            // redraw just that area.
            invokeEvents = notify;
            Notify(true, right - left + 1, top - bottom + 1, left - 1, bottom - 1);
            invokeEvents = true;
        }

        /// <summary><see cref="GetNumberOfColorsInRectangle"/> for a colour in the struct form.</summary>
        internal int CountColor(int x1, int y1, int x2, int y2, in RunValue color)
        {
            // A rectangle that misses the picture altogether counts nothing, also for black.
            if (!Clip(x1, y1, x2, y2, out var left, out var right, out var bottom, out var top))
            {
                return 0;
            }

            Notify(false, right - left + 1, top - bottom + 1, left - 1, bottom - 1);
            invokeEvents = false;
            long count = 0;
            for (var i = left; i <= right; i++)
            {
                for (var j = bottom; j <= top; j++)
                {
                    var pixel = bitmap.GetPixel(i - 1, height - j);
                    if (color.IsEqual(RunValue.OfColor(ColorTransorm.LevelOf(pixel.R), ColorTransorm.LevelOf(pixel.G), ColorTransorm.LevelOf(pixel.B))))
                    {
                        count++;
                    }
                }
            }

            invokeEvents = true;

            // Positions of the unclipped range that lie outside the picture read as black; they are
            // counted arithmetically so that a huge rectangle does not walk millions of empty cells,
            // and a count beyond the 32-bit range is reported as the largest count, never wrapped.
            Int128 all = count;
            if (color.IsEqual(RunValue.OfColor(0, 0, 0)))
            {
                var inside = ((Int128)right - left + 1) * ((Int128)top - bottom + 1);
                var whole = ((Int128)Math.Max(x1, x2) - Math.Min(x1, x2) + 1) * ((Int128)Math.Max(y1, y2) - Math.Min(y1, y2) + 1);
                all += whole - inside;
            }

            return all > int.MaxValue ? int.MaxValue : (int)all;
        }

        /// <summary>
        /// Tells the listeners that any pixel may have changed: one write notification covering the
        /// whole picture (when notifications are on). The runner sends it after bringing a run to
        /// another step, so that a board redraws the picture of that step.
        /// </summary>
        public void NotifyWholePicture()
        {
            if (width > 0 && height > 0)
            {
                Notify(true, width, height, 0, 0);
            }
        }

        /// <summary>Records that the pixels were changed behind the picture's back (a finished goal put in place), so that <see cref="ResetImage"/> restores the loaded picture.</summary>
        internal void MarkDrawn() => imageIsReseted = false;

        /// <summary>Restores the loaded picture once after drawing; without a loaded picture the drawn pixels stay.</summary>
        public void ResetImage()
        {
            if (imageIsReseted)
            {
                return;
            }

            imageIsReseted = true;
            if (byteArray != null)
            {
                bitmap.FromByteArray(byteArray);
            }
        }

        /// <summary>
        /// Loads a picture from the Base64 input form, without notifications. On failure the picture
        /// keeps its new size and notifications stay off.
        /// </summary>
        /// <exception cref="FormatException">
        /// The text is not Base64, is longer than <see cref="MaxBase64Length"/>, or the size is negative or
        /// beyond <see cref="MaxSide"/>; the last two are refused before anything changes.
        /// </exception>
        /// <exception cref="IndexOutOfRangeException">The text holds fewer bytes than the size needs.</exception>
        public void LoadFromBase64(string? base64, int width, int height)
        {
            CheckSize(width, height, base64);
            this.width = width;
            this.height = height;
            imageIsReseted = true;
            invokeEvents = false;
            bitmap = new WriteableBitmap(width, height);

            // A failed load must not leave the previous picture's bytes behind for ResetImage.
            byteArray = null;
            if (base64 == null)
            {
                throw new FormatException("The exercise has no picture text to load.");
            }

            byteArray = Convert.FromBase64String(base64);
            bitmap.FromByteArray(byteArray);
            var needed = 4L * width * height;
            if (byteArray.Length > needed)
            {
                LogExtraData(base64, byteArray.Length, needed, width, height);
            }

            invokeEvents = true;
        }

        /// <summary>
        /// Says once a run per picture text that it holds more bytes than its size needs: the rest is not shown, and a
        /// picture drawn at another size than meant is most likely the cause of an exercise that looks wrong.
        /// </summary>
        private static void LogExtraData(string base64, long length, long needed, int width, int height)
        {
            // Each picture text is logged once per game (at most 256 of them).
            var logged = GameContext.Current.Service<ExtraDataLogged>().Texts;
            lock (logged)
            {
                if (logged.Count >= 256 || !logged.Add(base64))
                {
                    return;
                }
            }

            Murvellon.Platform.Device.Log.Warning(
                $"A picture of {width} x {height} cells needs {needed} bytes, but its text holds {length}; the {length - needed} bytes beyond are ignored.");
        }

        /// <summary>The picture texts whose bytes beyond the picture's size the game has logged.</summary>
        private sealed class ExtraDataLogged
        {
            public HashSet<string> Texts { get; } = new(StringComparer.Ordinal);
        }

        /// <summary>Refuses a picture the game cannot show before anything is decoded or allocated.</summary>
        private static void CheckSize(int width, int height, string? base64)
        {
            if (width < 0 || height < 0 || width > MaxSide || height > MaxSide)
            {
                throw new FormatException(
                    $"The picture is {width} x {height} cells; a picture may be at most {MaxSide} x {MaxSide} cells.");
            }

            if (base64 != null && base64.Length > MaxBase64Length)
            {
                throw new FormatException(
                    $"The picture text is {base64.Length} characters long; at most {MaxBase64Length} are accepted for a picture of at most {MaxSide} x {MaxSide} cells.");
            }
        }

        /// <summary>The output form (Base64 of <see cref="WriteableBitmap.ToByteArray"/>), used to compare pictures.</summary>
        public string ConvertToBase64() => Convert.ToBase64String(bitmap.ToByteArray());

        private bool Contains(int x, int y) => y >= 1 && y <= height && x >= 1 && x <= width;

        private bool Clip(int x1, int y1, int x2, int y2, out int left, out int right, out int bottom, out int top)
        {
            left = Math.Max(1, Math.Min(x1, x2));
            right = Math.Min(width, Math.Max(x1, x2));
            bottom = Math.Max(1, Math.Min(y1, y2));
            top = Math.Min(height, Math.Max(y1, y2));
            return right >= left && top >= bottom;
        }

        private void Notify(bool isWriting, int rectangleWidth, int rectangleHeight, int xLeft, int yBotton)
        {
            if (invokeEvents && !Muted && rectModificationEvent != null)
            {
                rectModificationEvent(new ModificationRectangle(isWriting, rectangleWidth, rectangleHeight, xLeft, yBotton));
            }
        }

        /// <summary>One notification: the pixels just read, or about to be written, in 0-based columns and rows from the bottom.</summary>
        public sealed class ModificationRectangle
        {
            private readonly bool isWriting;
            private readonly int width;
            private readonly int height;
            private readonly int xLeft;
            private readonly int yBotton;

            /// <summary>
            /// A notice of the rectangle <paramref name="width"/> by <paramref name="height"/> whose lower-left pixel
            /// is at 0-based column <paramref name="xLeft"/> and 0-based row <paramref name="yBotton"/> counted from
            /// the bottom.
            /// </summary>
            public ModificationRectangle(bool isWriting, int width, int height, int xLeft, int yBotton)
            {
                this.isWriting = isWriting;
                this.width = width;
                this.height = height;
                this.xLeft = xLeft;
                this.yBotton = yBotton;
            }

            /// <summary>True for a write (a pixel or a rectangle painted), false for a read.</summary>
            public bool IsWriting => isWriting;

            /// <summary>The number of columns covered.</summary>
            public int Width => width;

            /// <summary>The number of rows covered.</summary>
            public int Height => height;

            /// <summary>The 0-based column of the left edge: x − 1.</summary>
            public int XLeft => xLeft;

            /// <summary>The 0-based row of the lower edge, counted from the bottom: y − 1.</summary>
            public int YBotton => yBotton;
        }
    }
}
