using System.Globalization;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

/// <summary>
/// A sound switch: a slider with the positions 0 (off) and 1 (on). Its position is stored under
/// <see cref="sliderValueKey"/> and the level it stands for (-80 dB off, 0 dB on) under <see cref="volumeKey"/>, which
/// is also the mixer parameter it sets.
/// </summary>
public sealed class MuteController : Component
{
    /// <summary>The level of a switch that is off, in decibels: silent.</summary>
    public const int OffLevel = -80;

    /// <summary>The level of a switch that is on, in decibels: full level.</summary>
    public const int OnLevel = 0;

    /// <summary>The mixer whose parameter <see cref="volumeKey"/> the switch sets.</summary>
    internal AudioMixer? audioMixer;

    /// <summary>The switch; its value changes reach <see cref="OnValueChanged"/> through the scene's wiring.</summary>
    internal Slider? slider;

    /// <summary>The store key of the switch position (1 when absent).</summary>
    internal string sliderValueKey = string.Empty;

    /// <summary>The store key and mixer parameter of the level.</summary>
    internal string volumeKey = string.Empty;

    /// <summary>The handler of the switch: exactly 0 turns the sound off, exactly 1 turns it on, anything else does nothing.</summary>
    public void OnValueChanged(float value)
    {
        if (value == 0f)
        {
            TurnOff();
        }
        else if (value == 1f)
        {
            TurnOn();
        }
    }

    /// <summary>Stores the position 0 and the silent level.</summary>
    public void TurnOff()
    {
        Device.Store.SetFloat(sliderValueKey, 0f);
        ChangeValue(OffLevel);
    }

    /// <summary>Stores the position 1 and the full level.</summary>
    public void TurnOn()
    {
        Device.Store.SetFloat(sliderValueKey, 1f);
        ChangeValue(OnLevel);
    }

    /// <summary>Stores <paramref name="value"/> (decibels) under the volume key and sets the mixer parameter of that name to it.</summary>
    public void ChangeValue(int value)
    {
        Device.Store.SetFloat(volumeKey, value);
        if (audioMixer == null)
        {
            Device.Log.Warning($"{nameof(MuteController)} on '{Name}' has no mixer; the level {value.ToString(CultureInfo.InvariantCulture)} dB is stored only.");
            return;
        }

        audioMixer.SetFloat(volumeKey, value);
    }

    /// <summary>Shows the stored position without storing anything again.</summary>
    protected override void OnStarted() => slider?.SetValueWithoutNotify(Device.Store.GetFloat(sliderValueKey, 1f));
}
