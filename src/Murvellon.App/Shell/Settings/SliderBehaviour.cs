using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>Flips the two-position slider on its own object, so that a tap anywhere on a switch turns it over.</summary>
public sealed class SliderBehaviour : Component
{
    /// <summary>The slider on this component's object, taken when the component is created.</summary>
    internal Slider? slider;

    /// <summary>Sets the slider to the remainder of (value + 1) divided by 2: 0 becomes 1 and 1 becomes 0.</summary>
    public void ChangeValue()
    {
        if (slider != null)
        {
            slider.Value = (slider.Value + 1f) % 2f;
        }
    }

    /// <summary>Takes the slider beside it when none was set.</summary>
    protected override void OnCreated() => slider ??= GetComponent<Slider>();
}
