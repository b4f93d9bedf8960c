namespace Murvellon.Engine.Audio
{
    /// <summary>The kinds of sound file the audio system reads, told apart by the extension.</summary>
    public enum AudioFileFormat
    {
        /// <summary>A RIFF WAVE file (".wav").</summary>
        Wav,
        /// <summary>An Ogg Vorbis file (".ogg").</summary>
        OggVorbis,
    }

    /// <summary>
    /// A loaded sound: what it is (format, rate, channels, length) and the backend's handle for playing it.
    /// Made by <see cref="AudioSystem.LoadClip"/>; the device prepares it when it is first played; released with the
    /// audio system.
    /// </summary>
    public sealed class AudioClip
    {
        internal AudioClip(string name, string path, AudioClipInfo info, bool streaming)
        {
            Name = name;
            Path = path;
            Info = info;
            Streaming = streaming;
        }

        /// <summary>The file name without its folder and extension.</summary>
        public string Name { get; }

        /// <summary>The full path of the file.</summary>
        public string Path { get; }

        /// <summary>The format, rate, channels and length read from the file's headers.</summary>
        public AudioClipInfo Info { get; }

        /// <summary>The length in seconds.</summary>
        public float Length => Info.Length;

        /// <summary>True when the clip is read from its file while it plays (music) rather than decoded into memory.</summary>
        public bool Streaming { get; }

        /// <summary>The backend's own object for this clip; absent until the device has prepared it for a first play.</summary>
        internal object? Handle { get; set; }

        /// <summary>True when the device could not prepare the clip: it is then played silently.</summary>
        internal bool Unplayable { get; set; }

        /// <summary>The clip's name, for logs.</summary>
        public override string ToString() => Name;
    }
}
