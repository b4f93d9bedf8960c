using Murvellon.Platform;

namespace Murvellon.Core.Tests
{
    /// <summary>
    /// Gives a test a clean device: an in-memory store, a recording log, a fresh resource folder and
    /// no loaded translation tables; puts the defaults back afterwards.
    /// </summary>
    internal sealed class DeviceScope : IDisposable
    {
        public DeviceScope()
        {
            TestStatics.Reset();
            ResourcesFolder = Path.Combine(Path.GetTempPath(), "murvellon-resources-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ResourcesFolder);
            Device.Resources = new FolderResources(ResourcesFolder);
            Device.Log = Log;
        }

        public RecordingLog Log { get; } = new();

        public string ResourcesFolder { get; }

        public IKeyValueStore Store => Device.Store;

        public void AddResource(string relativeFile, string content)
        {
            var file = Path.Combine(ResourcesFolder, relativeFile);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }

        public void Dispose()
        {
            TestStatics.Reset();
            Directory.Delete(ResourcesFolder, recursive: true);
        }
    }
}
