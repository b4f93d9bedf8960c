using Murvellon.Platform;

namespace Murvellon.Testing
{
    /// <summary>
    /// A store whose reads go to <see cref="Inner"/> and whose writes fail with <see cref="Fail"/> while it is set (a
    /// full disk, a read-only file), for tests of what the game does when saving fails.
    /// </summary>
    public sealed class FailingWritesStore(IKeyValueStore inner) : IKeyValueStore, IDisposable
    {
        /// <summary>A store in memory whose writes fail while <see cref="Fail"/> is set.</summary>
        public FailingWritesStore()
            : this(new MemoryKeyValueStore())
        {
        }

        /// <summary>The store the reads and the writes that succeed go to.</summary>
        public IKeyValueStore Inner { get; } = inner;

        /// <summary>Thrown by every write while set.</summary>
        public Exception? Fail { get; set; }

        public bool HasKey(string key) => Inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => Write(() => Inner.SetString(key, value));

        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => Write(() => Inner.SetInt(key, value));

        public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => Write(() => Inner.SetFloat(key, value));

        public void DeleteKey(string key) => Write(() => Inner.DeleteKey(key));

        public void DeleteKeys(IReadOnlyCollection<string> keys) => Write(() => Inner.DeleteKeys(keys));

        public IReadOnlyList<string> Keys() => Inner.Keys();

        public void Dispose() => (Inner as IDisposable)?.Dispose();

        private void Write(Action write)
        {
            if (Fail != null)
            {
                throw Fail;
            }

            write();
        }
    }
}
