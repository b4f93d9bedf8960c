using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// Told when a trigger contact of its object's collider begins: once when the two outlines start to
    /// overlap, again only after they have parted. Both objects of the contact are told, each about the other.
    /// </summary>
    public interface ITriggerBeginHandler
    {
        /// <summary>
        /// Called once in the physics phase when the contact with <paramref name="other"/> begins; a fault is logged
        /// and the others are still told.
        /// </summary>
        void OnTriggerBegin(Collider other);
    }

    /// <summary>
    /// Told once in every fixed step of the physics world (60 a second on every display), before the bodies move,
    /// once the component has started. Game rules that count "per step" (a speed gained, a degree turned) go here.
    /// The steps run once the engine has a physics world (made by the first body or collider, or by <see cref="PhysicsWorld.Of"/>).
    /// </summary>
    public interface IFixedStepHandler
    {
        /// <summary>Called once per fixed step, before the bodies move.</summary>
        void OnFixedStep();
    }

    /// <summary>Told when a collision contact (two solid colliders) of its object's collider begins; both objects are told.</summary>
    public interface ICollisionBeginHandler
    {
        /// <summary>
        /// Called once in the physics phase when the collision begins, with the collision as this object sees it.
        /// </summary>
        void OnCollisionBegin(Collision collision);
    }

    /// <summary>
    /// A collision as seen from one of its two objects: the other collider, and the direction and speed in
    /// which the other came in.
    /// </summary>
    /// <param name="Collider">The other object's collider.</param>
    /// <param name="OwnCollider">The collider of the object being told.</param>
    /// <param name="Normal">A unit vector from the object being told towards the other.</param>
    /// <param name="RelativeVelocity">The other's velocity minus the own, when the contact began.</param>
    public sealed record Collision(Collider Collider, Collider OwnCollider, Vector2 Normal, Vector2 RelativeVelocity)
    {
        /// <summary>The other object of the collision.</summary>
        public SceneObject Other => Collider.SceneObject;

        /// <summary>The other object's body; null when the other collider stands still.</summary>
        public PhysicsBody? Body => Collider.Body;
    }
}
