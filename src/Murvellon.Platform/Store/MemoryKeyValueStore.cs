/*
 * Keeps settings in one dictionary of boxed values, where the runtime type of each value is the
 * only record of its kind. The typed setters end in Set and the typed getters in Get, which
 * compares that type with the one asked for. Nothing reaches the disk, so the contents last only
 * as long as the instance.
 */
namespace Murvellon.Platform
{
    /// <summary>A store that lives in memory only: the default of the device holder, and for tests.</summary>
    public sealed class MemoryKeyValueStore : IKeyValueStore
    {
        /// <summary>
        /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
        /// </summary>
        private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

        /// <inheritdoc />
        public bool HasKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            return values.ContainsKey(key);
        }

        /// <inheritdoc />
        public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

        /// <inheritdoc />
        public void SetString(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(value);
            Set(key, value);
        }

        /// <inheritdoc />
        public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

        /// <inheritdoc />
        public void SetInt(string key, int value) => Set(key, value);

        /// <inheritdoc />
        public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

        /// <inheritdoc />
        public void SetFloat(string key, float value)
        {
            // Refused before Set runs, so an earlier value under the key stays; infinities pass.
            if (float.IsNaN(value))
            {
                throw new ArgumentException($"Cannot store NaN under \"{key}\".", nameof(value));
            }

            Set(key, value);
        }

        /// <inheritdoc />
        public void DeleteKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            values.Remove(key);
        }

        /// <inheritdoc />
        public void DeleteKeys(IReadOnlyCollection<string> keys)
        {
            ArgumentNullException.ThrowIfNull(keys);
            // The whole collection is scanned before the first removal, which keeps the call all
            // or nothing: "a" followed by null throws with "a" still stored.
            if (keys.Any(key => key == null))
            {
                throw new ArgumentNullException(nameof(keys), "A key to delete is null.");
            }

            foreach (var key in keys)
            {
                values.Remove(key);
            }
        }

        /// <inheritdoc />
        public IReadOnlyList<string> Keys() => values.Keys.Order(StringComparer.Ordinal).ToList();

        private T Get<T>(string key, T defaultValue)
        {
            ArgumentNullException.ThrowIfNull(key);
            // The type must match exactly, with no numeric conversion: after SetInt("x", 3),
            // GetFloat("x", 1f) answers 1, although HasKey("x") is true.
            return values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }

        private void Set(string key, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            // The indexer overwrites where Add would throw on an existing key, and the new value's
            // type replaces the old kind.
            values[key] = value;
        }
    }
}
