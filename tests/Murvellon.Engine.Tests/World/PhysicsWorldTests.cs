/*
 * Checks the physics world through whole frames: how bodies move, when contacts begin and who is
 * told, and what happens when objects are destroyed, disabled or unloaded meanwhile. Most tests
 * place objects with the fixture, give them a body and colliders, run some frames and read the
 * events their ContactLog components recorded. A contact is reported when it begins, not for each
 * frame it lasts, so one entry after many frames is the point of many checks. Vector2Comparer at
 * the end compares positions with a tolerance.
 */
using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class PhysicsWorldTests
    {
        private readonly WorldFixture world = new();

        [Fact]
        public void Bodies_move_by_their_velocity_on_the_frame_clock()
        {
            var rocket = Body(world.Object("Player"), BodyKind.Kinematic, new Vector2(-2f, 0f));
            var falling = Body(world.Object("Stone", 5f, 0f), BodyKind.Dynamic, Vector2.Zero);
            var floating = Body(world.Object("Cloud", 0f, 3f), BodyKind.Dynamic, new Vector2(0f, -1f));
            floating.GravityScale = 0f;

            // Sixty frames are one second, so distances equal velocities. The kinematic rocket
            // ignores gravity, and its Y stays exactly 0.
            world.Frames(60);

            Assert.Equal(-2f, rocket.Position.X, 3);
            Assert.Equal(0f, rocket.Position.Y);
            Assert.Equal(-9.81f, falling.Velocity.Y, 3);
            // Free fall gives -4.905, but stepping by 1/60 gives about -4.99 if velocity is
            // updated before position and -4.82 the other way round; the range allows both.
            Assert.InRange(falling.Position.Y, -5f, -4.8f);
            Assert.Equal(new Vector2(0f, 2f), floating.Position, new Vector2Comparer(3));
        }

        [Fact]
        public void A_long_frame_moves_as_far_as_the_short_frames_it_stands_for()
        {
            // A frame of 0.1 seconds stands for six steps of 1/60, and none may be dropped: ten
            // frames are one second and 3 units.
            world.Backend.FrameSeconds = 0.1;
            var body = Body(world.Object("Player"), BodyKind.Kinematic, new Vector2(3f, 0f));

            world.Frames(10);

            Assert.Equal(3f, body.Position.X, 3);
        }

        [Fact]
        public void A_trigger_contact_begins_once_and_both_objects_are_told()
        {
            var player = world.Object("Player", -2f, 0f);
            Body(player, BodyKind.Kinematic, new Vector2(3f, 0f));
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            var carrot = world.Object("Carrot", 0f, 0f);
            var trigger = carrot.AddComponent<CircleCollider>();
            trigger.IsTrigger = true;
            var carrotLog = carrot.AddComponent<ContactLog>();

            // The player travels 3 units, from -2 to 1, and overlaps the carrot for many frames on
            // the way, yet each side gets one event. The carrot has no body; one on the player is
            // enough.
            world.Frames(60);

            Assert.Equal(["trigger Carrot"], playerLog.Events);
            Assert.Equal(["trigger Player"], carrotLog.Events);
        }

        [Fact]
        public void A_collision_begins_on_both_sides_with_the_normal_and_speed_of_the_meeting()
        {
            var player = world.Object("Player", 0f, 0f);
            Body(player, BodyKind.Kinematic, new Vector2(2f, 0f));
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            var obstacle = world.Object("Obstacle", 2f, 0f);
            Body(obstacle, BodyKind.Kinematic, new Vector2(0f, -1f));
            obstacle.AddComponent<BoxCollider>();
            var obstacleLog = obstacle.AddComponent<ContactLog>();

            world.Frames(40);

            var seen = Assert.Single(playerLog.Collisions);
            Assert.Equal(obstacle, seen.Other);
            // The normal points from the object that is told towards the other one, so the two
            // sides get opposite signs.
            Assert.Equal(Vector2.UnitX, seen.Normal);
            // This is the other's velocity minus one's own: (0, -1) - (2, 0) = (-2, -1).
            Assert.Equal(new Vector2(-2f, -1f), seen.RelativeVelocity);
            var other = Assert.Single(obstacleLog.Collisions);
            Assert.Equal(player, other.Other);
            Assert.Equal(-Vector2.UnitX, other.Normal);
        }

        [Fact]
        public void Still_colliders_do_not_meet_each_other_and_colliders_of_one_body_do_not_meet()
        {
            var wall = world.Object("Wall");
            wall.AddComponent<BoxCollider>();
            var wallLog = wall.AddComponent<ContactLog>();
            // Wall and floor overlap at the origin, but neither has a body, so the pair is left
            // out.
            world.Object("Floor").AddComponent<BoxCollider>();
            var rocket = world.Object("Rocket", 10f, 0f);
            Body(rocket, BodyKind.Kinematic, Vector2.Zero);
            rocket.AddComponent<BoxCollider>();
            var rocketLog = rocket.AddComponent<ContactLog>();
            // The flame has no body of its own and counts as a part of the rocket's, so its
            // overlap with the rocket's box is no contact. The rocket stands 10 units away to keep
            // the wall out of this.
            rocket.CreateChild("Flame").AddComponent<CircleCollider>();

            world.Frames(3);

            Assert.Empty(wallLog.Events);
            Assert.Empty(rocketLog.Events);
        }

        [Fact]
        public void An_object_destroyed_in_its_handler_is_gone_and_a_new_one_in_its_place_begins_afresh()
        {
            var player = world.Object("Player");
            Body(player, BodyKind.Kinematic, Vector2.Zero);
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            // The carrot destroys itself inside its own handler, while contacts are being
            // reported. The player must still get its event, and after the frame the carrot must
            // be gone from both the scene and the collider list.
            var first = Carrot("Carrot", destroyOnCatch: true);

            world.Frames(1);
            Assert.Equal(["trigger Carrot"], playerLog.Events);
            Assert.True(first.IsDestroyed);
            Assert.Null(first.Scene);
            Assert.DoesNotContain(world.Physics.Colliders, collider => collider.SceneObject == first);

            world.Frames(2);
            // The new carrot has the same name and place as the destroyed one, so a second event
            // shows that contacts belong to the collider and not to where it lies.
            Carrot("Carrot", destroyOnCatch: false);
            world.Frames(3);

            Assert.Equal(["trigger Carrot", "trigger Carrot"], playerLog.Events);
        }

        [Fact]
        public void An_object_destroyed_before_the_physics_phase_takes_no_part_in_it()
        {
            var player = world.Object("Player");
            Body(player, BodyKind.Kinematic, Vector2.Zero);
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            var carrot = Carrot("Carrot", destroyOnCatch: false);

            // Destroyed before the first frame, the carrot must be skipped even though it overlaps
            // the player.
            carrot.Destroy();
            world.Frames(2);

            Assert.Empty(playerLog.Events);
        }

        [Fact]
        public void A_disabled_collider_leaves_the_contact_and_begins_it_again_when_enabled()
        {
            var player = world.Object("Player");
            Body(player, BodyKind.Kinematic, Vector2.Zero);
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            var carrot = Carrot("Carrot", destroyOnCatch: false);
            var box = carrot.GetComponent<BoxCollider>()!;

            world.Frames(2);
            // Disabling ends the contact without an event, as the log records beginnings only. The
            // two frames after it let the world notice, so that enabling the box counts as a new
            // beginning although nothing has moved.
            box.Enabled = false;
            world.Frames(2);
            box.Enabled = true;
            world.Frames(2);

            Assert.Equal(["trigger Carrot", "trigger Carrot"], playerLog.Events);
        }

        [Fact]
        public void A_failing_handler_is_logged_and_the_other_side_and_the_next_frames_go_on()
        {
            // The recording log is installed only for this test; disposing it ends that when the
            // method returns.
            using var log = RecordingLog.Installed();
            var player = world.Object("Player");
            Body(player, BodyKind.Kinematic, new Vector2(1f, 0f));
            player.AddComponent<BoxCollider>();
            var faulty = player.AddComponent<ContactLog>();
            // The exception is thrown on the player's side, so the carrot's event shows that the
            // other side is still told.
            faulty.OnTrigger = _ => throw new InvalidOperationException("score text is not a number");
            var carrotLog = Carrot("Carrot", destroyOnCatch: false).GetComponent<ContactLog>()!;

            world.Frames(5);

            Assert.Equal(["trigger Player"], carrotLog.Events);
            // The logged line has to name both the callback and the reason, so that a failing
            // handler can be found from the log.
            Assert.Contains(log.Lines, line => line.Contains("OnTriggerBegin") && line.Contains("score text is not a number"));
            // Five frames at 1 unit a second make 5/60, which shows that the failure did not stop
            // later steps.
            Assert.Equal(5f / 60f, player.Transform.Position.X, 3);
        }

        [Fact]
        public void A_dynamic_body_comes_to_rest_on_a_solid_floor()
        {
            var ball = world.Object("Ball", 0f, 2f);
            Body(ball, BodyKind.Dynamic, Vector2.Zero);
            ball.AddComponent<CircleCollider>().Radius = 0.5f;
            var floor = world.Object("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector2(10f, 1f);
            var floorLog = floor.AddComponent<ContactLog>();

            world.Frames(120);

            // The floor's top is at 0.5 and the ball's radius is 0.5, so its centre rests at 1,
            // give or take the solver's small overlap. Two seconds are ample for a fall of one
            // unit, and resting on the floor must not report further collisions.
            Assert.Equal(1f, ball.Transform.Position.Y, 1);
            Assert.Equal(["collision Ball"], floorLog.Events);
        }

        [Fact]
        public void A_point_query_finds_the_colliders_under_it_and_triggers_only_when_asked()
        {
            var button = world.Object("Fog", 1f, 1f);
            button.AddComponent<BoxCollider>().IsTrigger = true;
            var wall = world.Object("Wall", 1f, 0f);
            wall.AddComponent<CircleCollider>().Radius = 1f;

            // The point is 0.8 from the wall's centre, inside its radius of 1, and also inside the
            // fog's box. The fog is a trigger and stays out until the switch is set.
            Assert.Equal([wall], world.Physics.CollidersAt(new Vector2(1f, 0.8f)).Select(collider => collider.SceneObject));

            world.Physics.PointQueriesFindTriggers = true;
            Assert.Equal([button, wall], world.Physics.CollidersAt(new Vector2(1f, 0.8f)).Select(collider => collider.SceneObject));
            Assert.Empty(world.Physics.CollidersAt(new Vector2(3f, 3f)));
        }

        [Fact]
        public void Loading_another_scene_takes_the_old_scene_out_of_the_world()
        {
            // The physics world outlives a scene, so its lists have to lose the old scene's bodies
            // and colliders when another is loaded. A frame is run after each load before the
            // lists are read.
            world.Host.Scenes.Register("Game", scene =>
            {
                var player = scene.CreateObject("Player");
                player.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
                player.AddComponent<BoxCollider>();
            });
            world.Host.Scenes.Register("Main", scene => scene.CreateObject("Menu"));
            world.Host.Scenes.Load("Game");
            world.Frames(1);
            Assert.Single(world.Physics.Colliders);

            world.Host.Scenes.Load("Main");
            world.Frames(1);

            Assert.Empty(world.Physics.Colliders);
            Assert.Empty(world.Physics.Bodies);
        }

        /// <summary>
        /// Creates a trigger box with a log at the fixture's default place, where it overlaps a
        /// player made the same way, so a contact begins in the first frame both take part in. With
        /// destroyOnCatch it destroys itself from its own trigger handler.
        /// </summary>
        private SceneObject Carrot(string name, bool destroyOnCatch)
        {
            var carrot = world.Object(name);
            carrot.Tag = "Carrot";
            carrot.AddComponent<BoxCollider>().IsTrigger = true;
            var log = carrot.AddComponent<ContactLog>();
            if (destroyOnCatch)
            {
                log.OnTrigger = _ => carrot.Destroy();
            }

            return carrot;
        }

        private static PhysicsBody Body(SceneObject owner, BodyKind kind, Vector2 velocity)
        {
            var body = owner.AddComponent<PhysicsBody>();
            body.Kind = kind;
            body.Velocity = velocity;
            return body;
        }
    }

    /// <summary>
    /// Treats two vectors as equal when both differences round to zero at the given number of
    /// digits: with 3, a difference of 0.0004 passes and 0.0006 does not.
    /// </summary>
    internal sealed class Vector2Comparer(int digits) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Round(a.X - b.X, digits) == 0f && MathF.Round(a.Y - b.Y, digits) == 0f;

        /// <summary>
        /// Vectors that are equal within a tolerance can have different hashes of their own, so one
        /// constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 value) => 0;
    }
}
