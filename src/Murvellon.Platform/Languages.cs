using System.Globalization;

namespace Murvellon.Platform
{
    /// <summary>The two language keys the game asks the translation tables for.</summary>
    public static class Languages
    {
        /// <summary>The key of Polish.</summary>
        public const string Polish = "PL";

        /// <summary>The key of English, also used for every language that is not Polish.</summary>
        public const string English = "EN";

        /// <summary>"PL" for a Polish culture (any region), "EN" for every other.</summary>
        public static string FromCulture(CultureInfo culture)
        {
            ArgumentNullException.ThrowIfNull(culture);
            return culture.TwoLetterISOLanguageName == "pl" ? Polish : English;
        }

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
