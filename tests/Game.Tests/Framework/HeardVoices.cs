using Swivel.Engine.Audio;

namespace Swivel.Game.Tests.Framework;

/// <summary>An audio device that remembers the volume each voice was started at, by clip name.</summary>
public sealed class HeardVoices : IAudioBackend
{
    public readonly List<(string Clip, float Volume)> Started = new();

    public void StartVoice(int voice, AudioClip clip, double position, float volume, float pitch, bool loop) => Started.Add((clip.Name, volume));
    public void UpdateVoice(int voice, float volume, float pitch, bool loop) { }
    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void StopVoice(int voice) { }
}
