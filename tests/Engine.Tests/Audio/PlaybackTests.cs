/*
 * Drives AudioSource and the audio system through simulated time and checks both the source's
 * state and what reaches the output device. The constructor puts a RecordingBackend in the
 * runtime, which keeps the voices now sounding and a log of starts and stops. A typical test makes
 * a source with AudioKit, plays it, steps the world to just before and just after an expected
 * moment, and compares. Playback moves only when the world is stepped, so no real waiting is
 * involved.
 */
using Swivel.Engine.Audio;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Audio;

public sealed class PlaybackTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly RecordingBackend _device = new();

    /// <summary>
    /// The device is attached before a source can play, so its log holds voices from their start.
    /// Tests that need another backend replace it themselves.
    /// </summary>
    public PlaybackTests() => _world.Runtime.Audio.Backend = _device;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// After 1.05 s a looping 1 s clip has wrapped to 0.05 s and still has its voice. One that does
    /// not loop is back at 0, has lost its voice and has raised Ended once. Wrapping around does
    /// not raise Ended.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_stops_at_its_end_unless_it_loops(bool loop)
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Loop = loop;
        var ends = 0;
        source.Ended += _ => ends++;
        source.Play();

        _world.Seconds(0.95f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.95f, source.Time, 2);

        _world.Seconds(0.1f);
        Assert.Equal(loop, source.IsPlaying);
        Assert.Equal(loop ? 0.05f : 0f, source.Time, 2);
        Assert.Equal(loop ? 0 : 1, ends);
        Assert.Equal(loop ? 1 : 0, _device.Voices.Count);
    }

    /// <summary>
    /// Play time is clip length over pitch: 1 s at pitch 2 lasts 0.5 s. The checks sit 0.05 s on
    /// either side of that.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void Pitch_scales_the_play_time(float pitch, double playSeconds)
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Pitch = pitch;
        source.Play();

        _world.Seconds((float)playSeconds - 0.05f);
        Assert.True(source.IsPlaying);

        _world.Seconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Audio_runs_in_real_time_whatever_the_time_scale()
    {
        var source = AudioKit.Source(AudioKit.Clip(0.5));
        _world.Runtime.Clock.TimeScale = 0f;
        source.Play();

        _world.Seconds(0.6f);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The delay is counted in samples at the clip's own rate, so 5512 samples at 22050 Hz are
    /// about 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1000, 500UL, 0.5)]
    [InlineData(44100, 44100UL, 1.0)]
    [InlineData(22050, 5512UL, 0.25)]
    public void A_delayed_play_starts_after_delay_over_rate_seconds(int rate, ulong delaySamples, double delaySeconds)
    {
        var clip = AudioKit.Clip(0.5, rate);
        var source = AudioKit.Source(clip);
        source.PlayDelayed(delaySamples);

        _world.Seconds((float)delaySeconds - 0.05f);
        // A waiting source already counts as playing, though its time stands at 0 and the device
        // has not been given a voice.
        Assert.True(source.IsPlaying);
        Assert.True(source.IsWaitingForDelay);
        Assert.Equal(0f, source.Time);
        Assert.Empty(_device.Voices);

        _world.Seconds(0.1f);
        Assert.False(source.IsWaitingForDelay);
        Assert.Equal(0.05f, source.Time, 2);
        Assert.Single(_device.Voices);

        // By now 0.55 s of the 0.5 s clip would have passed since the delay ran out.
        _world.Seconds(0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_plays_the_rest()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Play();
        _world.Seconds(0.25f);
        source.Pause();
        var held = source.Time;

        // Two seconds is longer than the whole clip, so a position that crept on during the pause
        // would show.
        _world.Seconds(2f);
        Assert.Equal(held, source.Time);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.True(_device.Of("clip").Paused);

        source.Resume();
        Assert.False(_device.Of("clip").Paused);
        // With about 0.25 s played, this steps to 0.05 s before the end; the next step goes 0.05 s
        // past it.
        _world.Seconds(1f - held - 0.05f);
        Assert.True(source.IsPlaying);
        _world.Seconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// 500 samples are 0.5 s for this clip. The delay has used 0.25 s before the pause and 0.45 s
    /// at the first check, so it is still waiting; at 0.55 s it is over. The paused second must not
    /// count.
    /// </summary>
    [Fact]
    public void Pause_during_a_delay_holds_the_delay()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.PlayDelayed(500);
        _world.Seconds(0.25f);
        source.Pause();
        _world.Seconds(1f);
        source.Resume();

        _world.Seconds(0.2f);
        Assert.True(source.IsWaitingForDelay);
        _world.Seconds(0.1f);
        Assert.False(source.IsWaitingForDelay);
    }

    /// <summary>
    /// The one-shot's scale is clamped by itself before it is multiplied by the clamped source
    /// volume. For 0.25 the scale 1.25 becomes 1, so the shot is heard at 0.25 and not at 0.3125.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Volumes_are_clamped_to_zero_to_one(float set, float expected)
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Volume = set;
        source.Play();
        source.PlayOneShot(AudioKit.Clip(1.0, name: "shot"), volumeScale: set + 1f);

        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, _device.Of("clip").Volume);
        Assert.Equal(expected * Math.Clamp(set + 1f, 0f, 1f), _device.Of("shot").Volume, 6);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(10f, AudioSource.MaxPitch)]
    public void Pitch_is_clamped_to_its_range(float set, float expected)
    {
        var source = AudioKit.Source();
        source.Pitch = set;
        Assert.Equal(expected, source.Pitch);
    }

    /// <summary>
    /// Clamping lets NaN through, so the setters need a check of their own to keep it out of times
    /// and volumes.
    /// </summary>
    [Fact]
    public void NaN_volume_or_pitch_is_refused_at_once()
    {
        var source = AudioKit.Source();
        Assert.Throws<ArgumentException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentException>(() => source.Pitch = float.NaN);
    }

    /// <summary>
    /// Two shots of the same name both sound; the second does not replace the first. They start at
    /// 0.2 s and last 0.3 s, so at 0.55 s they have stopped while the music plays on. That is why
    /// the log has no "stop music".
    /// </summary>
    [Fact]
    public void A_one_shot_layers_over_the_main_clip_and_ends_on_its_own()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0, name: "music"));
        source.Play();
        _world.Seconds(0.2f);

        source.PlayOneShot(AudioKit.Clip(0.3, name: "click"), 0.5f);
        source.PlayOneShot(AudioKit.Clip(0.3, name: "click"), 0.5f);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(0.2f, source.Time, 2);

        _world.Seconds(0.35f);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "start music", "start click", "start click", "stop click", "stop click" }, _device.Calls);
    }

    /// <summary>
    /// The source has no main clip, so IsPlaying must take one-shots into account as well.
    /// </summary>
    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_until_it_ends()
    {
        var source = AudioKit.Source();
        source.PlayOneShot(AudioKit.Clip(0.5));
        Assert.True(source.IsPlaying);

        _world.Seconds(0.45f);
        Assert.True(source.IsPlaying);
        _world.Seconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Pitch belongs to the source and not to the single voice: both 1 s clips end after 0.5 s.
    /// </summary>
    [Fact]
    public void Pitch_set_after_a_one_shot_also_speeds_up_what_is_playing()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0, name: "main"));
        source.Play();
        source.PlayOneShot(AudioKit.Clip(1.0, name: "shot"));
        source.Pitch = 2f;

        _world.Seconds(0.55f);

        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices);
    }

    /// <summary>
    /// Ended marks a clip running out by itself. Neither Stop nor a Play that restarts a sounding
    /// clip raises it, so the count is 1 after the last full run.
    /// </summary>
    [Fact]
    public void Stop_ends_everything_without_an_end_notice_and_play_restarts_from_the_beginning()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        var ends = 0;
        source.Ended += _ => ends++;
        source.Play();
        source.PlayOneShot(AudioKit.Clip(1.0, name: "shot"));
        _world.Seconds(0.5f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(_device.Voices);

        source.Play();
        _world.Seconds(0.5f);
        source.Play();
        Assert.Equal(0f, source.Time);
        _world.Seconds(1.05f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Play on a switched-off source does nothing and does not throw.
    /// </summary>
    [Fact]
    public void Switching_the_source_off_stops_it_and_a_switched_off_source_does_not_play()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Play();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices);

        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Setting_the_time_seeks_the_clip()
    {
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Play();
        source.Time = 0.9f;
        // The voice moves as soon as Time is set, without waiting for a frame. At 1000 samples a
        // second, 0.9 s is sample 900.
        Assert.Equal(0.9, _device.Of("clip").Position, 6);
        Assert.Equal(900, source.TimeSamples);

        _world.Seconds(0.15f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The volumes along the chain multiply: 0.8 for the source, 0.5 for SFX and 0.5 for Master
    /// give 0.2. The clip is 10 s long so that it outlasts the transition.
    /// </summary>
    [Fact]
    public void The_device_hears_the_source_volume_times_its_group_chain_and_follows_changes()
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.TransitionTo(new AudioMixerSnapshot("half", ("Master", 0.5f), ("SFX", 0.5f)), 0f);
        var source = AudioKit.Source(AudioKit.Clip(10.0));
        source.Output = mixer.Group("SFX");
        source.Volume = 0.8f;
        source.Play();

        Assert.Equal(0.2f, source.EffectiveVolume, 6);
        Assert.Equal(0.2f, _device.Of("clip").Volume, 6);

        // The snapshot lists no groups, so both halved groups rise to 1. Midway each is near 0.75,
        // which makes the voice about 0.45, inside the range checked below.
        mixer.TransitionTo(new AudioMixerSnapshot("full"), 1f);
        _world.Seconds(0.5f);
        Assert.InRange(_device.Of("clip").Volume, 0.2f, 0.8f);
        _world.Seconds(0.6f);
        Assert.Equal(0.8f, _device.Of("clip").Volume, 6);

        source.Loop = true;
        source.Pitch = 1.5f;
        _world.Frames(1);
        // Position is set to 0 in the copy because it depends on the time stepped; the other
        // fields must match exactly after one frame.
        Assert.Equal(new RecordingBackend.Voice("clip", 0, 0.8f, 1.5f, true, false), _device.Of("clip") with { Position = 0 });
    }

    /// <summary>
    /// A new device must be given voices at the source's present position, here about 0.5 s, and
    /// not at the start of the clip.
    /// </summary>
    [Fact]
    public void Attaching_a_device_late_starts_what_is_already_playing_where_it_is()
    {
        _world.Runtime.Audio.Backend = NullAudioBackend.Instance;
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Play();
        _world.Seconds(0.5f);

        var late = new RecordingBackend();
        _world.Runtime.Audio.Backend = late;

        Assert.Equal(source.Time, late.Of("clip").Position, 6);
    }

    /// <summary>
    /// The source's clock cannot depend on the device, since here no device is there to report
    /// progress.
    /// </summary>
    [Fact]
    public void Sources_play_silently_with_no_device()
    {
        _world.Runtime.Audio.Backend = NullAudioBackend.Instance;
        var source = AudioKit.Source(AudioKit.Clip(1.0));
        source.Play();
        _world.Seconds(0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
    }

    /// <summary>
    /// The 0.5 s clip ends near 0.5 s and 1.0 s and is in its third run at 1.2 s. Calling Play from
    /// inside the notice must leave the source listed once, neither dropped nor doubled.
    /// </summary>
    [Fact]
    public void An_end_notice_that_plays_again_keeps_the_source_going()
    {
        var source = AudioKit.Source(AudioKit.Clip(0.5));
        source.Ended += s => s.Play();
        source.Play();

        _world.Seconds(1.2f);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, _world.Runtime.Audio.SoundingSourceCount);
    }

    /// <summary>
    /// PlayAtPoint makes a scene object for the sound, findable by TemporarySoundName, and that
    /// object is destroyed when the clip is over, without the caller's help.
    /// </summary>
    [Fact]
    public void A_temporary_sound_sits_at_its_point_and_is_gone_after_its_clip_ends()
    {
        var source = _world.Runtime.Audio.PlayAtPoint(AudioKit.Clip(0.5, name: "boom"), new(1, 2, 3), 0.5f);
        var obj = source.SceneObject;

        Assert.Equal(new(1, 2, 3), obj.Position);
        Assert.Equal(0.5f, _device.Of("boom").Volume);
        _world.Seconds(0.45f);
        Assert.Same(obj, Find.ByName(AudioSystem.TemporarySoundName));

        _world.Seconds(0.1f);
        Assert.True(obj.IsDestroyed);
        Assert.Null(Find.ByName(AudioSystem.TemporarySoundName));
        Assert.Empty(_device.Voices);
    }

    /// <summary>
    /// Stop raises no Ended, yet the object must still go at the next frame and not after the
    /// clip's 5 s.
    /// </summary>
    [Fact]
    public void A_temporary_sound_stopped_early_is_gone_at_the_next_frame()
    {
        var source = _world.Runtime.Audio.PlayAtPoint(AudioKit.Clip(5.0), default);
        _world.Frames(2);
        source.Stop();

        _world.Frames(1);

        Assert.True(source.SceneObject.IsDestroyed);
    }
}
