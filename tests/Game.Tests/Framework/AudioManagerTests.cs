/*
 * Tests AudioManager against a mixer and snapshots built in code, with silent clips, so results
 * are read from source state and not from sound. TestAudio is the delegate that hands the manager
 * its mixer, snapshots and sound list; the fixture then registers save data and the manager with
 * the shared Umbrella. Channel numbers follow the mixer's groups: 0 Master, 1 Music, 2 SFX.
 * Numbers outside that range take a separate path through temporary sources. Fades and clip
 * endings advance only when the test steps the GameWorld.
 */
using System.Numerics;
using Swivel.Engine.Audio;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;
using TRAudio;
using TRCore;
using TRCore.SaveData;

namespace Swivel.Game.Tests.Framework;

/// <summary>A mixer with Master, Music and SFX, the four setting snapshots and a sound list, made in code.</summary>
public sealed class TestAudio : AudioManager.IDelegate
{
    public readonly AudioMixer Mixer = AudioMixer.CreateStandard();
    /// <summary>
    /// The four snapshots cover the on and off pairs of Music and SFX as group volumes of 1 or 0;
    /// their names are what the switch tests compare.
    /// </summary>
    public readonly AudioMixerSnapshot All = new("All", ("Music", 1f), ("SFX", 1f));
    public readonly AudioMixerSnapshot None = new("None", ("Music", 0f), ("SFX", 0f));
    public readonly AudioMixerSnapshot Music = new("Music", ("Music", 1f), ("SFX", 0f));
    public readonly AudioMixerSnapshot Sfx = new("SFX", ("Music", 0f), ("SFX", 1f));
    public readonly AudioSoundList Sounds = new() { AutoButton = Clip("click", 0.25f), ButtonNegative = Clip("no", 0.25f) };

    public AudioMixer GetAudioMixer() => Mixer;
    public AudioMixerSnapshot GetAllSnapshot() => All;
    public AudioMixerSnapshot GetNoneSnapshot() => None;
    public AudioMixerSnapshot GetMusicSnapshot() => Music;
    public AudioMixerSnapshot GetSFXSnapshot() => Sfx;
    public AudioSoundList GetAudioSoundList() => Sounds;

