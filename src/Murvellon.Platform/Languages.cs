namespace Murvellon.Platform
{
    /// <summary>The two language keys the game asks the translation tables for.</summary>
    public static class Languages
    {
        /// <summary>The key of Polish.</summary>
        public const string Polish = "PL";

        /// <summary>The key of English, also used for every language that is not Polish.</summary>
        public const string English = "EN";

        /// <summary>"PL" for a Polish language tag (any region, any form: "pl", "pl-PL", "pl_PL.UTF-8"), "EN" for every other and for null.</summary>
        public static string FromTag(string? tag) => tag != null && SystemLanguage.LanguageOf(tag) == "pl" ? Polish : English;

        /// <summary>
        /// The system's own preferred language (<see cref="SystemLanguage.Preferred"/>). The game runs without culture
        /// data, so its user-interface culture is always the invariant one and says nothing about the user.
        /// </summary>
        public static string FromSystem() => FromTag(SystemLanguage.Preferred());

        /// <summary>Reads the value of the command line's language switch: "pl" or "en", any letter case.</summary>
        public static string ParseOverride(string value)
        {
            ArgumentNullException.ThrowIfNull(value);
            return value.ToUpperInvariant() switch
            {
                Polish => Polish,
                English => English,
                _ => throw new ArgumentException($"Unknown language \"{value}\": use pl or en.", nameof(value)),
            };
        }
    }
}
