/*
 * Checks what the world camera, sprites and particle bursts put on the screen. Each test builds a
 * small scene in a fixture, and most then run frames and read the draw commands that the headless
 * backend recorded. Expected pixels come from the camera: window height divided by twice its size
 * gives the pixels per unit, and the camera's own position lands in the middle of the window.
 * Screen y grows upwards here, as world y does.
 */
using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class WorldRenderingTests
    {
        /// <summary>
        /// In the first row 1280 / (2 × 5) = 128 pixels per unit, and half the width is 360 / 128 =
        /// 2.8125 units. Only the height sets the scale; a wider window shows more at the sides, as
        /// in the second row with 800 / 90 = 8.8889.
        /// </summary>
        [Theory]
        [InlineData(720, 1280, 5f, 128f, 2.8125f)]
        [InlineData(1600, 900, 5f, 90f, 8.8889f)]
        [InlineData(720, 1280, 8f, 80f, 4.5f)]
        public void The_camera_shows_size_units_above_its_centre_and_the_window_aspect_to_the_sides(
            int width, int height, float size, float pixelsPerUnit, float halfWidth)
        {
            var world = new WorldFixture(width, height);
            var camera = world.Object("Main Camera").AddComponent<WorldCamera>();
            camera.Size = size;

            Assert.Equal(pixelsPerUnit, camera.PixelsPerUnit, 3);
            Assert.Equal(halfWidth, camera.HalfWidth, 3);
            Assert.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(Vector2.Zero));
            Assert.Equal(new Vector2(width / 2f, height), camera.WorldToScreen(new Vector2(0f, size)));
            // Screen zero is the lower left corner of the view. The comparer allows for rounding
            // in the division.
            Assert.Equal(new Vector2(-halfWidth, -size), camera.ScreenToWorld(Vector2.Zero), new Vector2Comparer(3));
        }

        [Fact]
        public void The_camera_follows_its_object_and_the_window_size()
        {
            var world = new WorldFixture();
            var cameraObject = world.Object("Main Camera", 1f, 2f);
            var camera = cameraObject.AddComponent<WorldCamera>();
            // Resized after the camera was made, so the scale must come from the new height: 720 /
            // 10 = 72.
            world.Backend.Resize(1280, 720);
            world.Frames(1);

            Assert.Equal(new Vector2(640f, 360f), camera.WorldToScreen(new Vector2(1f, 2f)));
            Assert.Equal(72f, camera.PixelsPerUnit);
        }

        [Fact]
        public void Sprites_are_drawn_in_sorting_order_where_the_camera_sees_them_turned_and_scaled_with_their_object()
        {
            var world = new WorldFixture();
            var camera = world.Object("Main Camera").AddComponent<WorldCamera>();
            camera.Background = Color.Black;
            var texture = new Texture(7, 64, 32, "rocket");
            var rocket = world.Object("Player", 1f, -2f);
            rocket.Transform.LocalRotation = 30f;
            rocket.Transform.LocalScale = new Vector2(2f, 2f);
            var sprite = rocket.AddComponent<WorldSprite>();
            // 64 × 32 pixels at 64 pixels per unit make 1 × 0.5 units, which the object's scale of
            // 2 doubles to 2 × 1.
            sprite.Sprite = new Sprite(texture, pixelsPerUnit: 64f);
            sprite.SortingOrder = 5;
            // Made after the rocket but left at the default sorting order, so it is drawn first
            // only if sorting order beats order of creation.
            var cloud = world.Object("Cloud", 0f, 0f).AddComponent<WorldSprite>();
            cloud.Size = new Vector2(1f, 0.5f);
            cloud.Color = Color.White;

            world.Frames(1);

            var commands = world.Backend.Graphics.Commands;
            // The background is the first rectangle of the frame and the cloud, a sprite without a
            // texture, the last.
            var background = commands.OfType<RectCommand>().First();
            Assert.Equal(Color.Black, background.Color);
            var cloudRect = commands.OfType<RectCommand>().Last();
            Assert.Equal(new Rect(296f, 608f, 128f, 64f), cloudRect.Rect);
            var drawn = Assert.Single(commands.OfType<TextureCommand>());
            // The centre is (360 + 128, 640 - 256), and half of the 256 × 128 size is taken off to
            // reach the corner. The rectangle is the unturned one; the rotation travels beside it
            // in the command.
            Assert.Equal(new Rect(360f + 128f - 128f, 640f - 256f - 64f, 256f, 128f), drawn.Destination);
            Assert.Equal(30f, drawn.Rotation);
            Assert.True(commands.IndexOf(cloudRect) < commands.IndexOf(drawn));
        }

        [Fact]
        public void A_child_sprite_is_placed_turned_and_scaled_through_its_parent()
        {
            var world = new WorldFixture();
            world.Object("Main Camera").AddComponent<WorldCamera>();
            var parent = world.Object("ObstacleContainer", 1f, 0f);
            parent.Transform.LocalRotation = 90f;
            parent.Transform.LocalScale = new Vector2(0.5f, 0.5f);
            var child = parent.CreateChild("Obstacle");
            // The parent halves (2, 0) to (1, 0), turns it by 90 degrees to (0, 1) and adds its
            // own position, which gives (1, 1) in the world.
            child.Transform.LocalPosition = new Vector2(2f, 0f);
            child.Transform.LocalRotation = 10f;
            var sprite = child.AddComponent<WorldSprite>();
            sprite.Sprite = new Sprite(new Texture(3, 100, 100, "block"), pixelsPerUnit: 100f);

            world.Frames(1);

            var drawn = Assert.Single(world.Backend.Graphics.Commands.OfType<TextureCommand>());
            // Rotations add up, 90 + 10, and the one-unit sprite shrinks to half a unit, or 64
            // pixels.
            Assert.Equal(100f, drawn.Rotation, 3);
            Assert.Equal(new Vector2(360f + 128f, 640f + 128f), drawn.Destination.Center, new Vector2Comparer(2));
            Assert.Equal(new Vector2(64f, 64f), drawn.Destination.Size, new Vector2Comparer(2));
        }

        [Fact]
        public void Without_a_camera_nothing_of_the_world_is_drawn()
        {
            var world = new WorldFixture();
            world.Object("Cloud").AddComponent<WorldSprite>().Size = Vector2.One;

            world.Frames(1);

            // Not even a background rectangle may appear, since the camera is what paints it.
            Assert.DoesNotContain(world.Backend.Graphics.Commands, command => command is RectCommand or TextureCommand);
        }

        [Fact]
        public void A_particle_burst_lives_for_its_lifetime_and_fades_as_it_goes()
        {
            var world = new WorldFixture();
            world.Object("Main Camera").AddComponent<WorldCamera>();
            var burst = world.Object("Sparkles", 1f, 1f).AddComponent<ParticleBurst>();
            burst.Count = 10;
            // Half a second is 30 frames: the burst is still alive after 1 and 21 frames and over
            // after 31.
            burst.Lifetime = 0.5f;
            burst.Color = new Color(1f, 0.6f, 0f);
            burst.Seed = 3;

            world.Frames(1);
            // Copied to a list at once, because the query is lazy and the backend's commands
            // change with the next frames.
            var early = world.Backend.Graphics.Commands.OfType<CircleCommand>().ToList();
            world.Frames(20);
            var later = world.Backend.Graphics.Commands.OfType<CircleCommand>().ToList();
            world.Frames(10);

            Assert.Equal(10, early.Count);
            Assert.Equal(10, later.Count);
            Assert.True(later[0].Color.A < early[0].Color.A);
            Assert.False(burst.IsAlive);
            Assert.Empty(world.Backend.Graphics.Commands.OfType<CircleCommand>());
        }
    }
}
