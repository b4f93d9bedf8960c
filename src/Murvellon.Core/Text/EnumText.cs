using System.Globalization;

namespace Murvellon.Tools.CodeParser
{
    /// <summary>Reads enumeration lines of program texts.</summary>
    internal static class EnumText
    {
        /// <summary>
        /// A member name (letter case significant) or a decimal number, taken as the numeric value
        /// even when no member has it; anything else reads as the member with value 0, without an error.
        /// </summary>
        public static T Read<T>(string? line)
            where T : struct, Enum =>
            TryRead<T>(line, out var member) ? member : default;

        public static bool TryRead<T>(string? line, out T member)
            where T : struct, Enum
        {
            member = default;
            if (string.IsNullOrEmpty(line))
            {
                return false;
            }

            if (Members<T>.ByName.TryGetValue(line, out member))
            {
                return true;
            }

            if (int.TryParse(line, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                member = (T)Enum.ToObject(typeof(T), number);
                return true;
            }

            return false;
        }
    }

    internal static class Members<T>
        where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName =
            Enum.GetValues<T>().ToDictionary(member => member.ToString(), StringComparer.Ordinal);
    }

    /// <summary>Numbers in the system's texts are always culture-independent decimals.</summary>
    internal static class InvariantText
    {
        public static string Invariant(long number) => number.ToString(CultureInfo.InvariantCulture);
    }
}
