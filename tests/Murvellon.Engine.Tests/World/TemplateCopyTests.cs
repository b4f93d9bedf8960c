/*
 * Plays one catch of a falling object from start to finish to show that copies of a template share
 * no state. A carrot copy falls onto the player, and its contact reaction leaves a burst, makes
 * the next carrot from the same template and destroys itself. The test then looks at the
 * replacement, the player's log and the burst, first while the burst is alive and again after it
 * has run out.
 */
using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    /// <summary>World components in copies made from templates, as falling objects of a game are made.</summary>
    public sealed class TemplateCopyTests
    {
        private readonly WorldFixture world = new();

        [Fact]
        public void A_caught_copy_bursts_and_is_replaced_above_and_each_copy_keeps_its_own_body_and_outline()
        {
            var sparkles = Template.Of("Sparkles", copy =>
            {
                var burst = copy.AddComponent<ParticleBurst>();
                burst.Count = 6;
                burst.Lifetime = 0.2f;
            }, ui: false);
            var container = world.Object("ObstacleContainer");
            // Declared before it is assigned because the reaction below refers to the template it
            // belongs to. The variable is read only on contact, when it has long been set.
            Template<SceneObject>? carrots = null;
            carrots = Template.Of("Carrot", copy =>
            {
                copy.Tag = "Carrot";
                copy.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
                copy.AddComponent<BoxCollider>().IsTrigger = true;
                copy.AddComponent<ContactLog>().OnTrigger = other =>
                {
                    // Switched off on this copy alone; the replacement's collider must still be
                    // enabled at the end.
                    copy.GetComponent<BoxCollider>()!.Enabled = false;
                    sparkles.Instantiate(world.Scene).Transform.Position = copy.Transform.Position;
                    var next = carrots!.Instantiate(container);
                    next.Transform.Position = copy.Transform.Position + new Vector2(0f, 16f);
                    copy.Destroy();
                };
            }, ui: false);
            var player = world.Object("Player", 0f, -3f);
            player.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            player.AddComponent<BoxCollider>();
            var playerLog = player.AddComponent<ContactLog>();
            var first = carrots.Instantiate(container);
            first.Transform.Position = new Vector2(0f, 0f);
            // Set on the first copy and not in the template, so the replacement must start with
            // zero velocity.
            first.GetComponent<PhysicsBody>()!.Velocity = new Vector2(0f, -6f);

            world.Frames(30);

            Assert.Equal(["trigger Carrot(Clone)"], playerLog.Events);
            var replacement = Assert.Single(container.Children);
            Assert.NotSame(first, replacement);
            // The replacement appears 16 above the catch, so this range means the carrot was
            // caught between y = -3 and y = -2.
            Assert.InRange(replacement.Transform.Position.Y, 13f, 14f);
            Assert.Equal(Vector2.Zero, replacement.GetComponent<PhysicsBody>()!.Velocity);
            Assert.True(replacement.GetComponent<BoxCollider>()!.Enabled);
            var burst = Assert.Single(world.Scene.Roots, root => root.Name == "Sparkles(Clone)").GetComponent<ParticleBurst>()!;
            Assert.True(burst.IsAlive);
            Assert.All(burst.Particles, particle => Assert.True(Vector2.Distance(particle.Position, new Vector2(0f, -2f)) < 1f));
            // Twelve frames are 0.2 seconds, the whole lifetime of the burst, so it must be over
            // by now.
            world.Frames(12);
            Assert.False(burst.IsAlive);
        }
    }
}
