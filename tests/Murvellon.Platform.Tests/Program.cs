using Murvellon.Platform.Tests.Store;

namespace Murvellon.Platform.Tests
{
    /// <summary>
    /// The test assembly's entry point. The test host never calls it; the durability tests start
    /// the assembly again as a child process with the name of a writer role (see <see cref="StoreWriters"/>).
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args) => args.Length == 0 ? 0 : StoreWriters.Run(args);
    }
}
