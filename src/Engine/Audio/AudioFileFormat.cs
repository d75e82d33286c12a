namespace Swivel.Engine.Audio;

/// <summary>The encoding of a clip's file; <see cref="None"/> for a clip made in code, which has no samples to play.</summary>
public enum AudioFileFormat
{
    None,
    Wav,
    OggVorbis,
}
