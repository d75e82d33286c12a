using System;
using System.Collections;
using Swivel.Engine.Audio;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Routines;
using Swivel.Engine.Timing;
using TRCore.Utils;

namespace TRAudio;

/// <summary>
/// One persistent channel of the audio manager: an audio source on its own object, routed to one mixer group, with a
/// volume factor, an end-of-clip notice and faded pause and resume.
/// </summary>
public class AudioChannel : BaseBehaviour
{
    [NotContent] protected float m_baseVolume = 1f;
    [NotContent] protected AudioSource? m_audioSource;
    [NotContent] protected Action? m_callback;
    [NotContent] protected AudioMixerGroup? m_audioMixerGroup;
    [NotContent] protected bool m_channelPaused;
    [NotContent] protected RoutineHandle? m_pauseFn;
    // The volume of the reference last played, so a new channel volume can be heard at once on what plays now.
    [NotContent] private float m_clipVolume = 1f;

    /// <summary>Creates the channel's source on its object and routes it to <paramref name="mixerGroup"/>.</summary>
    public void Init(AudioMixerGroup? mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = SceneObject.AddComponent<AudioSource>();
        m_audioSource.Output = mixerGroup;
    }

    /// <summary>The channel's volume factor for later plays; the source is not touched.</summary>
    public void SetVolume(float volume = 1f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    /// <summary>The player's volume for this channel: later plays use it and what plays now is heard at it at once.</summary>
    public void ApplyVolume(float volume)
    {
        m_baseVolume = Math.Clamp(volume, 0f, 1f);
        Source.Volume = m_baseVolume * m_clipVolume;
    }

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping) => Source.Loop = looping;

    /// <summary>
    /// Plays the reference's clip at the channel's volume factor times the reference's volume. A channel that is
    /// playing keeps its sound unless <paramref name="force"/>. <paramref name="callback"/> is called once the clip's
    /// length in scaled seconds has passed (not counting <paramref name="delay"/>, which is in samples of the clip's
    /// rate); a later play replaces the callback that notice calls, and neither a later play nor a stop cancels it.
    /// </summary>
    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        if (clip?.audioClip is not { } audioClip)
            return;
        var source = Source;
        if (source.IsPlaying && !force)
            return;
        source.Clip = audioClip;
        source.Pitch = pitch;
        m_callback = callback;
        m_clipVolume = clip.volume;
        source.Volume = m_baseVolume * clip.volume;
        source.Loop = looping;
        StartRoutine(EndOfClip(audioClip.Length));
        source.PlayDelayed(delay);
    }

    private IEnumerator EndOfClip(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        m_callback?.Invoke();
    }

    /// <summary>
    /// Layers the clip over what the source plays, at the reference's volume times <paramref name="volume"/> (not the
    /// channel's factor), then sets the source's pitch, which also changes what is already playing.
    /// </summary>
    public void PlayOneShot(AudioClipReference? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip?.audioClip is not { } audioClip)
            return;
        var source = Source;
        if (m_channelPaused)
        {
            // A paused channel holds its sounds; one asked for now (a menu click) plays beside them, through the
            // same group and at the channel's volume, instead of waiting for the resume.
            var beside = Swivel.Engine.Runtime.Current.Audio.PlayAtPoint(audioClip, System.Numerics.Vector3.Zero, source.Volume * clip.volume * volume);
            beside.Output = m_audioMixerGroup;
            beside.Pitch = pitch;
            return;
        }
        source.PlayOneShot(audioClip, clip.volume * volume);
        source.Pitch = pitch;
    }

    public void Stop() => Source.Stop();

    public AudioSource GetAudioSource() => Source;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>Pauses at once (time about 0) or after fading the source to silence over <paramref name="time"/> scaled seconds.</summary>
    public void Pause(float time = 0f)
    {
        m_channelPaused = true;
        if (FloatMath.Approximately(time, 0f))
        {
            Source.Pause();
            return;
        }
        StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(FadeOutAndPause(time));
    }

    /// <summary>Resumes at once (time about 0) or resumes and fades the source up to the channel's volume factor over <paramref name="time"/> scaled seconds.</summary>
    public void Unpause(float time = 0f)
    {
        m_channelPaused = false;
        if (FloatMath.Approximately(time, 0f))
        {
            Source.Resume();
            return;
        }
        StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(ResumeAndFadeIn(time));
    }

    // Lowers the volume by an equal share of the starting volume each frame, so it reaches silence in about
    // `time`; the source's clamp at 0 ends the fade.
    private IEnumerator FadeOutAndPause(float time)
    {
        var source = Source;
        float start = source.Volume;
        while (!FloatMath.Approximately(source.Volume, 0f))
        {
            source.Volume -= start * Clock.Delta / time;
            yield return null;
        }
        source.Volume = 0f;
        source.Pause();
    }

    // Resumes first (a faded pause left the source paused at silence), then raises the volume by an equal share of
    // the channel's factor each frame until it reaches it.
    private IEnumerator ResumeAndFadeIn(float time)
    {
        var source = Source;
        source.Resume();
        float target = Math.Clamp(m_baseVolume, 0f, 1f);
        float span = target > 0f ? target : source.Volume;
        while (!FloatMath.Approximately(source.Volume, target))
        {
            source.Volume = FloatMath.MoveTowards(source.Volume, target, span * Clock.Delta / time);
            yield return null;
        }
        source.Volume = target;
    }

    private AudioSource Source =>
        m_audioSource ?? throw new InvalidOperationException($"audio channel '{Name}' has no source: Init it with its mixer group first");
}
