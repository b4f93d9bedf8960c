using System.Numerics;
using Murvellon.Engine.Backends.Raylib;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>How the presses and releases heard from the window are handed to the frames.</summary>
    public sealed class PointerButtonQueueTests
    {
        private static readonly Vector2 A = new(10f, 20f);
        private static readonly Vector2 B = new(30f, 40f);

        // The changes heard between two frames ("v" a press, "^" a release) and what each following frame sees: the
        // button up ("U") or down ("D") after it, and the changes it takes.
        public static TheoryData<string, string> Frames => new()
        {
            { "v^", "Uv^" },
            { "v", "Dv" },
            { "v^v^", "Uv^ Uv^" },
            { "v^v", "Uv^ Dv" },
            { "vv^", "Uv^" },
            { "", "U" },
        };

        [Theory]
        [MemberData(nameof(Frames))]
        public void A_frame_takes_one_click_and_leaves_what_follows_for_the_next(string changes, string frames)
        {
            var queue = new PointerButtonQueue();
            foreach (var change in changes)
            {
                queue.Add(change == 'v', A);
            }

            var seen = frames.Split(' ').Select(_ =>
            {
                var (down, wentDown, wentUp, _) = queue.TakeFrame();
                return (down ? "D" : "U") + (wentDown ? "v" : string.Empty) + (wentUp ? "^" : string.Empty);
            });

            Assert.Equal(frames, string.Join(" ", seen));
            Assert.False(queue.HasPending);
        }

        [Fact]
        public void A_release_and_the_press_after_it_come_in_two_frames_each_at_its_own_place()
        {
            var queue = new PointerButtonQueue();
            queue.Add(true, A);
            queue.TakeFrame();

            queue.Add(false, A);
            queue.Add(true, B);

            Assert.Equal((false, false, true, (Vector2?)A), queue.TakeFrame());
            Assert.True(queue.HasPending);
            Assert.Equal((true, true, false, (Vector2?)B), queue.TakeFrame());
            Assert.Equal((true, false, false, (Vector2?)null), queue.TakeFrame());
        }
    }
}
