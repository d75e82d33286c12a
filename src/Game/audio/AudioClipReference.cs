using Swivel.Engine.Audio;

namespace TRAudio;

/// <summary>A clip and the volume it plays at; a reference without a clip plays nothing.</summary>
public class AudioClipReference
{
    public AudioClip? audioClip;
    public float volume = 1f;
}
