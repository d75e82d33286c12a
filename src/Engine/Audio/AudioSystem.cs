namespace Swivel.Engine.Audio;

/// <summary>The audio model of one runtime: clips, sources, the mixer; plays through a device when one is attached.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    /// <summary>Per-frame bookkeeping of playing sources (real time: audio ignores the time scale).</summary>
    internal void Update(float unscaledDelta)
    {
    }

    internal void Dispose()
    {
    }
}
