namespace Murvellon.Bench.BareWindow
{
    /// <summary>What the realistic frame holds, drawn the same way by the bare loop and by the engine.</summary>
    internal static class RealisticScreen
    {
        public const int Columns = 20;
        public const int Rows = 15;
        public const int Cell = 24;
        public const int ListRows = 30;
        public const int RowHeight = 48;
        public const int Buttons = 10;
        public const float TextSize = 22f;
        public const string Title = "Zażółć gęślą jaźń";

        public static string RowText(int i) => $"Lekcja {i}: pętle i żółwie kroki";

        /// <summary>A 32 × 32 checker tile, RGBA rows from the top.</summary>
        public static byte[] TilePixels()
        {
            var pixels = new byte[32 * 32 * 4];
            for (var y = 0; y < 32; y++)
            {
                for (var x = 0; x < 32; x++)
                {
                    var i = (y * 32 + x) * 4;
                    var light = ((x / 8) + (y / 8)) % 2 == 0;
                    pixels[i] = light ? (byte)120 : (byte)60;
                    pixels[i + 1] = light ? (byte)200 : (byte)140;
                    pixels[i + 2] = 90;
                    pixels[i + 3] = 255;
                }
            }

            return pixels;
        }
    }
}
