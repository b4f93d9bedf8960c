using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// A burst of round particles from its object's position: <see cref="Count"/> of them fly out at
    /// <see cref="Speed"/> and live for <see cref="Lifetime"/> seconds, fading when <see cref="Fade"/> is on.
    /// It bursts when it starts (with <see cref="BurstOnStart"/>) and on every <see cref="Emit"/>.
    /// </summary>
    public sealed class ParticleBurst : Component, IWorldDrawable
    {
        private readonly ParticleSet particles = new();
        private Random? random;

        public int Count { get; set; } = 16;

        /// <summary>World units per second.</summary>
        public float Speed { get; set; } = 2f;

        public float Lifetime
        {
            get => particles.Lifetime;
            set => particles.Lifetime = value;
        }

        public Color Color
        {
            get => particles.Color;
            set => particles.Color = value;
        }

        public bool Fade
        {
            get => particles.Fade;
            set => particles.Fade = value;
        }

        /// <summary>World units per second squared pulling the particles.</summary>
        public Vector2 Gravity
        {
            get => particles.Gravity;
            set => particles.Gravity = value;
        }

        /// <summary>The picture of a particle, tinted by its colour; absent: a round dot.</summary>
        public Sprite? Sprite { get; set; }

        /// <summary>A particle's radius in world units.</summary>
        public float ParticleRadius { get; set; } = 0.08f;

        public int SortingOrder { get; set; } = 10;

        public bool BurstOnStart { get; set; } = true;

        /// <summary>Makes the bursts repeat exactly (tests); absent: they differ from run to run.</summary>
        public int? Seed { get; set; }

        /// <summary>The particles that are alive now.</summary>
        public IReadOnlyList<Particle> Particles => particles.Particles;

        public bool IsAlive => particles.AliveCount > 0;

        /// <summary>Sends out a burst from where the object is now.</summary>
        public void Emit()
        {
            random ??= Seed is { } seed ? new Random(seed) : new Random();
            particles.Burst(Transform.Position, Math.Max(0, Count), Speed, random);
        }

        public void Draw(IGraphics graphics, WorldCamera camera)
        {
            var radius = ParticleRadius * camera.PixelsPerUnit;
            foreach (var particle in particles.Particles)
            {
                var center = camera.WorldToScreen(particle.Position);
                if (Sprite is { } sprite)
                {
                    var destination = new Rect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius);
                    graphics.DrawTexture(sprite.Texture, sprite.Source, destination, particles.ColorAt(particle), 0f);
                }
                else
                {
                    graphics.FillCircle(center, radius, particles.ColorAt(particle));
                }
            }
        }

        protected internal override void OnEnabled() => WorldRenderer.Of(Host).Add(this);

        protected internal override void OnStarted()
        {
            if (BurstOnStart)
            {
                Emit();
            }
        }

        protected internal override void OnUpdate()
        {
            if (IsAlive)
            {
                particles.Advance(Host.Time.DeltaTime);
                Host.RequestFrame();
            }
        }

        protected internal override void OnDisabled() => WorldRenderer.Of(Host).Remove(this);
    }
}
