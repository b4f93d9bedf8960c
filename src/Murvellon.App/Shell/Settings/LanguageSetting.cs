using Murvellon.Engine;
using Murvellon.Platform;

namespace Murvellon.Shell
{
    /// <summary>
    /// The child's choice of language, kept in the store under "Language" ("PL" or "EN"). Without a choice the system's
    /// language holds; a language given on the command line wins over the stored choice at start.
    /// </summary>
    public static class LanguageSetting
    {
        /// <summary>The store key of the chosen language.</summary>
        public const string Key = "Language";

        /// <summary>
        /// Whether the command line named the language at start (it then wins over every profile's choice); kept in the
        /// running game's context, so each game (and each test) has its own.
        /// </summary>
        internal static bool CommandLineChose => GameContext.Current.Service<CommandLineLanguage>().Chose;

        /// <summary>
        /// After another profile's store was opened: its stored choice, or else the system's language, becomes the
        /// language, unless the command line named one at start.
        /// </summary>
        public static void ApplyProfile()
        {
            if (CommandLineChose)
            {
                return;
            }

            Device.LanguageOverride = null;
            ApplyStored(false);
        }

        /// <summary>At start: the stored choice becomes the language unless the command line named one.</summary>
        public static void ApplyStored(bool commandLineChose)
        {
            GameContext.Current.Service<CommandLineLanguage>().Chose = commandLineChose;
            if (commandLineChose || !Device.Store.HasKey(Key))
            {
                return;
            }

            var stored = Device.Store.GetString(Key);
            try
            {
                Device.LanguageOverride = Languages.ParseOverride(stored);
            }
            catch (ArgumentException)
            {
                Device.Log.Warning($"The stored language \"{stored}\" is unknown; the system's language is used.");
            }
        }

        /// <summary>
        /// Stores and applies <paramref name="language"/> ("PL" or "EN") and builds the active scene again, so that every
        /// text of the interface changes at once; the scene reopens on <paramref name="reopen"/> (see <see cref="PendingScreen"/>).
        /// Choosing the language already shown changes nothing.
        /// </summary>
        public static void Choose(EngineHost host, string language, string? reopen)
        {
            var chosen = Languages.ParseOverride(language);
            Device.Store.SetString(Key, chosen);
            if (chosen == Device.Language)
            {
                return;
            }

            Device.LanguageOverride = chosen;
            Device.Log.Info($"Language changed to {chosen}.");
            host.GetOrAddService(_ => new PendingScreen()).Name = reopen;
            host.Scenes.Load(host.Scenes.ActiveScene.Name);
        }
    }

    /// <summary>One game's record of whether its command line named the language.</summary>
    internal sealed class CommandLineLanguage
    {
        /// <summary>True when the command line named the language at start.</summary>
        public bool Chose { get; set; }
    }

    /// <summary>The screen a scene opens on when it is next built (after a change of language), taken once.</summary>
    public sealed class PendingScreen
    {
        /// <summary>The screen's name, or null for the scene's usual first screen.</summary>
        public string? Name { get; set; }

        /// <summary>Whether the next build should open on <paramref name="name"/>; the request is used up either way.</summary>
        public static bool Take(EngineHost host, string name)
        {
            if (host.GetService<PendingScreen>() is not { } pending || pending.Name == null)
            {
                return false;
            }

            var matches = pending.Name == name;
            pending.Name = null;
            return matches;
        }
    }
}
