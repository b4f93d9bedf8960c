using System.Numerics;

namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// The place of a world object: position, rotation (degrees, anticlockwise) and scale relative to its parent, in
    /// world units with heights growing upwards. Every object has exactly one; interface objects have a
    /// <see cref="Ui.RectTransform"/>, whose <see cref="Position"/> is in screen pixels.
    /// </summary>
    public class Transform : Component
    {
        /// <summary>The position relative to a world parent in world units; for a root, the world position.</summary>
        public Vector2 LocalPosition { get; set; }

        /// <summary>Rotation in degrees, anticlockwise, relative to the parent.</summary>
        public float LocalRotation { get; set; }

        private Vector2 localScale = Vector2.One;

        /// <summary>
        /// The scale relative to the parent; (1, 1) unless set. A change moves the interface objects below.
        /// </summary>
        public Vector2 LocalScale
        {
            get => localScale;
            set
            {
                var same = SameBits(localScale, value);
                localScale = value;
                if (!same)
                {
                    PlacementChanged();
                }
            }
        }

        /// <summary>The object's parent; null for a root.</summary>
        public SceneObject? ParentObject => SceneObject.Parent;

        /// <summary>The number of direct children of the object.</summary>
        public int ChildCount => SceneObject.ChildCount;

        /// <summary>The local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
        public Matrix3x2 LocalToWorld
        {
            get
            {
                var local = Matrix3x2.CreateScale(LocalScale)
                    * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(LocalPosition);
                return SceneObject.Parent is { } parent && parent.Transform is not Ui.RectTransform
                    ? local * parent.Transform.LocalToWorld
                    : local;
            }
        }

        /// <summary>The position in the world (screen pixels for an interface object).</summary>
        public virtual Vector2 Position
        {
            get => Vector2.Transform(Vector2.Zero, LocalToWorld);
            set => LocalPosition = ParentWorld(out var inverse) ? Vector2.Transform(value, inverse) : value;
        }

        /// <summary>The rotation in the world, degrees anticlockwise.</summary>
        public float Rotation
        {
            get => LocalRotation + (WorldParent?.Rotation ?? 0f);
            set => LocalRotation = value - (WorldParent?.Rotation ?? 0f);
        }

        /// <summary>The scale in the world: the product of the scales of the object and its parents.</summary>
        public Vector2 LossyScale => LocalScale * (SceneObject.Parent?.Transform.LossyScale ?? Vector2.One);

        /// <summary>The transform of the child at <paramref name="index"/>.</summary>
        /// <exception cref="ArgumentOutOfRangeException">There is no child at that index.</exception>
        public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

        /// <summary>
        /// Called when something an interface placement depends on has changed on this object: the interface objects
        /// below it forget theirs (a world object passes this on, since a canvas below it may stop being top-level).
        /// </summary>
        internal virtual void PlacementChanged()
        {
            if (AttachedObject is not { } attached)
            {
                return;
            }

            foreach (var child in attached.Children)
            {
                child.Transform.PlacementChanged();
            }
        }

        /// <summary>True when both vectors hold the very same numbers (bit for bit, so -0 differs from 0).</summary>
        protected static bool SameBits(Vector2 a, Vector2 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
            BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

        private Transform? WorldParent =>
            SceneObject.Parent is { } parent && parent.Transform is not Ui.RectTransform ? parent.Transform : null;

        private bool ParentWorld(out Matrix3x2 inverse)
        {
            inverse = Matrix3x2.Identity;
            return WorldParent is { } parent && Matrix3x2.Invert(parent.LocalToWorld, out inverse);
        }
    }
}
