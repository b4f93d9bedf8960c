using Murvellon.Engine.Scenes;

namespace Murvellon.Scriptable.Variables
{
    /// <summary>
    /// A shared value asset: every component that holds the same instance reads and writes the same <see cref="value"/>.
    /// Which fields share one asset is decided by the scene's builder. The value lives as long as the asset.
    /// </summary>
    public class Variable<T>
    {
        /// <summary>The shared value; the type's default until set.</summary>
        public T value = default!;
    }

    /// <summary>A shared true-or-false value.</summary>
    public class BoolVariable : Variable<bool>
    {
    }

    /// <summary>A shared number with a fraction.</summary>
    public class FloatVariable : Variable<float>
    {
    }

    /// <summary>A shared whole number.</summary>
    public class IntVariable : Variable<int>
    {
    }

    /// <summary>A shared reference to a scene object (null when none is set).</summary>
    public class TransformVariable : Variable<SceneObject?>
    {
    }
}
