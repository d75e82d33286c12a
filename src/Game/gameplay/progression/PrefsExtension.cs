using System.Globalization;
using Swivel.Engine.Storage;

namespace TRGameplay;

/// <summary>
/// Stores values the preference store has no slot for: 64-bit integers as decimal text (a leading minus sign,
/// no grouping, the same digits in every locale) and booleans as the integers 1 and 0.
/// </summary>
public static class PrefsExtension
{
    /// <summary>The stored number; <paramref name="defaultValue"/> when the key is absent or empty, 0 when its text is no number.</summary>
    public static long GetLong(string key, long defaultValue = 0)
    {
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text))
            return defaultValue;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public static void SetLong(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>Only a stored 1 reads as true; an absent key reads as <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
