/*
 * Checks the parts of the world that run at a fixed 60 steps per second, independent of the frame
 * rate: step counts, pointer presses, pausing and collisions, and also the size of the camera's
 * view. The tests set a frame length where it matters, advance whole frames and compare what
 * handlers saw with the physics world's own step count. Time left over between frames carries on
 * to later ones, so a frame may hold no step, one or several.
 */
using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class FixedStepTests
    {
        [Theory]
        [InlineData(1.0 / 60.0)]
        [InlineData(1.0 / 144.0)]
        [InlineData(1.0 / 30.0)]
        [InlineData(0.05)]
        public void Steps_come_sixty_times_a_second_whatever_the_frame_rate(double frameSeconds)
        {
            var world = new WorldFixture();
            world.Backend.FrameSeconds = frameSeconds;
            var counter = world.Object("Counter").AddComponent<StepCounter>();
            var body = world.Object("Rocket").AddComponent<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.Velocity = new Vector2(6f, 0f);

            // Two seconds of frames at each rate: 120, 288, 60 or 40 of them.
            world.Frames((int)Math.Round(2.0 / frameSeconds));

            // Summing fractions of a second can leave the total a hair below two seconds, in which
            // case the last step is still due; so 119 is accepted as well as 120.
            Assert.InRange(counter.Steps, 119, 120);
            Assert.Equal(counter.Steps, world.Physics.StepCount);
            // At 6 units per second a step moves the body 0.1, so 120 steps bring it to 12. Using
            // the counted steps keeps the check exact when there are 119.
            Assert.Equal(counter.Steps * 6f / 60f, body.Position.X, 3);
        }

        [Theory]
        [InlineData(1.0 / 144.0)]
        [InlineData(1.0 / 30.0)]
        public void Each_press_is_seen_by_exactly_one_step(double frameSeconds)
        {
            var world = new WorldFixture();
            world.Backend.FrameSeconds = frameSeconds;
            var counter = world.Object("Counter").AddComponent<StepCounter>();
            // The value is dropped and only the access matters: unlike its neighbours this test
            // adds no body, yet the counter needs a physics world that steps.
            _ = world.Physics;
            world.Frames(3);

            for (var i = 0; i < 5; i++)
            {
                world.Backend.Tap();
                // At 144 frames per second a step comes only every 2.4 frames, so a press must be
                // kept for the next step. At 30 there are two steps in a frame, and only one of
                // them may see it.
                world.Frames(1);
            }

            // Extra frames give the last press a step to land in: even at 144 per second, ten
            // frames hold about four steps.
            world.Frames(10);
            Assert.Equal(5, counter.Presses);
        }

        [Fact]
        public void A_paused_world_stands_still_asks_for_no_frames_and_forgets_the_presses_made_meanwhile()
        {
            var world = new WorldFixture();
            var counter = world.Object("Counter").AddComponent<StepCounter>();
            var body = world.Object("Rocket").AddComponent<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.Velocity = new Vector2(6f, 0f);
            world.Frames(3);
            world.Physics.Paused = true;
            var steps = world.Physics.StepCount;
            var x = body.Position.X;

            // Pressed while no steps run. After the pause the steps resume, but the count must
            // stay 0, so the press is not held over.
            world.Backend.Tap();
            world.Frames(90);

            Assert.Equal(steps, world.Physics.StepCount);
            Assert.Equal(x, body.Position.X);
            // The body still has a velocity, but a paused world does not ask for frames on its
            // account.
            Assert.False(world.Host.NeedsFrame());

            world.Physics.Paused = false;
            world.Frames(3);
            Assert.True(world.Physics.StepCount > steps);
            Assert.Equal(0, counter.Presses);
        }

        [Fact]
        public void A_falling_bar_far_faster_than_a_step_still_meets_the_rocket()
        {
            var world = new WorldFixture();
            var rocket = world.Object("Player", 0f, -4f);
            rocket.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            rocket.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.2f);
            var log = rocket.AddComponent<ContactLog>();
            var bar = world.Object("Bar", 0f, 8f);
            var barBody = bar.AddComponent<PhysicsBody>();
            barBody.Kind = BodyKind.Kinematic;
            // One step moves the bar 3000 / 60 = 50 units, from 8 to -42, far past the rocket at
            // -4. Comparing only the positions after each step would miss the contact, so the
            // whole path has to be tested.
            barBody.Velocity = new Vector2(0f, -3000f);
            bar.AddComponent<BoxCollider>().Size = new Vector2(4f, 0.5f);

            world.Frames(2);

            Assert.Equal(["collision Bar"], log.Events);
        }

        [Fact]
        public void Layers_told_apart_never_meet_and_the_rest_still_do()
        {
            var world = new WorldFixture();
            const int Decoration = 8;
            // Separates this pair of layers only; two colliders that are both on Decoration can
            // still meet.
            world.Physics.IgnoreLayerCollision(Decoration, 0);
            var rocket = world.Object("Player");
            rocket.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            rocket.AddComponent<BoxCollider>();
            var rocketLog = rocket.AddComponent<ContactLog>();
            var sink = world.Object("Sink");
            // The sink has a collider but no body. All three objects are created without a
            // position, so the layers alone decide which of them touch.
            sink.AddComponent<BoxCollider>().Layer = Decoration;
            var sinkLog = sink.AddComponent<ContactLog>();
            var cloud = world.Object("Cloud");
            cloud.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            cloud.AddComponent<BoxCollider>().Layer = Decoration;

            world.Frames(2);

            Assert.Empty(rocketLog.Events);
            Assert.Equal(["collision Cloud"], sinkLog.Events);
        }

        /// <summary>
        /// Half the width is the size times width / height. At 600 by 1280 a size of 7 gives 3.28,
        /// below the minimum of 3.9375, so the view grows to 3.9375 * 1280 / 600 = 8.4. The other
        /// two screens are wide enough and keep 7.
        /// </summary>
        [Theory]
        [InlineData(720, 1280, 7f, 3.9375f)]
        [InlineData(1600, 900, 7f, 12.4444f)]
        [InlineData(600, 1280, 8.4f, 3.9375f)]
        public void A_camera_with_a_least_half_width_keeps_the_field_whole(int width, int height, float viewSize, float halfWidth)
        {
            var world = new WorldFixture(width, height);
            var camera = world.Object("Camera").AddComponent<WorldCamera>();
            camera.Size = 7f;
            camera.MinHalfWidth = 3.9375f;

            Assert.Equal(viewSize, camera.ViewSize, 3);
            Assert.Equal(halfWidth, camera.HalfWidth, 3);
            Assert.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(Vector2.Zero));
        }

        /// <summary>
        /// Counts steps, and separately the steps that saw the pointer go down. A press seen by two
        /// steps would count twice, which is what makes the total a test for exactly one.
        /// </summary>
        private sealed class StepCounter : Component, IFixedStepHandler
        {
            public int Steps { get; private set; }

            public int Presses { get; private set; }

            public void OnFixedStep()
            {
                Steps++;
                if (PhysicsWorld.Of(Host).PointerWentDown)
                {
                    Presses++;
                }
            }
        }
    }
}
