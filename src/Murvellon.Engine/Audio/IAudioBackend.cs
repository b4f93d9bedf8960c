namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// The sound device as the audio system sees it. One implementation plays through Raylib, one records
    /// what would be heard for tests. A backend may open its device in the background: until
    /// <see cref="IsOpening"/> turns false the audio system calls nothing on it but <see cref="IsOpening"/>
    /// and <see cref="IDisposable.Dispose"/>. Then it asks <see cref="IsAvailable"/> once and, when it is false, never calls
    /// the backend to load or play: it runs silently on its own.
    /// </summary>
    public interface IAudioBackend : IDisposable
    {
        /// <summary>
        /// True while the device is still being opened (on another thread); <see cref="IsAvailable"/> and
        /// <see cref="UnavailableReason"/> are settled once it is false, and it never turns true again.
        /// </summary>
        bool IsOpening => false;

        /// <summary>True when a device is open and can play; only meaningful once <see cref="IsOpening"/> is false.</summary>
        bool IsAvailable { get; }

        /// <summary>Why no device could be opened; empty when one is open.</summary>
        string UnavailableReason { get; }

        /// <summary>
        /// Prepares a checked file for playing and returns the backend's handle for it.
        /// </summary>
        /// <exception cref="InvalidDataException">The device could not decode the file.</exception>
        object LoadClip(string path, AudioClipInfo info, bool streaming);

        /// <summary>
        /// Releases the handle <see cref="LoadClip"/> returned; the clip may not be played afterwards.
        /// </summary>
        void UnloadClip(object handle);

        /// <summary>Starts one playing of a loaded clip at a gain of 0 (silent) and above.</summary>
        IAudioVoice Play(AudioClip clip, float gain, bool loop);

        /// <summary>Called once a frame: keeps streams fed and finished voices noted.</summary>
        void Update(float deltaSeconds);

        /// <summary>
        /// True while a playing voice needs <see cref="Update"/> often to keep sounding (a stream to feed, a loop to
        /// start again); while it is, the engine calls it every sixtieth of a second between frames too. True unless
        /// the backend says otherwise.
        /// </summary>
        bool NeedsFeeding => true;
    }

    /// <summary>One playing of a clip. It stops by itself at the clip's end unless it loops.</summary>
    public interface IAudioVoice
    {
        /// <summary>True until the voice reaches the clip's end (never, when looping) or is stopped.</summary>
        bool IsPlaying { get; }

        /// <summary>The gain the voice plays at: 0 is silent, 1 as recorded.</summary>
        float Gain { get; set; }

        /// <summary>Stops the voice for good; stopping a voice that has ended does nothing.</summary>
        void Stop();
    }
}
