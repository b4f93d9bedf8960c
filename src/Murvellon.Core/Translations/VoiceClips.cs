using System.Text;

namespace Murvellon.Tools.TranslationsManager
{
    /// <summary>
    /// Where the spoken form of a text lives: one clip per language and text under "Voice/", named by a hash of
    /// both, so that a text that changes needs a new clip and an old clip can never speak a new text.
    /// </summary>
    public static class VoiceClips
    {
        /// <summary>The asset folder of the clips.</summary>
        public const string Folder = "Voice";

        /// <summary>The clips' file extension.</summary>
        public const string Extension = ".ogg";

        /// <summary>
        /// The clip's name, without folder or extension: the 64-bit FNV-1a hash of the language key, a line feed and
        /// the text, in UTF-8, as 16 lower-case hexadecimal digits. (A plain managed hash: the game names a clip
        /// without loading a cryptography library; the content tool refuses two texts of one name.)
        /// </summary>
        public static string ClipName(string languageKey, string text)
        {
            var hash = 14695981039346656037UL;
            foreach (var b in Encoding.UTF8.GetBytes(languageKey + "\n" + text))
            {
                hash = (hash ^ b) * 1099511628211UL;
            }

            return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The clip's asset path without extension ("Voice/0123456789abcdef"), as the audio system loads it.</summary>
        public static string AssetPath(string languageKey, string text) => Folder + "/" + ClipName(languageKey, text);
    }
}
