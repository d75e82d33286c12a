using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Audio;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRCore;
using TRCore.SaveData;
using TRCore.Utils;

namespace TRAudio;

/// <summary>
/// Plays the game's sounds through one persistent channel per mixer group (master, music, effects, in the mixer's
/// order) and applies the player's music and effects switches by switching the mixer between four snapshots. A
/// channel number outside the list plays the clip once as a temporary sound at the world origin, bypassing the mixer.
/// </summary>
public class AudioManager
{
    /// <summary>Supplies the mixer, the four setting snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();

        AudioMixerSnapshot? GetAllSnapshot();

        AudioMixerSnapshot? GetNoneSnapshot();

        AudioMixerSnapshot? GetMusicSnapshot();

        AudioMixerSnapshot? GetSFXSnapshot();

        AudioSoundList? GetAudioSoundList();
    }

    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    /// <summary>Name of a channel's object: the group's name and the channel number.</summary>
    public const string CHANNEL_NAME_FORMAT = "{0} Channel ({1})";

    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    // What the sound list reads as without a delegate: every reference empty, so callers play nothing.
    private readonly AudioSoundList m_emptySoundList = new();

    /// <summary>
    /// Builds the channels from the delegate's mixer, reads the two stored switches and applies their snapshot.
    /// Without a delegate there are no channels and every sound plays once at the origin.
    /// </summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (del is null)
            return;
        PopulateChannels();
        var core = Umbrella.Instance.Core;
        m_musicEnabled = core?.GetBool(BucketAudio.MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = core?.GetBool(BucketAudio.SFX_ENABLED, true) ?? true;
        UpdateChannels();
    }

    /// <summary>Music on; writing applies the snapshot and records both switches.</summary>
    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    /// <summary>Sound effects on; writing applies the snapshot and records both switches.</summary>
    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            UpdateChannels();
            SaveAudioSettings();
        }
    }

    public void SetMusicEnable(bool enable) => MusicEnabled = enable;

    /// <summary>The delegate's sound list; without one, a list whose references are all empty.</summary>
    public AudioSoundList AudioSoundList => m_delegate?.GetAudioSoundList() ?? m_emptySoundList;

    /// <summary>The channels, one per mixer group in the mixer's order.</summary>
    public IReadOnlyList<AudioChannel> Channels => m_channels;

    /// <summary>
    /// Plays on a channel (see <see cref="AudioChannel.Play"/>); <paramref name="delay"/> is in samples of the clip's
    /// rate. A channel outside the list plays the clip once at the origin at full volume, and every other argument
    /// (and the reference's own volume) is ignored.
    /// </summary>
    public void Play(AudioClipReference? clipRef, int channel = CHANNEL_MASTER, ulong delay = 0, bool force = true, bool looping = false,
        Action? callback = null, float pitch = 1f)
    {
        if (!IsChannel(channel))
        {
            PlayClipAtPoint(clipRef, Vector3.Zero);
            return;
        }
        m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
    }

    /// <summary>Layers a one-shot on a channel; a channel outside the list plays the clip once at the origin at full volume.</summary>
    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1f, float pitch = 1f)
    {
        if (!IsChannel(channel))
        {
            PlayClipAtPoint(clip, Vector3.Zero);
            return;
        }
        m_channels[channel].PlayOneShot(clip, volume, pitch);
    }

    /// <summary>Plays the clip once as a temporary sound at <paramref name="position"/> (every caller passes the origin).</summary>
    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position)
    {
        if (clip?.audioClip is not { } audioClip)
            return;
        Runtime.Current.Audio.PlayAtPoint(audioClip, position);
    }

    /// <summary>Stops a channel; a number outside the list is ignored.</summary>
    public void Stop(int channel = CHANNEL_MASTER)
    {
        if (IsChannel(channel))
            m_channels[channel].Stop();
    }

    public void SetLooping(int channel, bool looping) => Channel(channel).SetLooping(looping);

    public AudioChannel GetChannel(int channel = CHANNEL_MASTER) => Channel(channel);

    public AudioSource GetAudioSourceForChannel(int channel) => Channel(channel).GetAudioSource();

    /// <summary>Sets the channel's source volume at once (time 0 or less) or fades it there over scaled seconds.</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        var source = GetAudioSourceForChannel(channel);
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }
        RoutineRunner.Instance?.Run(SetVolumeInTime(source, volume, time));
    }

    // Fades from the volume at the start; two fades on one source may run at once and nothing cancels the earlier.
    // The share of the way done is clamped, not the volume: a step that passes the end lands on the target, so the
    // volume moves one way only and never passes it.
    private static IEnumerator SetVolumeInTime(AudioSource source, float volume, float time)
    {
        float start = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            if (!source.IsAlive)
                yield break;
            timer += Clock.Delta;
            float done = Math.Clamp(timer / time, 0f, 1f);
            source.Volume = done >= 1f ? volume : start + (volume - start) * done;
            yield return null;
        }
        if (source.IsAlive)
            source.Volume = volume;
    }

    /// <summary>The player's volume of a channel, heard at once; a number outside the list is ignored.</summary>
    public void SetChannelVolume(int channel, float volume)
    {
        if (IsChannel(channel))
            m_channels[channel].ApplyVolume(volume);
    }

    public void PauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => Channel(channel).Pause(time);

    public void UnpauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => Channel(channel).Unpause(time);

    /// <summary>Switches the mixer to the snapshot the two switches call for, at once.</summary>
    public void UpdateChannels()
    {
        var mixer = m_delegate?.GetAudioMixer();
        if (mixer is null)
            return;
        var snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate!.GetAllSnapshot(),
            (true, false) => m_delegate!.GetMusicSnapshot(),
            (false, true) => m_delegate!.GetSFXSnapshot(),
            _ => m_delegate!.GetNoneSnapshot(),
        };
        if (snapshot is not null)
            mixer.TransitionTo(snapshot, 0f);
    }

    /// <summary>Silences everything at once while an advertisement plays.</summary>
    public void MuteForAds()
    {
        if (m_delegate?.GetAudioMixer() is { } mixer && m_delegate.GetNoneSnapshot() is { } none)
            mixer.TransitionTo(none, 0f);
    }

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string s) => UpdateChannels();

    public void HandleAdFailedShow() => UpdateChannels();

    /// <summary>Records both switches in the save data; they reach the disk at its next save.</summary>
    public void SaveAudioSettings()
    {
        var core = Umbrella.Instance.Core;
        core?.SetBool(BucketAudio.MUSIC_ENABLED, m_musicEnabled);
        core?.SetBool(BucketAudio.SFX_ENABLED, m_sfxEnabled);
    }

    /// <summary>
    /// One channel per mixer group, in the mixer's order, each on a persistent object named after its group and
    /// number ("Music Channel (1)"): the mixer must list the master, then music, then effects.
    /// </summary>
    public void PopulateChannels()
    {
        m_channels = new List<AudioChannel>();
        var mixer = m_delegate?.GetAudioMixer();
        if (mixer is null)
            return;
        var groups = mixer.FindMatchingGroups("");
        for (int i = 0; i < groups.Count; i++)
        {
            var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, CHANNEL_NAME_FORMAT, groups[i].Name, i));
            var channel = obj.AddComponent<AudioChannel>();
            obj.PersistAcrossSceneLoads();
            channel.Init(groups[i]);
            m_channels.Add(channel);
        }
    }

    private bool IsChannel(int channel) => channel >= 0 && channel < m_channels.Count;

    private AudioChannel Channel(int channel) =>
        IsChannel(channel)
            ? m_channels[channel]
            : throw new ArgumentOutOfRangeException(nameof(channel), channel, $"there is no audio channel {channel} (the mixer made {m_channels.Count})");
}
