using Murvellon.Engine.Scenes;
using Murvellon.Scriptable.Variables;

/// <summary>Publishes the main canvas through a shared variable when it is created, for the components that float objects above everything.</summary>
public sealed class MainCanvasSetter : Component
{
    public SceneObject? mainCanvas;

    public TransformVariable? variable;

    protected override void OnCreated()
    {
        if (variable != null)
        {
            variable.value = mainCanvas;
        }
    }
}
