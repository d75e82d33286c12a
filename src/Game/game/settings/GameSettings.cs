using System;
using System.Collections.Generic;
using System.Globalization;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Rendering;
using TRAudio;
using TRCore;
using TRCore.Debugging;
using TRCore.SaveData;
using TRCore.Utils;

/// <summary>
/// The player's settings: one table of entries that the settings screen shows row by row, the save data keeps
/// (toggles as booleans, sliders as floats, in the settings bucket unless an entry keeps its value elsewhere) and
/// start-up applies. A new switch is one more entry in <see cref="Entries"/>.
/// </summary>
public class GameSettings : MonoSingleton<GameSettings>
{
    public const string MUSIC_VOLUME = "music_volume";
    public const string SFX_VOLUME = "sfx_volume";
    public const string SOUND = "sound";
    public const string FULLSCREEN = "fullscreen";
    public const string SCREEN_SHAKE = "screen_shake";
    public const string COLOUR_BLIND = BucketPalette.COLOR_BLIND_ON;
    public const string GHOST = "ghost";

    private const SharedSystems.Systems LOG_SYSTEM = SharedSystems.Systems.GAME_SETTINGS;

    /// <summary>Every setting, in the order the settings screen lists them.</summary>
    public static readonly IReadOnlyList<SettingEntry> Entries =
    [
        SettingEntry.Slider(MUSIC_VOLUME, "Music", 1f) with { Apply = v => Audio()?.SetChannelVolume(AudioManager.CHANNEL_MUSIC, v) },
        SettingEntry.Slider(SFX_VOLUME, "Effects", 1f) with { Apply = v => Audio()?.SetChannelVolume(AudioManager.CHANNEL_SFX, v) },
        SettingEntry.Toggle(SOUND, "Sound", true) with { Read = ReadSound, Write = WriteSound },
        SettingEntry.Toggle(FULLSCREEN, "Fullscreen", false) with { Apply = v => WindowMode.FullscreenRequest = v > 0.5f },
        SettingEntry.Toggle(SCREEN_SHAKE, "Screen shake", true) with { Apply = v => ViewShake.Enabled = v > 0.5f },
        SettingEntry.Toggle(COLOUR_BLIND, "Colour-blind colours", false) with { Apply = v => MarkerColours.SafeScheme = v > 0.5f },
        SettingEntry.Toggle(GHOST, "Ghost of best run", true),
    ];

    /// <summary>Raised after a setting changed, with its key and new value.</summary>
    public static event Action<string, float>? Changed;

    static GameSettings() => StaticState.OnReset(() => Changed = null);

    /// <summary>The entry of a key, or null.</summary>
    public static SettingEntry? Find(string key)
    {
        foreach (var entry in Entries)
            if (entry.Key == key)
                return entry;
        return null;
    }

    /// <summary>The value of a setting (a toggle reads 1 or 0); an unknown key reads 0.</summary>
    public static float Get(string key) => Find(key) is { } entry ? Read(entry) : 0f;

    /// <summary>Whether a toggle is on.</summary>
    public static bool IsOn(string key) => Get(key) > 0.5f;

    /// <summary>Stores and applies a value (toggles are rounded to on or off, sliders clamped to 0..1).</summary>
    /// <exception cref="ArgumentException">No setting has that key.</exception>
    public static void Set(string key, float value)
    {
        var entry = Find(key) ?? throw new ArgumentException($"there is no setting '{key}'", nameof(key));
        value = entry.Kind == SettingKind.Toggle ? (value > 0.5f ? 1f : 0f) : Math.Clamp(float.IsFinite(value) ? value : entry.Default, 0f, 1f);
        if (entry.Write is { } write)
            write(value);
        else if (Umbrella.Instance.Core is { } core)
        {
            if (entry.Kind == SettingKind.Toggle)
                core.SetBool(entry.Key, value > 0.5f);
            else
                core.SetFloat(entry.Key, value);
        }
        entry.Apply?.Invoke(value);
        Changed?.Invoke(key, value);
    }

    /// <summary>
    /// The player has settled on a value (a click, the end of a drag): it is logged and the save data is written, so
    /// the choice survives a crash.
    /// </summary>
    public static void Commit(string key)
    {
        if (Find(key) is not { } entry)
            return;
        SessionLog.Note(LOG_SYSTEM, "settings: " + key + " = " + Describe(entry, Read(entry)));
        Umbrella.Instance.Core?.SaveBucketData();
    }

    /// <summary>Applies every stored setting; start-up calls it once the services exist.</summary>
    public static void ApplyAll()
    {
        foreach (var entry in Entries)
            entry.Apply?.Invoke(Read(entry));
    }

    public override void Init()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ApplyAll();
    }

    // F11 switches the window too; the stored setting follows what the window is.
    protected override void OnEveryFrame()
    {
        if (!WindowMode.HasWindow || WindowMode.FullscreenRequest is not null || WindowMode.IsFullscreen == IsOn(FULLSCREEN))
            return;
        Umbrella.Instance.Core?.SetBool(FULLSCREEN, WindowMode.IsFullscreen);
        Changed?.Invoke(FULLSCREEN, WindowMode.IsFullscreen ? 1f : 0f);
        Commit(FULLSCREEN);
    }

    private static float Read(SettingEntry entry)
    {
        if (entry.Read is { } read)
            return read();
        var core = Umbrella.Instance.Core;
        if (core is null)
            return entry.Default;
        return entry.Kind == SettingKind.Toggle
            ? (core.GetBool(entry.Key, entry.Default > 0.5f) ? 1f : 0f)
            : Math.Clamp(core.GetFloat(entry.Key, entry.Default), 0f, 1f);
    }

    private static string Describe(SettingEntry entry, float value) =>
        entry.Kind == SettingKind.Toggle ? (value > 0.5f ? "on" : "off") : value.ToString("0.00", CultureInfo.InvariantCulture);

    private static AudioManager? Audio() => Bootstrap.Instance?.AudioManager;

    // The one sound switch of the start screen: music and effects together, decided by the music's state.
    private static float ReadSound() => Umbrella.Instance.Audio?.MusicEnabled ?? true ? 1f : 0f;

    private static void WriteSound(float value)
    {
        if (Umbrella.Instance.Audio is not { } audio)
            return;
        audio.MusicEnabled = value > 0.5f;
        audio.SFXEnabled = value > 0.5f;
    }
}
