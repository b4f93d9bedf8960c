using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// An outline of its object that takes part in contacts while enabled. A trigger is only felt (its contacts
    /// begin as trigger contacts and push nothing); a solid collider begins collision contacts and stops
    /// dynamic bodies. The outline follows the object's position, rotation and scale.
    /// </summary>
    public abstract class Collider : Component
    {
        /// <summary>True for a collider that is only felt: it begins trigger contacts and pushes nothing.</summary>
        public bool IsTrigger { get; set; }

        /// <summary>The collider's layer (0 by default); <see cref="PhysicsWorld.IgnoreLayerCollision"/> keeps layers apart.</summary>
        public int Layer { get; set; }

        /// <summary>The outline's centre relative to the object, in the object's own units.</summary>
        public Vector2 Offset { get; set; }

        /// <summary>The body the collider belongs to: on its own object or the nearest parent; null for a still collider.</summary>
        public PhysicsBody? Body => SceneObject.GetComponentInParent<PhysicsBody>() is { IsActiveAndEnabled: true } body ? body : null;

        /// <summary>The outline where the object stands now.</summary>
        public abstract WorldShape WorldShape { get; }

        internal int ContactId { get; set; }

        /// <summary>The outline's centre in the world.</summary>
        protected Vector2 WorldCenter => Vector2.Transform(Offset, Transform.LocalToWorld);

        /// <summary>The object's world rotation in radians, anticlockwise.</summary>
        protected float WorldRotationRadians => Transform.Rotation * MathF.PI / 180f;

        /// <summary>The object's world scale, both parts positive.</summary>
        protected Vector2 WorldScale => Vector2.Abs(Transform.LossyScale);

        /// <summary>Joins the engine's physics world (making it when there is none).</summary>
        protected internal override void OnEnabled() => PhysicsWorld.Of(Host).Add(this);

        /// <summary>Leaves the physics world; its contacts are forgotten.</summary>
        protected internal override void OnDisabled() => PhysicsWorld.Of(Host).Remove(this);
    }

    /// <summary>A rectangle of <see cref="Size"/> (object units) about the object's centre and <see cref="Collider.Offset"/>.</summary>
    public sealed class BoxCollider : Collider
    {
        /// <summary>Width and height in the object's units, scaled by the object's scale; (1, 1) unless set.</summary>
        public Vector2 Size { get; set; } = Vector2.One;

        /// <summary>The rotated rectangle where the object stands now.</summary>
        public override WorldShape WorldShape => WorldShape.Box(WorldCenter, Size * WorldScale / 2f, WorldRotationRadians);
    }

    /// <summary>A circle of <see cref="Radius"/> (object units), scaled by the larger of the object's two scales.</summary>
    public sealed class CircleCollider : Collider
    {
        /// <summary>The radius in the object's units; 0.5 unless set.</summary>
        public float Radius { get; set; } = 0.5f;

        /// <summary>The circle where the object stands now.</summary>
        public override WorldShape WorldShape
        {
            get
            {
                var scale = WorldScale;
                return WorldShape.Circle(WorldCenter, Radius * MathF.Max(scale.X, scale.Y));
            }
        }
    }
}
