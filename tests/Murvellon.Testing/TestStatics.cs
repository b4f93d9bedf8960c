using Murvellon.Platform;
using Murvellon.Scripts.Tools;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Testing
{
    using BlocksManager = Murvellon.BlocksManager.BlocksManager;

    /// <summary>
    /// The one reset of what the game keeps in static holders, called by every harness when it starts and when it
    /// ends, so that nothing survives from one test to the next: the device holder back to its defaults (log, store,
    /// resources, language, data folder, scene name), the loaded translation tables dropped, the tile pictures and
    /// their loader forgotten and the kept exercise documents, program texts and goal runs dropped.
    /// </summary>
    public static class TestStatics
    {
        public static void Reset()
        {
            Device.Reset();
            TranslationsManager.ClearLoadedTables();
            BlocksManager.SpriteLoader = null;
            ExerciseDocumentCache.Clear();
            Murvellon.Tools.CodeParser.ProgramTextCache.Clear();
            Murvellon.CodeRunner.GoalRuns.Shared.Clear();
        }
    }
}
