using System.Globalization;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

/// <summary>The reward game's texts that carry a number.</summary>
internal static class GameTexts
{
    /// <summary>
    /// The user-interface text of <paramref name="key"/> with <paramref name="value"/> put in for its {0}. A table that
    /// lacks the key, or whose text has no {0} or is no valid format, gives <paramref name="fallback"/> filled in the same way.
    /// </summary>
    public static string Format(string key, string fallback, int value)
    {
        var text = TranslationsManager.TranslateUIID(key);
        if (text.Contains("{0}", StringComparison.Ordinal))
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, text, value);
            }
            catch (FormatException)
            {
                Device.Log.Error($"The interface text \"{key}\" is not a valid number format: \"{text}\"; the built-in text is shown.");
            }
        }

        return string.Format(CultureInfo.InvariantCulture, fallback, value);
    }
}
