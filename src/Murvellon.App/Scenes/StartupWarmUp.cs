using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Reads the lesson list and every exercise document it names on a worker thread while the main thread opens the
    /// window: the menu's first frame counts every lesson's exercises and would otherwise read them all first. The worker touches only the resources (read-only files) and the thread-safe
    /// <see cref="ExerciseDocumentCache"/> of the game's context; the lesson list it returns is handed to the main thread, which alone uses it
    /// from then on.
    /// </summary>
    public static class StartupWarmUp
    {
        private const string SmallestDocument = "<Question><UniqueGuid>warm-up</UniqueGuid></Question>";

        /// <summary>
        /// The lesson list, read once <paramref name="device"/> (the device's set-up) has finished; null when it could
        /// not be read ahead (the scene then reads it and logs why). When <paramref name="compileAhead"/> gives true (or is
        /// null), all of the game's code is also compiled on a worker: for a start that cannot record a start-up profile
        /// (with one, the runtime compiles just what the start needs, ahead, on later starts; compiling everything would
        /// also put everything into the recording).
        /// </summary>
        public static Task<LessonsData?> Start(GameContext context, Task? device = null, Task<bool>? compileAhead = null)
        {
            // Compiling the game's code ahead (without running any of it) spares the main thread that work later; code
            // compiled ahead of time (Native AOT) has nothing left to compile.
            if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            {
                (compileAhead ?? Task.FromResult(true)).ContinueWith(
                    asked =>
                    {
                        if (asked.Result)
                        {
                            PrepareMethods(typeof(StartupWarmUp).Assembly, typeof(Murvellon.Engine.EngineHost).Assembly, typeof(Question).Assembly);
                        }
                    },
                    TaskScheduler.Default);
            }

            return device == null ? Task.Run(() => ReadAhead(context)) : device.ContinueWith(_ => ReadAhead(context), TaskScheduler.Default);
        }

        private const string KeptMethodsOnly = "Only compiles ahead the methods a trimmed build kept; one it removed is never called, so missing it changes nothing.";

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptMethodsOnly)]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMethodsOnly)]
        private static void PrepareMethods(params System.Reflection.Assembly[] assemblies)
        {
            const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance |
                System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            foreach (var type in assemblies.SelectMany(assembly => assembly.GetTypes()))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(declared).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                    {
                        continue;
                    }

                    try
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // A method that cannot be compiled ahead is simply compiled when it is first called.
                    }
                }
            }
        }

        private static void ReadAhead(GameContext context, TextAsset document)
        {
            try
            {
                context.ExerciseDocuments.Read(document);
            }
            catch (FormatException)
            {
                // Not kept: the menu reads it again and reports the fault where it shows.
            }
        }

        private static LessonsData? ReadAhead(GameContext context)
        {
            try
            {
                Serializer.XmlFromString<Question>(SmallestDocument);
                var lessons = LessonListFile.Load();
                foreach (var document in lessons.lessons.SelectMany(lesson => lesson.questions))
                {
                    ReadAhead(context, document);
                }

                return lessons;
            }
            catch (Exception)
            {
                // The scene reads the list again on the main thread and logs what is wrong with it.
                return null;
            }
        }
    }
}
