using Murvellon.Platform;

namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// A tree of groups under one master group, with named parameters that expose a group's level in
    /// decibels. Sources pick a group; a change of a parameter reaches the sources that are playing on
    /// the next frame.
    /// </summary>
    public sealed class AudioMixer
    {
        private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
        private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

        /// <summary>A mixer named <paramref name="name"/> with only its "Master" group, at 0 dB.</summary>
        public AudioMixer(string name = "Mixer")
        {
            Name = name;
            Master = new AudioMixerGroup("Master", null);
            groups.Add(Master.Name, Master);
        }

        /// <summary>The mixer's name, used in logs.</summary>
        public string Name { get; }

        /// <summary>The group every other group feeds into, named "Master".</summary>
        public AudioMixerGroup Master { get; }

        /// <summary>The names of the parameters made readable and settable by <see cref="Expose"/>.</summary>
        public IEnumerable<string> ExposedParameters => parameters.Keys;

        /// <summary>Adds a group under <paramref name="parent"/> (the master group when absent). Group names are unique.</summary>
        public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (groups.ContainsKey(name))
            {
                throw new ArgumentException($"The mixer '{Name}' already has a group named '{name}'.", nameof(name));
            }

            var feedsInto = parent ?? Master;
            EnsureOwnGroup(feedsInto, nameof(parent));
            var group = new AudioMixerGroup(name, feedsInto);
            groups.Add(name, group);
            return group;
        }

        /// <summary>The group named <paramref name="name"/> (ordinal), or null when the mixer has none.</summary>
        public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

        /// <summary>Makes <paramref name="group"/>'s level settable and readable under <paramref name="parameter"/>.</summary>
        public void Expose(string parameter, AudioMixerGroup group)
        {
            ArgumentException.ThrowIfNullOrEmpty(parameter);
            EnsureOwnGroup(group, nameof(group));
            parameters[parameter] = group;
        }

        /// <summary>
        /// Sets an exposed level in decibels. An unknown parameter or a value that is not a number
        /// changes nothing, is logged and returns false.
        /// </summary>
        public bool SetFloat(string parameter, float decibels)
        {
            if (!parameters.TryGetValue(parameter, out var group))
            {
                Device.Log.Warning($"Mixer '{Name}' has no exposed parameter '{parameter}'; the level is left as it is.");
                return false;
            }

            if (float.IsNaN(decibels))
            {
                Device.Log.Warning($"Mixer '{Name}': '{parameter}' was given a value that is not a number; the level is left as it is.");
                return false;
            }

            group.VolumeDecibels = decibels;
            return true;
        }

        /// <summary>Reads an exposed level in decibels; false when the parameter is unknown.</summary>
        public bool GetFloat(string parameter, out float decibels)
        {
            if (parameters.TryGetValue(parameter, out var group))
            {
                decibels = group.VolumeDecibels;
                return true;
            }

            decibels = 0f;
            return false;
        }

        private void EnsureOwnGroup(AudioMixerGroup group, string argument)
        {
            if (!groups.TryGetValue(group.Name, out var known) || !ReferenceEquals(known, group))
            {
                throw new ArgumentException($"The group '{group.Name}' does not belong to the mixer '{Name}'.", argument);
            }
        }
    }
}
