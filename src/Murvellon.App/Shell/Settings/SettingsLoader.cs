using Murvellon.Engine.Audio;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;
using Murvellon.Shell;

/// <summary>
/// Applies the stored sound levels when it starts: "MusicVolume", "FXVolume" and "VoiceVolume" (0 dB when absent) are set on the
/// mixer's parameters of the same names.
/// </summary>
public sealed class SettingsLoader : Component
{
    /// <summary>The mixer whose exposed parameters get the stored levels.</summary>
    internal AudioMixer? audioMixer;

    /// <summary>Sets both exposed levels from the store.</summary>
    public void Apply()
    {
        var mixer = audioMixer ?? throw new InvalidOperationException($"{nameof(SettingsLoader)} on '{Name}' has no mixer.");
        mixer.SetFloat(GameMixer.MusicVolume, Device.Store.GetFloat(GameMixer.MusicVolume, 0f));
        mixer.SetFloat(GameMixer.FXVolume, Device.Store.GetFloat(GameMixer.FXVolume, 0f));
        mixer.SetFloat(GameMixer.VoiceVolume, Device.Store.GetFloat(GameMixer.VoiceVolume, 0f));
    }

    /// <summary>Applies the stored levels when the scene starts.</summary>
    protected override void OnStarted() => Apply();
}
