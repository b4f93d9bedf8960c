using Murvellon.Engine;
using Murvellon.Engine.Audio;

namespace Murvellon.Shell
{
    /// <summary>
    /// The game's sound mixer: a "Music", an "FX" and a "Voice" group under the master group, their levels exposed in
    /// decibels as "MusicVolume", "FXVolume" and "VoiceVolume". One mixer per engine, made on first use and shared by
    /// every scene: the music plays on <see cref="Music"/>, every effect (answers, carrot, crash) on
    /// <see cref="Effects"/>, the texts read aloud on <see cref="Voice"/>.
    /// </summary>
    public sealed class GameMixer
    {
        /// <summary>
        /// The store key of the music level and the name of the mixer's music level parameter, in dB.
        /// </summary>
        public const string MusicVolume = "MusicVolume";
        /// <summary>
        /// The store key of the effects level and the name of the mixer's effects level parameter, in dB.
        /// </summary>
        public const string FXVolume = "FXVolume";
        /// <summary>
        /// The store key of the read-aloud level and the name of the mixer's voice level parameter, in dB.
        /// </summary>
        public const string VoiceVolume = "VoiceVolume";
        /// <summary>The name of the mixer's voice group.</summary>
        public const string VoiceGroupName = "Voice";
        /// <summary>The name of the mixer's music group.</summary>
        public const string MusicGroupName = "Music";
        /// <summary>The name of the mixer's effects group.</summary>
        public const string EffectsGroupName = "FX";

        private GameMixer()
        {
            Mixer = new AudioMixer("GameMixer");
            Music = Mixer.AddGroup(MusicGroupName);
            Effects = Mixer.AddGroup(EffectsGroupName);
            Mixer.Expose(MusicVolume, Music);
            Voice = Mixer.AddGroup(VoiceGroupName);
            Mixer.Expose(FXVolume, Effects);
            Mixer.Expose(VoiceVolume, Voice);
        }

        /// <summary>The mixer with its three exposed parameters.</summary>
        public AudioMixer Mixer { get; }

        /// <summary>The group the background music plays on.</summary>
        public AudioMixerGroup Music { get; }

        /// <summary>The group every sound effect plays on.</summary>
        public AudioMixerGroup Effects { get; }

        /// <summary>The group the texts read aloud play on.</summary>
        public AudioMixerGroup Voice { get; }

        /// <summary>The engine's game mixer, made the first time it is asked for.</summary>
        public static GameMixer Of(EngineHost host) => host.GetOrAddService(_ => new GameMixer());
    }
}
