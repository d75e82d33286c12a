namespace Swivel.Engine.Audio;

/// <summary>
/// The audio device behind the audio model, attached by the host with <c>runtime.Audio.Backend = device</c>. The model keeps all the state (positions, delays, ends, mixer volumes)
/// and tells the device only what it must hear:
/// <list type="bullet">
/// <item><see cref="StartVoice"/>: play <c>clip</c> (read from <see cref="AudioClip.FilePath"/>; a clip with no file
/// plays nothing) from <c>position</c> seconds, at an effective volume in [0, 1] (source volume times its group
/// chain), a pitch (playback speed, 0 to 3) and a loop flag. A source's main clip and each of its one-shots are
/// separate voices.</item>
/// <item><see cref="UpdateVoice"/>: new volume, pitch or loop flag of a playing voice; called in the audio update of a
/// frame in which one of them changed (a mixer transition changes volumes every frame).</item>
/// <item><see cref="PauseVoice"/> / <see cref="ResumeVoice"/> hold and continue a voice; <see cref="StopVoice"/> ends it.</item>
/// </list>
/// Voice ids are positive, unique within a runtime and never reused. The model stops a non-looping voice when its
/// clip has played out, which may be a little after the device finished it, so stopping, pausing or updating a voice
/// that has finished or that the device never started must do nothing. Seeking is a stop and a start at the new
/// position. Calls come on the main thread only. Positions in the world are not passed: sounds are not attenuated
/// by distance.
/// </summary>
public interface IAudioBackend
{
    void StartVoice(int voice, AudioClip clip, double position, float volume, float pitch, bool loop);

    void UpdateVoice(int voice, float volume, float pitch, bool loop);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void StopVoice(int voice);
}
