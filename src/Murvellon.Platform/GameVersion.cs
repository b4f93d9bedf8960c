using System.Reflection;

namespace Murvellon.Platform
{
    /// <summary>The game's version, set once for the whole build (the Version property in Directory.Build.props).</summary>
    public static class GameVersion
    {
        /// <summary>The version, for example "1.0.0".</summary>
        public static string Text { get; } =
            typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";

        /// <summary>The game's name with its version, as "--version" prints it and Settings shows it.</summary>
        public static string Line => $"Murvellon {Text}";
    }
}
