namespace Swivel.Engine.Storage;

/// <summary>
/// Static access to the current runtime's preference store. Every change is saved on its own within a second
/// (coalesced); <see cref="SaveNow"/> asks for it at the end of this frame instead.
/// </summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the store to disk now (atomically); false when the write failed (it was reported and is retried at the next save).</summary>
    public static bool Save() => S.Save();

    /// <summary>Asks for a save at the end of this frame, whatever the coalescing interval: for progress that must not be lost.</summary>
    public static void SaveNow() => S.RequestSave(urgent: true);

    /// <summary>Asks for a save within the coalescing interval (changes through this class ask on their own).</summary>
    public static void SaveSoon() => S.RequestSave();
}
