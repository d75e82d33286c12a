namespace Swivel.Engine.Desktop;

/// <summary>A sound loaded by <see cref="DesktopAudio"/>; the default value (and every handle made without a device) plays nothing.</summary>
public readonly record struct SoundHandle(int Slot)
{
    /// <summary>Whether the handle refers to a loaded sound.</summary>
    public bool IsLoaded => Slot > 0;
}
