namespace Murvellon.Platform
{
    /// <summary>
    /// The persistent settings store of the device: one value per key, each value a text, a
    /// 32-bit integer or a 32-bit float. A read of a missing key, or of a key that holds a value
    /// of another type, answers the given default. Every write is visible to the next read at once.
    /// </summary>
    public interface IKeyValueStore
    {
        bool HasKey(string key);

        string GetString(string key, string defaultValue = "");

        void SetString(string key, string value);

        /// <summary>The integer under <paramref name="key"/>; a stored integer beyond 32 bits is clamped to the 32-bit range.</summary>
        int GetInt(string key, int defaultValue = 0);

        void SetInt(string key, int value);

        float GetFloat(string key, float defaultValue = 0f);

        void SetFloat(string key, float value);

        /// <summary>Removes the key and its value; a missing key is no error.</summary>
        void DeleteKey(string key);

        /// <summary>All keys, in ordinal order.</summary>
        IReadOnlyList<string> Keys();
    }
}
