namespace Swivel.Engine.Desktop;

/// <summary>A streamed music track loaded by <see cref="DesktopAudio"/>; the default value plays nothing.</summary>
public readonly record struct MusicHandle(int Slot)
{
    /// <summary>Whether the handle refers to a loaded track.</summary>
    public bool IsLoaded => Slot > 0;
}
