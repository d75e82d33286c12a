using System;

/// <summary>
/// One row of the settings screen: its stored key, the label the player reads, its kind and default, and what
/// applying a value does. A setting kept elsewhere (the sound switch lives with the audio manager) reads and writes
/// through <see cref="Read"/> and <see cref="Write"/> instead of the settings bucket.
/// </summary>
public sealed record SettingEntry(string Key, string Label, SettingKind Kind, float Default)
{
    /// <summary>Makes the value take effect (volumes heard, the window switched); called at start-up and at every change.</summary>
    public Action<float>? Apply { get; init; }

    /// <summary>Reads a value kept outside the settings bucket; null reads the stored key.</summary>
    public Func<float>? Read { get; init; }

    /// <summary>Writes a value kept outside the settings bucket; null writes the stored key.</summary>
    public Action<float>? Write { get; init; }

    /// <summary>True when the value is kept under <see cref="Key"/> in the settings' own save data.</summary>
    public bool IsStored => Read is null;

    public static SettingEntry Toggle(string key, string label, bool defaultOn) => new(key, label, SettingKind.Toggle, defaultOn ? 1f : 0f);

    public static SettingEntry Slider(string key, string label, float defaultValue) => new(key, label, SettingKind.Slider, defaultValue);
}
