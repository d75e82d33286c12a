/*
 * Forwards static calls to the accesses held by the one Umbrella instance, keeping no state of its
 * own. Each call looks the access up again, so calls begin to work as soon as start-up fills it
 * and stop when a static reset drops the instance. Two routes lead to the core: one throws when it
 * is absent, for the connection checks, and the other yields null, for stored values, saving and
 * pop-ups. Audio and haptics have only the throwing route.
 */
using System;
using System.Collections.Generic;
using TRAudio;
using TRHaptics.Haptics;

namespace TRCore;

/// <summary>
/// One-line static calls for the framework operations game code uses most; each goes through
/// <see cref="Umbrella.Instance"/> with the same arguments and defaults. Stored values read as the caller's default
/// (and writes do nothing) before start-up has made the core access; audio, haptics and the connection check need
/// their service and say so when it is missing.
/// </summary>
public static class Tovrin
{
    private static Umbrella.CoreAccess Core => Umbrella.Instance.Core ?? throw Missing("core");

    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio ?? throw Missing("audio");

    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics ?? throw Missing("haptics");

    /// <summary>
    /// The same access as Core but null before start-up, which lets the callers below use ?. and
    /// fall back instead of throwing.
    /// </summary>
    private static Umbrella.CoreAccess? Stored => Umbrella.Instance.Core;

    /// <summary>Whether the game may be played now: always true.</summary>
    public static bool CheckCanPlay(Action? closeCallback = null) => Core.CheckForConnectionToPlay(closeCallback);

    /// <summary>
    /// Can throw at two points: here without a core access, and inside the core when that was made
    /// without a connection-check service.
    /// </summary>
    public static bool IsInAirplaneMode() => Core.IsAirplaneMode();

    /// <summary>
    /// Every argument is passed on explicitly, so the defaults written here are the ones that
    /// apply; a changed default in AudioAccess would not reach these callers.
    /// </summary>
    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
        Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Haptics.Trigger(type);

    /// <summary>
    /// Without a core access nothing is shown and closedCallback is not called, so a caller must
    /// not rely on it to continue.
    /// </summary>
    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => Stored?.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>Writes every changed bucket and flushes the preference store.</summary>
    public static void Save() => Stored?.SaveBucketData();

    /// <summary>
    /// The ?. makes the result an int?, so ?? replaces only a missing core: with a default of 5, a
    /// stored 0 still reads as 0.
    /// </summary>
    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) => Stored?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetInt(string bucketKey, int value, string? subKey = null) => Stored?.SetInt(bucketKey, value, subKey);

    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => Stored?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Stored?.SetFloat(bucketKey, value, subKey);

    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => Stored?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Stored?.SetBool(bucketKey, value, subKey);

    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) => Stored?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static void SetLong(string bucketKey, long value, string? subKey = null) => Stored?.SetLong(bucketKey, value, subKey);

    /// <summary>
    /// Tests for the core instead of using ??, because null is a legitimate answer here and ??
    /// would turn it into the default.
    /// </summary>
    public static string? GetString(string bucketKey, string? defaultValue, string? subKey = null) =>
        Stored is { } core ? core.GetString(bucketKey, defaultValue, subKey) : defaultValue;

    /// <summary>
    /// Value comes before subKey and both are strings, so the compiler cannot catch a swap.
    /// </summary>
    public static void SetString(string bucketKey, string? value, string? subKey = null) => Stored?.SetString(bucketKey, value, subKey);

    /// <summary>
    /// The fallback is a new list on each call, held nowhere else; items added to it are not
    /// stored.
    /// </summary>
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Stored?.GetList<T>(bucketKey, subKey) ?? new List<T>();

    public static void SetList<T>(string bucketKey, List<T>? list, string? subKey = null) => Stored?.SetList(bucketKey, list, subKey);

    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
        Stored?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();

    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string? subKey = null) where K : notnull =>
        Stored?.SetDictionary(bucketKey, dict, subKey);

    /// <summary>
    /// Returns the exception instead of throwing it, so the properties above can use it in a ??
    /// throw expression.
    /// </summary>
    private static InvalidOperationException Missing(string what) =>
        new($"the facade has no {what} access yet: the first scene's Bootstrap creates it at start-up");
}
