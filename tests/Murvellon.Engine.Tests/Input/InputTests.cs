/*
 * Feeds keys, window sizes and close requests to a headless backend and checks what the engine
 * reports. Key and size changes are read after a Step has run a frame, while a request to stop
 * shows at once.
 */
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;

namespace Murvellon.Engine.Tests.Input
{
    public sealed class InputTests
    {
        private readonly HeadlessGame game = new(720, 1280);

        [Theory]
        [InlineData(Key.Escape)]
        [InlineData(Key.Backspace)]
        public void The_back_key_is_pressed_in_the_frame_it_goes_down_and_held_until_released(Key key)
        {
            game.Backend.PressKey(key);
            game.Step();
            // Both values are copied after each frame, because BackPressed is true only in the
            // first one: (true, true), then (false, true) while the key stays down.
            var pressed = (game.Host.Input.BackPressed, game.Host.Input.IsBackHeld);
            game.Step();
            var held = (game.Host.Input.BackPressed, game.Host.Input.IsBackHeld);
            game.Backend.ReleaseKey(key);
            game.Step();

            Assert.Equal((true, true), pressed);
            Assert.Equal((false, true), held);
            Assert.False(game.Host.Input.IsBackHeld);
        }

        [Fact]
        public void The_screen_and_its_safe_area_follow_the_window_on_a_desktop()
        {
            game.Step();
            Assert.Equal((720, 1280), (game.Host.Input.ScreenWidth, game.Host.Input.ScreenHeight));
            Assert.Equal(new Rect(0, 0, 720, 1280), game.Host.Input.SafeArea);

            game.Backend.Resize(1600, 900);
            game.Step();

            Assert.Equal(new Rect(0, 0, 1600, 900), game.Host.Input.SafeArea);
        }

        [Fact]
        public void Quitting_or_closing_the_window_asks_the_engine_to_stop()
        {
            Assert.False(game.Host.QuitRequested);
            game.Host.Quit();
            Assert.True(game.Host.QuitRequested);

            // A second game is needed because the first host already reports a quit, which would
            // hide whether closing the window asks for one.
            var closed = new HeadlessGame();
            closed.Backend.RequestClose();
            Assert.True(closed.Host.QuitRequested);
        }
    }
}
