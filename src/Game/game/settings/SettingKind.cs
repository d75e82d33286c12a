/// <summary>How a setting is shown and stored: a switch (stored as a boolean) or a slider from 0 to 1 (a float).</summary>
public enum SettingKind
{
    Toggle,
    Slider,
}
