/*
 * Passes its fields through unchecked getters to AudioManager, which builds channels from the
 * mixer during Initialise and fetches a snapshot at each switch change.
 */
using Swivel.Engine.Audio;
using TRCore.Utils;

namespace TRAudio.Interface;

/// <summary>The scene's mixer, its four setting snapshots and the sound list, handed to the audio manager.</summary>
public class AudioInterface : BaseBehaviour, AudioManager.IDelegate
{
    /// <summary>
    /// When null, the manager has no channels and Play falls back to one-off sounds at the origin.
    /// </summary>
    protected AudioMixer? m_audioMixer;
    protected AudioMixerSnapshot? m_allSnapshot;
    /// <summary>
    /// Also applied during advertisements, whatever the two switches say.
    /// </summary>
    protected AudioMixerSnapshot? m_noneSnapshot;
    protected AudioMixerSnapshot? m_musicSnapshot;
    protected AudioMixerSnapshot? m_sfxSnapshot;
    protected AudioSoundList? m_audioSoundList;

    public AudioMixer? GetAudioMixer() => m_audioMixer;

    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;

    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;

    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;

    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;

    /// <summary>
    /// Null makes the manager substitute its empty list.
    /// </summary>
    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
