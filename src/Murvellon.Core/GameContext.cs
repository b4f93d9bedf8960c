using Murvellon.BlocksManager;
using Murvellon.Scripts.Tools;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon
{
    /// <summary>
    /// What one game keeps for the length of its run: the program texts and exercise documents it read, the goal pictures it ran, its translation
    /// tables and tile pictures, and the small services of the layers above (<see cref="Service{T}"/>). The game makes
    /// one at its start and hands it to the scene builders; each test makes its own, so nothing kept survives from one
    /// test to the next and tests run side by side. The static managers whose names are fixed
    /// (<c>TranslationsManager</c>, <c>BlocksManager</c>, <c>EditedCodeManager</c>) forward to <see cref="Current"/>.
    /// </summary>
    public sealed class GameContext
    {
        private static readonly AsyncLocal<GameContext?> Own = new();
        private static GameContext? shared;
        private readonly Dictionary<Type, object> services = new();

        /// <summary>The program texts read once and kept.</summary>
        public ProgramTextCache ProgramTexts { get; } = new();

        /// <summary>The exercise documents read once and kept.</summary>
        public ExerciseDocumentCache ExerciseDocuments { get; } = new();

        /// <summary>The goal pictures of the exercises shown, each run once per exercise text with the game's bound.</summary>
        public Murvellon.CodeRunner.GoalRuns GoalRuns { get; } = new();

        /// <summary>The translation tables, each loaded on its first look-up.</summary>
        public TranslationTables Translations { get; } = new();

        /// <summary>The tile pictures and their loader.</summary>
        public TilePictures TilePictures { get; } = new();

        /// <summary>
        /// The running game's context: the calling flow's own (a test's, <see cref="UseOwn"/>), else the process's
        /// (<see cref="Start"/>).
        /// </summary>
        /// <exception cref="InvalidOperationException">No context was made: the game makes one at its start, a test its own.</exception>
        public static GameContext Current => Own.Value ?? Volatile.Read(ref shared) ?? throw new InvalidOperationException(
            "There is no game context: the game makes one at its start (GameContext.Start), a test its own (GameContext.UseOwn).");

        /// <summary>Makes <paramref name="context"/> the process's context, the one game of this process.</summary>
        public static GameContext Start(GameContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            Volatile.Write(ref shared, context);
            return context;
        }

        /// <summary>
        /// Makes <paramref name="context"/> the context of the calling flow of work (a test, and every task and thread it
        /// starts from here on); the process's context and every other flow's stay as they are.
        /// </summary>
        public static GameContext UseOwn(GameContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            Own.Value = context;
            return context;
        }

        /// <summary>
        /// This game's one <typeparamref name="T"/>, made at the first request: state of the layers above that lives as
        /// long as the game (what was logged once, what was reported once).
        /// </summary>
        public T Service<T>() where T : class, new()
        {
            lock (services)
            {
                if (!services.TryGetValue(typeof(T), out var service))
                {
                    service = new T();
                    services[typeof(T)] = service;
                }

                return (T)service;
            }
        }
    }
}
