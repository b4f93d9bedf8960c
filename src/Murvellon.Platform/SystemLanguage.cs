using System.Runtime.InteropServices;

namespace Murvellon.Platform
{
    /// <summary>
    /// The language the user chose for the system, asked of the system itself: the game runs without the runtime's
    /// culture data (which would cost it several megabytes and part of its start), so the user-interface culture is
    /// the invariant one unless something set another.
    /// </summary>
    public static partial class SystemLanguage
    {
        /// <summary>The variables that name the locale, the first set one winning.</summary>
        private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

        /// <summary>
        /// The system's preferred language as a tag such as "pl-PL", "pl_PL.UTF-8" or "en"; null when the system names
        /// none (or only the "C" locale).
        /// </summary>
        public static string? Preferred()
        {
            try
            {
                if (OperatingSystem.IsWindows())
                {
                    return WindowsLanguage();
                }

                if (OperatingSystem.IsMacOS() && MacLanguage() is { } mac)
                {
                    return mac;
                }
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not where it should be on this system: the locale variables below still say something.
            }

            return FromVariables(Environment.GetEnvironmentVariable);
        }

        /// <summary>
        /// The language of the POSIX locale variables as the system's programs read them: LC_ALL, else LC_MESSAGES,
        /// else LANG; the first entry of LANGUAGE (a list such as "pl:en") comes before them unless the locale is "C"
        /// or "POSIX" or unset. Null when none names a language.
        /// </summary>
        public static string? FromVariables(Func<string, string?> variable)
        {
            ArgumentNullException.ThrowIfNull(variable);
            var locale = LocaleVariables.Select(variable).FirstOrDefault(value => !string.IsNullOrEmpty(value));
            if (locale == null || IsPlainLocale(locale))
            {
                return null;
            }

            var first = variable("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            return string.IsNullOrEmpty(first) ? locale : first;
        }

        /// <summary>The two- or three-letter language of a tag ("pl" of "pl_PL.UTF-8", "pl-PL" or "pl@euro"), lower case.</summary>
        public static string LanguageOf(string tag)
        {
            ArgumentNullException.ThrowIfNull(tag);
            var end = tag.IndexOfAny(['_', '-', '.', '@']);
            return (end < 0 ? tag : tag[..end]).ToLowerInvariant();
        }

        private static bool IsPlainLocale(string locale) => LanguageOf(locale) is "c" or "posix";

        private static string WindowsLanguage()
        {
            // The primary language of the user-interface language; LANG_POLISH is 0x15.
            var primary = GetUserDefaultUILanguage() & 0x3FF;
            return primary == 0x15 ? "pl" : primary == 0x09 ? "en" : $"windows-{primary:x}";
        }

        private static string? MacLanguage()
        {
            var languages = CFLocaleCopyPreferredLanguages();
            if (languages == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                if (CFArrayGetCount(languages) < 1)
                {
                    return null;
                }

                var first = CFArrayGetValueAtIndex(languages, 0);
                var buffer = new byte[64];
                return CFStringGetCString(first, buffer, buffer.Length, KCFStringEncodingUtf8)
                    ? System.Text.Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is var end and >= 0 ? end : buffer.Length)
                    : null;
            }
            finally
            {
                CFRelease(languages);
            }
        }

        private const string Kernel32 = "kernel32.dll";
        private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
        private const uint KCFStringEncodingUtf8 = 0x08000100;

        [LibraryImport(Kernel32)]
        private static partial ushort GetUserDefaultUILanguage();

        [LibraryImport(CoreFoundation)]
        private static partial IntPtr CFLocaleCopyPreferredLanguages();

        [LibraryImport(CoreFoundation)]
        private static partial nint CFArrayGetCount(IntPtr array);

        [LibraryImport(CoreFoundation)]
        private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

        [LibraryImport(CoreFoundation)]
        [return: MarshalAs(UnmanagedType.U1)]
        private static partial bool CFStringGetCString(IntPtr text, [Out] byte[] buffer, nint size, uint encoding);

        [LibraryImport(CoreFoundation)]
        private static partial void CFRelease(IntPtr value);
    }
}