    /// <summary>A silent clip of the given length at 1000 samples a second.</summary>
    public static AudioClipReference Clip(string name, float seconds, float volume = 1f) =>
        new() { audioClip = AudioClip.Create(name, 1000, 1, (long)(seconds * 1000)), volume = volume };
}

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly TestAudio _audio = new();
    private readonly SaveDataManager _saveData = new();
    private readonly AudioManager _manager = new();

    public AudioManagerTests()
    {
        // Save data is initialised and registered before the manager starts, and the manager is
        // registered last, once it has its channels. The auto button is handed no manager by these
        // tests, so the registration is what connects the two.
        _saveData.Initialise(null);
        Umbrella.Instance.InitialiseCoreUmbrella(_saveData, null, null, null, null, null);
        _manager.Initialise(_audio);
        Umbrella.Instance.InitialiseAudioUmbrella(_manager);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives the source behind a channel, so tests can check what the manager did to it; the number
    /// must be one of the existing channels.
    /// </summary>
    private AudioSource Source(int channel) => _manager.GetAudioSourceForChannel(channel);

    [Fact]
    public void Each_mixer_group_gets_a_persistent_channel_named_after_it_in_the_mixer_order()
    {
        // Position in the list is the channel number, so reordering the mixer's groups would
        // change which channel a number means.
        Assert.Equal(["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)"], _manager.Channels.Select(c => c.SceneObject.Name));
        Assert.Equal(["Master", "Music", "SFX"], _manager.Channels.Select(c => c.GetAudioMixerGroup()!.Name));
        Assert.All(_manager.Channels, c => Assert.Equal("persistent", c.SceneObject.Scene!.Name));
        Assert.Same(_audio.Mixer.Group("Music"), Source(1).Output);
    }

    [Theory]
    [InlineData(true, true, "All", 1f, 1f)]
    [InlineData(true, false, "Music", 1f, 0f)]
    [InlineData(false, true, "SFX", 0f, 1f)]
    [InlineData(false, false, "None", 0f, 0f)]
    public void The_two_switches_pick_the_snapshot_and_are_recorded_in_the_audio_bucket(bool music, bool sfx, string snapshot, float musicVolume, float sfxVolume)
    {
        _manager.MusicEnabled = music;
        _manager.SFXEnabled = sfx;

        Assert.Equal(snapshot, _audio.Mixer.CurrentSnapshot!.Name);
        Assert.Equal(musicVolume, _audio.Mixer.GetVolume("Music"));
        Assert.Equal(sfxVolume, _audio.Mixer.GetVolume("SFX"));
        // The default passed is the opposite of the expected value, so a setting that was never
        // stored fails instead of passing by its default.
        Assert.Equal(music, _saveData.GetBool(BucketAudio.MUSIC_ENABLED, null, !music));
        Assert.Equal(sfx, _saveData.GetBool(BucketAudio.SFX_ENABLED, null, !sfx));
    }

    [Fact]
    public void A_muted_group_still_starts_its_sounds_and_ads_mute_until_they_end()
    {
        _manager.SFXEnabled = false;
        _manager.Play(TestAudio.Clip("hit", 1f), AudioManager.CHANNEL_SFX);
        // Muting lives in the mixer group, not in the source: the clip runs on at an effective
        // volume of 0, and would be heard once the group is raised.
        Assert.True(Source(2).IsPlaying);
        Assert.Equal(0f, Source(2).EffectiveVolume);

        // Effects go back on first, because the end of the ad returns to the snapshot that the
        // switches call for, here All.
        _manager.SFXEnabled = true;
        _manager.HandleAdStartedShow();
        Assert.Equal("None", _audio.Mixer.CurrentSnapshot!.Name);
        _manager.HandleAdShown("rewarded");
        Assert.Equal("All", _audio.Mixer.CurrentSnapshot!.Name);
    }

    [Fact]
    public void Play_without_force_leaves_a_playing_channel_alone_and_with_force_restarts_it_with_everything_new()
    {
        var first = TestAudio.Clip("first", 2f);
        var second = TestAudio.Clip("second", 2f, volume: 0.5f);
        var calls = new List<string>();
        _manager.Play(first, 1, looping: true, callback: () => calls.Add("first"));

        // The music channel is still busy with the looping first clip, so this call must change
        // neither the clip nor the loop flag.
        _manager.Play(second, 1, force: false, callback: () => calls.Add("second"));
        Assert.Same(first.audioClip, Source(1).Clip);
        Assert.True(Source(1).Loop);

        // A forced play replaces clip, loop, pitch and volume together; the volume of 0.5 comes
        // from the second clip's reference.
        _manager.Play(second, 1, force: true, looping: false, callback: () => calls.Add("second"), pitch: 1.5f);
        Assert.Same(second.audioClip, Source(1).Clip);
        Assert.False(Source(1).Loop);
        Assert.Equal(1.5f, Source(1).Pitch);
        Assert.Equal(0.5f, Source(1).Volume);

        // Both end-of-clip notices run (neither play cancels the other); each calls the callback held at that moment.
        _world.Seconds(2.1f);
        // Two entries, from the first play and the forced one. The first play's notice also
        // reports "second", because the callback is looked up when the notice fires and not when
        // it was scheduled.
        Assert.Equal(["second", "second"], calls);
    }

    [Fact]
    public void A_reference_volume_scales_by_the_channel_factor_but_a_one_shot_does_not()
    {
        var heard = new HeardVoices();
        // The backend records the volume at which a voice starts, which is the way to see a
        // one-shot's level, as it does not show in the source's own volume.
        _world.Runtime.Audio.Backend = heard;
        var half = TestAudio.Clip("half", 1f, volume: 0.5f);
        _manager.GetChannel(2).SetVolume(0.8f);

        _manager.Play(half, 2);
        // 0.5 from the reference times 0.8 from the channel gives 0.4.
        Assert.Equal(0.4f, Source(2).Volume, 5);

        _manager.Stop(2);
        // Play left the source at 0.4, which would scale the one-shot too. With the source back at
        // 1 the one-shot starts at 0.5; had the channel factor applied, it would be 0.4.
        Source(2).Volume = 1f;
        _manager.PlayOneShot(half, 2, 1f, 1.25f);
        Assert.Equal(1.25f, Source(2).Pitch);
        Assert.Equal([("half", 0.4f), ("half", 0.5f)], heard.Started.Select(v => (v.Clip, MathF.Round(v.Volume, 5))));
    }

    [Fact]
    public void A_channel_outside_the_list_plays_once_at_the_origin_and_cannot_be_stopped()
    {
        _manager.Play(TestAudio.Clip("music", 5f), 1, looping: true);
        var reference = TestAudio.Clip("far", 0.5f, volume: 0.3f);

        _manager.PlayOneShot(reference, AudioManager.CHANNEL_ONESHOT, 0.5f);
        // Three channels exist, so 3 is just past the end. The delay and the looping are dropped
        // on this path: the sound is already playing below and does not loop.
        _manager.Play(reference, 3, delay: 5000, looping: true);
        // Stopping a number outside the list must be harmless: it ends neither the temporary
        // sounds nor the music on channel 1.
        _manager.Stop(-1);
        _manager.Stop(3);

        // Channels are AudioSources as well, so temporary ones are told apart by the name of their
        // scene object.
        var temporary = Find.All<AudioSource>().Where(s => s.SceneObject.Name == AudioSystem.TemporarySoundName).ToList();
        Assert.Equal(2, temporary.Count);
        Assert.All(temporary, s =>
        {
            Assert.Equal(Vector3.Zero, s.SceneObject.Position);
            Assert.Equal(1f, s.Volume);
            Assert.False(s.Loop);
            Assert.True(s.IsPlaying);
        });
        Assert.True(Source(1).IsPlaying);
        // The clip lasts 0.5 s, so after 0.6 s the temporary objects must have removed themselves.
        _world.Seconds(0.6f);
        Assert.DoesNotContain(Find.All<AudioSource>(), s => s.SceneObject.Name == AudioSystem.TemporarySoundName);
    }

    [Fact]
    public void An_empty_reference_plays_nothing_anywhere()
    {
        // A reference without a clip and a null reference are both accepted quietly, on a real
        // channel and outside the list, where no temporary object may be left behind.
        var empty = new AudioClipReference();
        _manager.Play(empty, 2);
        _manager.PlayOneShot(empty, 2);
        _manager.Play(empty, -1);
        _manager.Play(null, 1);

        Assert.False(Source(2).IsPlaying);
        Assert.DoesNotContain(Find.All<AudioSource>(), s => s.SceneObject.Name == AudioSystem.TemporarySoundName);
    }

    [Fact]
    public void A_channel_number_that_must_exist_is_checked_with_a_clear_error()
    {
        // Play and Stop tolerate an unknown number, but a setting has no channel to land on, so it
        // throws and names the number.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _manager.SetLooping(5, true));
        Assert.Contains("no audio channel 5", e.Message);
    }

    [Fact]
    public void Channel_volume_is_set_at_once_or_faded_over_scaled_seconds()
    {
        Source(1).Volume = 0.8f;
        // A time of zero skips the fade: the volume is at its target before any frame runs.
        _manager.SetChannelVolumeInTime(1, 0f, 0f);
        Assert.Equal(0f, Source(1).Volume);

        Source(1).Volume = 0.8f;
        _world.Frames(1, 0.1f); // the fade's first step reads this frame's time (frames are at most 0.1 s long)
        _manager.SetChannelVolumeInTime(1, 0f, 0.4f);
        Assert.Equal(0.6f, Source(1).Volume, 5); // a quarter of the way after the first step
        _world.Frames(2, 0.1f);
        // Three steps of 0.1 s out of 0.4 s are three quarters of the way, so 0.8 has dropped by
        // 0.6.
        Assert.Equal(0.2f, Source(1).Volume, 5);
        _world.Frames(2, 0.1f);
        Assert.Equal(0f, Source(1).Volume);
    }

    // A fade whose last frame passes its end: each frame's volume, from the first step on; the last is the target exactly.
    [Theory]
    [InlineData(0.2f, 0.8f, 0.25f, new[] { 0.44f, 0.68f, 0.8f, 0.8f })]
    [InlineData(0.8f, 0.2f, 0.25f, new[] { 0.56f, 0.32f, 0.2f, 0.2f })]
    [InlineData(1f, 0f, 0.15f, new[] { 1f / 3f, 0f, 0f })]
    public void A_fade_moves_one_way_and_ends_exactly_at_its_target(float start, float target, float time, float[] volumes)
    {
        Source(1).Volume = start;
        _world.Frames(1, 0.1f);
        _manager.SetChannelVolumeInTime(1, target, time);
        // The first step runs inside the call itself, so it is recorded before any further frame.
        // For 0.2 to 0.8 over 0.25 s, a 0.1 s step covers 0.4 of the way: 0.44, then 0.68, and the
        // third step is held at 0.8 instead of overshooting.
        var heard = new List<float> { Source(1).Volume };
        for (var i = 1; i < volumes.Length; i++)
        {
            _world.Frames(1, 0.1f);
            heard.Add(Source(1).Volume);
        }

        Assert.Equal(volumes, heard.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-5f);
        // Middle steps are compared with a tolerance, but the end must equal the target with no
        // rounding left over.
        Assert.Equal(target, heard[^1]);
    }

    [Fact]
    public void Pause_and_unpause_at_once_hold_and_continue_the_source()
    {
        _manager.Play(TestAudio.Clip("song", 10f), 1);

        _manager.PauseChannel(1);
        Assert.True(_manager.GetChannel(1).GetChannelPaused());
        Assert.True(Source(1).IsPaused);

        _manager.UnpauseChannel(1);
        Assert.False(_manager.GetChannel(1).GetChannelPaused());
        Assert.True(Source(1).IsPlaying);
    }

    [Fact]
    public void A_faded_pause_goes_silent_then_pauses_and_a_faded_unpause_resumes_and_rises_to_the_channel_volume()
    {
        // This factor is the level the channel returns to after a faded pause; the clip's own
        // volume is 1, so the source plays at 0.6.
        _manager.GetChannel(1).SetVolume(0.6f);
        _manager.Play(TestAudio.Clip("song", 30f), 1);
        Assert.Equal(0.6f, Source(1).Volume, 5);

        _manager.PauseChannel(1, 1f);
        _world.Seconds(0.5f);
        // Halfway through the fade the level is near 0.3 and the source still runs; it is paused
        // only after reaching silence.
        Assert.InRange(Source(1).Volume, 0.2f, 0.4f);
        Assert.False(Source(1).IsPaused);
        _world.Seconds(0.6f);
        Assert.Equal(0f, Source(1).Volume);
        Assert.True(Source(1).IsPaused);

        _manager.UnpauseChannel(1, 1f);
        _world.Frames(1);
        // The source resumes at the start of the rise, not at its end, otherwise the fade could
        // not be heard.
        Assert.True(Source(1).IsPlaying);
        _world.Seconds(0.5f);
        Assert.InRange(Source(1).Volume, 0.2f, 0.4f);
        _world.Seconds(0.6f);
        // The rise aims at the channel's 0.6, not at the 0 that the pause left on the source.
        Assert.Equal(0.6f, Source(1).Volume, 5);
        Assert.False(_manager.GetChannel(1).GetChannelPaused());
    }

    [Fact]
    public void Without_a_delegate_there_are_no_channels_every_sound_plays_at_the_origin_and_the_sound_list_is_empty()
    {
        var bare = new AudioManager();
        bare.Initialise(null);

        // With no channels, even the music number is outside the list, so the sound falls to a
        // temporary source.
        bare.Play(TestAudio.Clip("x", 1f), AudioManager.CHANNEL_MUSIC);

        Assert.Empty(bare.Channels);
        Assert.Null(bare.AudioSoundList.ButtonNegative);
        Assert.Single(Find.All<AudioSource>(), s => s.SceneObject.Name == AudioSystem.TemporarySoundName);
        Assert.True(bare.MusicEnabled);
    }

    /// <summary>
    /// Builds what an automatic click needs: a control filling the screen, so that any press hits
    /// it, an event system to deliver the press, and the listening component.
    /// </summary>
    private SceneObject MakeButton(string tag = "")
    {
        var button = UiBuild.FullScreenButton(tag: tag).SceneObject;
        UiBuild.EventSystem();
        new SceneObject("AutoButton").AddComponent<AudioAutoButton>();
        return button;
    }

    [Theory]
    [InlineData("", true, 1)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, true, 0)]
    [InlineData("", false, 0)]
    public void Pressing_a_control_clicks_on_the_effects_channel_unless_tagged_or_effects_are_off(string tag, bool sfx, int clicks)
    {
        MakeButton(tag);
        _manager.SFXEnabled = sfx;

        _world.Input.Press(new Vector2(270, 480));
        _world.Frames(1);
        _world.Input.Release();
        _world.Frames(1);

        // With effects off the click is not started at all, unlike Play on a muted group, which
        // starts its sound silently.
        Assert.Equal(clicks, Source(AudioManager.CHANNEL_SFX).OneShotCount);
    }

    [Fact]
    public void A_press_on_no_control_makes_no_click()
    {
        // The event system is present but there is no control under the press, so a click here
        // would mean the component reacts to bare input.
        new SceneObject("EventSystem").AddComponent<UiEventSystem>();
        new SceneObject("AutoButton").AddComponent<AudioAutoButton>();

        _world.Input.Press(new Vector2(270, 480));
        _world.Frames(1);

        Assert.Equal(0, Source(AudioManager.CHANNEL_SFX).OneShotCount);
    }
}
