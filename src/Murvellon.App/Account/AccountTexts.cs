/*
 * Picks a caption by key, taking the Polish half when Device.Language is exactly "PL" and the
 * English half otherwise.
 */
using Murvellon.Platform;

namespace Murvellon.Account
{
    /// <summary>The Account panel's own texts, for a parent, in Polish and English after the game's language.</summary>
    internal static class AccountTexts
    {
        /// <summary>
        /// Keys match case-sensitively and are repeated as literals in AccountPanelBuilder, so
        /// rename them in both places.
        /// </summary>
        private static readonly Dictionary<string, (string En, string Pl)> Texts = new()
        {
            ["gate_title"] = ("For grown-ups", "Dla dorosłych"),
            ["gate_text"] = ("Hold the button for three seconds to open the account settings.", "Przytrzymaj przycisk przez trzy sekundy, aby otworzyć ustawienia konta."),
            ["gate_hold"] = ("Hold", "Przytrzymaj"),
            ["title"] = ("Account", "Konto"),
            ["sign_in"] = ("Sign in", "Zaloguj"),
            ["sign_in_silently"] = ("Sign in silently", "Zaloguj po cichu"),
            ["sign_out"] = ("Sign out", "Wyloguj"),
            ["disconnect"] = ("Disconnect", "Odłącz konto"),
            ["clear"] = ("Clear", "Wyczyść"),
            ["close"] = ("Close", "Zamknij"),
        };

        /// <summary>
        /// An unknown key is returned unchanged, so a mistyped "sign_on" would appear on its button
        /// as "sign_on".
        /// </summary>
        internal static string Get(string key) =>
            Texts.TryGetValue(key, out var text) ? (Device.Language == "PL" ? text.Pl : text.En) : key;
    }
}
