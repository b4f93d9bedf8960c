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

        /// <summary>How many particles one burst sends out; 16 unless set, and a negative count sends none.</summary>
        public int Count { get; set; } = 16;

        /// <summary>World units per second.</summary>
        public float Speed { get; set; } = 2f;

        /// <summary>Seconds a particle lives; 1 unless set.</summary>
        public float Lifetime
        {
            get => particles.Lifetime;
            set => particles.Lifetime = value;
        }

        /// <summary>The particles' colour at birth (white unless set); a sprite is tinted by it.</summary>
        public Color Color
        {
            get => particles.Color;
            set => particles.Color = value;
        }

        /// <summary>When true (the default), a particle's alpha falls to 0 over its life.</summary>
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

        /// <summary>The place among the world's drawables: higher orders are drawn over lower; 10 unless set.</summary>
        public int SortingOrder { get; set; } = 10;

        /// <summary>When true (the default), the burst goes off as the component starts.</summary>
        public bool BurstOnStart { get; set; } = true;

        /// <summary>Makes the bursts repeat exactly (tests); absent: they differ from run to run.</summary>
        public int? Seed { get; set; }

        /// <summary>The particles that are alive now.</summary>
        public IReadOnlyList<Particle> Particles => particles.Particles;

        /// <summary>True while any particle is alive; the burst asks for frames only then.</summary>
        public bool IsAlive => particles.AliveCount > 0;

        /// <summary>Sends out a burst from where the object is now.</summary>
        public void Emit()
        {
            random ??= Seed is { } seed ? new Random(seed) : new Random();
            particles.Burst(Transform.Position, Math.Max(0, Count), Speed, random);
        }

        /// <summary>
        /// Draws every live particle through <paramref name="camera"/>: the sprite, or a round dot when there is none.
        /// </summary>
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

        /// <summary>Joins the world renderer's drawables.</summary>
        protected internal override void OnEnabled() => WorldRenderer.Of(Host).Add(this);

        /// <summary>Sends out the first burst when <see cref="BurstOnStart"/> is set.</summary>
        protected internal override void OnStarted()
        {
            if (BurstOnStart)
            {
                Emit();
            }
        }

        /// <summary>Moves the live particles on by the frame time and asks for another frame while any live.</summary>
        protected internal override void OnUpdate()
        {
            if (IsAlive)
            {
                particles.Advance(Host.Time.DeltaTime);
                Host.RequestFrame();
            }
        }

        /// <summary>Leaves the world renderer; its particles stay, unseen and still.</summary>
        protected internal override void OnDisabled() => WorldRenderer.Of(Host).Remove(this);
    }
}
