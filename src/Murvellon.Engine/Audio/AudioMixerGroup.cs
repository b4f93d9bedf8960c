namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// One group of a mixer: sources routed to it are scaled by its level and by the levels of all its
    /// parents up to the master group.
    /// </summary>
    public sealed class AudioMixerGroup
    {
        private float volumeDecibels;

        internal AudioMixerGroup(string name, AudioMixerGroup? parent)
        {
            Name = name;
            Parent = parent;
        }

        /// <summary>The group's name, unique within its mixer.</summary>
        public string Name { get; }

        /// <summary>The group this one feeds into; absent for the master group.</summary>
        public AudioMixerGroup? Parent { get; }

        /// <summary>
        /// The group's own level in decibels, clamped to [<see cref="Decibels.Silent"/>, <see cref="Decibels.Max"/>];
        /// a value that is not a number leaves it as it is.
        /// </summary>
        public float VolumeDecibels
        {
            get => volumeDecibels;
            set => volumeDecibels = float.IsNaN(value) ? volumeDecibels : Math.Clamp(value, Decibels.Silent, Decibels.Max);
        }

        /// <summary>The amplitude factor of this group together with all its parents.</summary>
        public float Gain
        {
            get
            {
                var gain = 1f;
                for (var group = this; group != null; group = group.Parent)
                {
                    gain *= Decibels.ToGain(group.VolumeDecibels);
                }

                return gain;
            }
        }

        /// <summary>The group's name, for logs.</summary>
        public override string ToString() => Name;
    }
}
