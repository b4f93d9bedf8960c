using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.World
{
    /// <summary>One particle: where it is, where it goes, and how long it has lived.</summary>
    public struct Particle
    {
        /// <summary>Where the particle is, in world units.</summary>
        public Vector2 Position;
        /// <summary>World units per second.</summary>
        public Vector2 Velocity;
        /// <summary>Seconds since the particle was sent out.</summary>
        public float Age;
    }

    /// <summary>
    /// The particles of one emitter, moved on the frame clock. Each lives for <see cref="Lifetime"/>
    /// seconds; with <see cref="Fade"/> its colour's alpha falls linearly from the start colour's to 0 over
    /// that time. Gravity (world units per second squared) bends their paths.
    /// </summary>
    public sealed class ParticleSet
    {
        private readonly List<Particle> particles = new();

        /// <summary>Seconds a particle lives; 1 unless set.</summary>
        public float Lifetime { get; set; } = 1f;

        /// <summary>The colour at birth; white unless set.</summary>
        public Color Color { get; set; } = Color.White;

        /// <summary>When true (the default), a particle's alpha falls linearly to 0 over its life.</summary>
        public bool Fade { get; set; } = true;

        /// <summary>The pull on every particle, in world units per second squared; none unless set.</summary>
        public Vector2 Gravity { get; set; }

        /// <summary>The live particles, oldest first.</summary>
        public IReadOnlyList<Particle> Particles => particles;

        /// <summary>The number of live particles.</summary>
        public int AliveCount => particles.Count;

        /// <summary>
        /// Adds <paramref name="count"/> particles at <paramref name="origin"/>, flying out evenly around the
        /// circle at <paramref name="speed"/>, each turned a little at random so that bursts do not look alike.
        /// </summary>
        public void Burst(Vector2 origin, int count, float speed, Random random)
        {
            for (var i = 0; i < count; i++)
            {
                var angle = (i + (float)random.NextDouble()) * (MathF.Tau / count);
                var (sin, cos) = MathF.SinCos(angle);
                particles.Add(new Particle { Position = origin, Velocity = new Vector2(cos, sin) * speed });
            }
        }

        /// <summary>Moves every particle and removes those whose life is over.</summary>
        public void Advance(float deltaSeconds)
        {
            for (var i = 0; i < particles.Count; i++)
            {
                var particle = particles[i];
                particle.Age += deltaSeconds;
                particle.Velocity += Gravity * deltaSeconds;
                particle.Position += particle.Velocity * deltaSeconds;
                particles[i] = particle;
            }

            particles.RemoveAll(particle => particle.Age >= Lifetime);
        }

        /// <summary>The colour a particle is drawn in at its age.</summary>
        public Color ColorAt(in Particle particle) =>
            Fade && Lifetime > 0f ? Color.WithAlpha(Color.A * Math.Clamp(1f - (particle.Age / Lifetime), 0f, 1f)) : Color;

        /// <summary>Removes every particle at once.</summary>
        public void Clear() => particles.Clear();
    }
}
