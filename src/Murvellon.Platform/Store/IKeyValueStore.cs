namespace Murvellon.Platform
{
    /// <summary>
    /// The persistent settings store of the device: one value per key, each value a text, a
    /// 32-bit integer or a 32-bit float. A read of a missing key, or of a key that holds a value
    /// of another type, answers the given default. Every write is visible to the next read at once.
    /// </summary>
    public interface IKeyValueStore
    {
        /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
        bool HasKey(string key);

        /// <summary>
        /// The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a
        /// number.
        /// </summary>
        string GetString(string key, string defaultValue = "");

        /// <summary>Stores a text under <paramref name="key"/>, replacing any value of any kind.</summary>
        /// <exception cref="ArgumentNullException">The value is null.</exception>
        void SetString(string key, string value);

        /// <summary>The integer under <paramref name="key"/>; a stored integer beyond 32 bits is clamped to the 32-bit range.</summary>
        int GetInt(string key, int defaultValue = 0);

        /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of any kind.</summary>
        void SetInt(string key, int value);

        /// <summary>
        /// The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds
        /// a text or an integer.
        /// </summary>
        float GetFloat(string key, float defaultValue = 0f);

        /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any kind.</summary>
        /// <exception cref="ArgumentException">The value is NaN, which cannot be stored.</exception>
        void SetFloat(string key, float value);

        /// <summary>Removes the key and its value; a missing key is no error.</summary>
        void DeleteKey(string key);

        /// <summary>
        /// Removes every key of <paramref name="keys"/> with its value, all or nothing: when this returns, every one is
        /// gone for good; when it throws, none is (a crash in between leaves them all). Missing keys are no error.
        /// </summary>
        void DeleteKeys(IReadOnlyCollection<string> keys);

        /// <summary>All keys, in ordinal order.</summary>
        IReadOnlyList<string> Keys();
    }
}
