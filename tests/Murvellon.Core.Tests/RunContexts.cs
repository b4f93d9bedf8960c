namespace Murvellon.Core.Tests
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Questions;

    /// <summary>Run contexts on plain pictures, for tests that run programs.</summary>
    internal static class RunContexts
    {
        /// <summary>A run context on a picture of the given size, every pixel the given colour (opaque).</summary>
        public static CodeInOut Context(int width, int height, int r = 0, int g = 0, int b = 0)
        {
            var pixel = Murvellon.Tools.ColorTransorm.GetColorFromValue(new Value(r, g, b));
            var bytes = new byte[4 * width * height];
            for (var i = 0; i < bytes.Length; i += 4)
            {
                bytes[i] = pixel.B;
                bytes[i + 1] = pixel.G;
                bytes[i + 2] = pixel.R;
                bytes[i + 3] = pixel.A;
            }

            var context = new CodeInOut();
            context.LoadImage(new Question { ImageInBase64 = Convert.ToBase64String(bytes), ImageWidth = width, ImageHeight = height });
            return context;
        }
    }
}
