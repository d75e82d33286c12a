namespace Swivel.Engine.Audio;

/// <summary>The back end with no device (a server, CI): every voice is silent while the model keeps its state.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    private NullAudioBackend()
    {
    }

    public void StartVoice(int voice, AudioClip clip, double position, float volume, float pitch, bool loop)
    {
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
    }

    public void PauseVoice(int voice)
    {
    }

    public void ResumeVoice(int voice)
    {
    }

    public void StopVoice(int voice)
    {
    }
}
