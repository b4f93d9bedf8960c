using Murvellon.Engine.Scenes;
using Murvellon.Scriptable.Variables;

/// <summary>Publishes the main canvas through a shared variable when it is created, for the components that float objects above everything.</summary>
public sealed class MainCanvasSetter : Component
{
    /// <summary>The main canvas, above which blocks are dragged.</summary>
    internal SceneObject? mainCanvas;

    /// <summary>The shared value that is given <see cref="mainCanvas"/>.</summary>
    internal TransformVariable? variable;

    /// <summary>Gives the shared value the main canvas when created.</summary>
    protected override void OnCreated()
    {
        if (variable != null)
        {
            variable.value = mainCanvas;
        }
    }
}
