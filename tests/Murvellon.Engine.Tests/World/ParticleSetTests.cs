/*
 * Checks a ParticleSet on its own, without a scene: Burst creates the particles, Advance moves and
 * ages them, and ColorAt works out the colour for an age. Fixed random seeds make the bursts
 * repeatable.
 */
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class ParticleSetTests
    {
        [Fact]
        public void Particles_fly_out_at_their_speed_and_are_gone_when_their_life_is_over()
        {
            var set = new ParticleSet { Lifetime = 0.5f };
            set.Burst(new Vector2(1f, 2f), 12, 3f, new Random(7));

            for (var frame = 0; frame < 29; frame++)
            {
                set.Advance(1f / 60f);
            }

            // After 29 of 30 frames all are alive, each 3 × 29 / 60 = 1.45 from the origin of the
            // burst.
            Assert.Equal(12, set.AliveCount);
            Assert.All(set.Particles, particle => Assert.Equal(3f * 29f / 60f, Vector2.Distance(new Vector2(1f, 2f), particle.Position), 3));
            set.Advance(1f / 60f);
            // Thirty additions of 1/60 may end just below 0.5 in floats, so one more frame makes
            // sure the life is over.
            set.Advance(1f / 60f);
            Assert.Equal(0, set.AliveCount);
        }

        [Fact]
        public void A_burst_spreads_around_the_whole_circle()
        {
            var set = new ParticleSet();
            set.Burst(Vector2.Zero, 8, 1f, new Random(1));

            var directions = set.Particles.Select(particle => MathF.Atan2(particle.Velocity.Y, particle.Velocity.X)).ToList();

            // The four checks ask for a particle going up, down, right and left.
            Assert.Contains(directions, angle => angle > 0f);
            Assert.Contains(directions, angle => angle < 0f);
            Assert.Contains(directions, angle => MathF.Abs(angle) < MathF.PI / 2f);
            Assert.Contains(directions, angle => MathF.Abs(angle) > MathF.PI / 2f);
        }

        [Theory]
        [InlineData(true, 0f, 0.8f)]
        [InlineData(true, 0.5f, 0.4f)]
        [InlineData(true, 0.75f, 0.2f)]
        [InlineData(false, 0.75f, 0.8f)]
        public void Fading_takes_the_alpha_down_to_nothing_over_the_lifetime(bool fade, float age, float alpha)
        {
            // With a lifetime of 1 the age is the share of life used up, and the alpha is 0.8 × (1
            // - age): 0.8 × 0.25 = 0.2 at 0.75. The other channels are left alone.
            var set = new ParticleSet { Lifetime = 1f, Fade = fade, Color = new Color(1f, 0.5f, 0f, 0.8f) };

            var color = set.ColorAt(new Particle { Age = age });

            Assert.Equal(alpha, color.A, 4);
            Assert.Equal(0.5f, color.G);
        }
    }
}
