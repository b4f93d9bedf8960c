/*
 * Draws the benchmark's scenes with plain Raylib-cs calls, so that they can be timed beside the
 * engine's version in EngineScreen. Open must run first, because Scene uploads textures and needs
 * the window's graphics context. Scene does its loading once and returns an action that draws one
 * frame from the captured font and tile; the caller runs it between BeginDrawing and EndDrawing.
 * Positions are plain pixel sums that match those in EngineScreen, so a change to one layout has
 * to be made in both.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Bench.BareWindow
{
    /// <summary>The bare Raylib-cs loop: the natural limit the engine's window is measured against.</summary>
    internal static unsafe class BareLoop
    {
        public static void Open(bool vsync)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Raylib reads these flags when the window is created, so they must be set before
            // InitWindow.
            RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
            RL.InitWindow(Measure.Width, Measure.Height, "bare");
            RL.SetExitKey(KeyboardKey.Null);
            // A target of 0 lifts the frame cap, so an uncapped run measures drawing and not
            // waiting.
            RL.SetTargetFPS(vsync ? 60 : 0);
        }

        public static Action Scene(string kind, string? fontPath)
        {
            if (kind == "empty")
            {
                return () => RL.ClearBackground(Color.RayWhite);
            }

            var font = LoadFont(fontPath);
            // The blank image gives the texture its size and its four-byte RGBA format;
            // UpdateTexture then reads 32 x 32 x 4 = 4096 bytes from the pinned pixels.
            var image = RL.GenImageColor(32, 32, Color.Blank);
            var tile = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            fixed (byte* pixels = RealisticScreen.TilePixels())
            {
                RL.UpdateTexture(tile, pixels);
            }

            var source = new Rectangle(0, 0, 32, 32);
            return () =>
            {
                var width = RL.GetScreenWidth();
                RL.ClearBackground(new Color(244, 241, 232, 255));
                RL.DrawRectangleRec(new Rectangle(0, 0, width, 60), new Color(59, 170, 92, 255));
                RL.DrawTextEx(font, RealisticScreen.Title, new Vector2(20, 14), 32, 0, Color.White);
                for (var y = 0; y < RealisticScreen.Rows; y++)
                {
                    for (var x = 0; x < RealisticScreen.Columns; x++)
                    {
                        var dest = new Rectangle(10 + x * RealisticScreen.Cell, 70 + y * RealisticScreen.Cell, RealisticScreen.Cell, RealisticScreen.Cell);
                        RL.DrawTexturePro(tile, source, dest, Vector2.Zero, 0, Color.White);
                    }
                }

                for (var i = 0; i < RealisticScreen.Buttons; i++)
                {
                    // Five buttons to a row: i = 7 is column 2, row 1, so x = 210 and y = 500.
                    var button = new Rectangle(10 + (i % 5) * 100, 440 + (i / 5) * 60, 90, 50);
                    RL.DrawRectangleRounded(button, 0.5f, 6, new Color(61, 125, 216, 255));
                    RL.DrawTextEx(font, $"Krok {i}", new Vector2(button.X + 10, button.Y + 14), RealisticScreen.TextSize, 0, Color.White);
                }

                var list = new Rectangle(10, 570, width - 20, 300);
                RL.DrawRectangleRounded(list, 0.05f, 6, Color.White);
                RL.BeginScissorMode((int)list.X, (int)list.Y, (int)list.Width, (int)list.Height);
                for (var i = 0; i < RealisticScreen.ListRows; i++)
                {
                    var row = new Rectangle(list.X + 8, list.Y + 8 + i * RealisticScreen.RowHeight, list.Width - 16, RealisticScreen.RowHeight - 8);
                    // Rows go downwards, so the first one that starts below y = 870 ends the loop;
                    // a row crossing that edge is still drawn and cut by the scissor.
                    if (row.Y > list.Y + list.Height)
                    {
                        break;
                    }

                    RL.DrawRectangleRounded(row, 0.3f, 6, new Color(220, 230, 248, 255));
                    RL.DrawTextEx(font, RealisticScreen.RowText(i), new Vector2(row.X + 12, row.Y + 9), RealisticScreen.TextSize, 0, new Color(43, 45, 66, 255));
                }

                RL.EndScissorMode();
            };
        }

        private static Font LoadFont(string? path)
        {
            var characters = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";
            var codepoints = characters.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            // Only the listed code points get glyphs, so new text with other letters needs them
            // added above.
            var font = string.IsNullOrEmpty(path) ? RL.GetFontDefault() : RL.LoadFontEx(path, 48, codepoints, codepoints.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
    }
}
