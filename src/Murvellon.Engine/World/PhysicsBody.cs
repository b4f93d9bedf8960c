using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>How a body moves in the physics world.</summary>
    public enum BodyKind
    {
        /// <summary>Falls with gravity (times <see cref="PhysicsBody.GravityScale"/>) and is pushed out of solid colliders.</summary>
        Dynamic,

        /// <summary>Moves only by its velocity; nothing pushes it.</summary>
        Kinematic,
    }

    /// <summary>
    /// Moves its object by <see cref="Velocity"/> (world units per second) in the physics phase of every frame,
    /// and lets the colliders on its object and below it take part in contacts. Colliders without a body are
    /// still: they meet bodies but not each other.
    /// </summary>
    public sealed class PhysicsBody : Component
    {
        private float mass = 1f;

        /// <summary>Dynamic (falls and is pushed) unless set.</summary>
        public BodyKind Kind { get; set; } = BodyKind.Dynamic;

        /// <summary>
        /// World units per second; the physics step moves the object by it and changes it for gravity and pushes.
        /// </summary>
        public Vector2 Velocity { get; set; }

        /// <summary>How strongly the world's gravity pulls a dynamic body; 0 for none.</summary>
        public float GravityScale { get; set; } = 1f;

        /// <summary>Shares out the push between two dynamic bodies; more than 0.</summary>
        public float Mass
        {
            get => mass;
            set => mass = value > 0f && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number.");
        }

        /// <summary>The object's position in the world.</summary>
        public Vector2 Position
        {
            get => Transform.Position;
            set => Transform.Position = value;
        }

        /// <summary>Joins the engine's physics world (making it when there is none).</summary>
        protected internal override void OnEnabled() => PhysicsWorld.Of(Host).Add(this);

        /// <summary>Leaves the physics world; its colliders keep their place as still colliders.</summary>
        protected internal override void OnDisabled() => PhysicsWorld.Of(Host).Remove(this);
    }
}
