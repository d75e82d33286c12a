/*
 * Plays the booted game through simulated keys, gamepad buttons, clicks and focus changes, then
 * checks the pause state, the top overlay, the focus and the sound. Boot leaves each test on the
 * start screen; tests about a round call StartRound first, which returns once the count-down runs.
 * Input takes effect only when frames run, so each press is followed by frames before anything is
 * asserted. Most state is read through static instances such as GamePause and LevelManager, which
 * are meaningful only while the world is alive.
 */
using Swivel.Engine.Animation;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;
using TRAudio;
using TRCore;
using TRCore.Debugging;
using TRCore.Events;
using TRCore.UI;
using TRGameplay;
using Swivel.Game.Tests.Framework;
using static Swivel.Game.Tests.Pause.PausedRound;

namespace Swivel.Game.Tests.Pause;

/// <summary>Pausing a round of the shipped game: what holds, what comes back, and what the back and pause keys do where.</summary>
public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a freshly booted
    /// world, and Dispose ends it. Boot's default stored level is the timed one, which the timer
    /// checks below depend on.
    /// </summary>
    private readonly GameWorld _world = Boot();

    public void Dispose() => _world.Dispose();

    private static AudioChannel Channel(int channel) => Bootstrap.Instance!.AudioManager!.Channels[channel];

    [Fact]
    public void A_pause_holds_time_physics_the_timer_animation_and_sound_and_the_resume_lets_them_run_on()
    {
        StartRound(_world);
        _world.Seconds(1f);
        var clock = _world.Runtime.Clock;
        // The controller must be active, follow scaled time and loop. One on real time would run
        // on through the pause, and a clip that does not loop could already have ended, so an
        // unchanged pose would prove nothing.
        var rider = Find.All<AnimationController>().First(c => c.SceneObject.ActiveInHierarchy && !c.UseRealTime && c.CurrentClip is not null && c.CurrentClip.Loop);
        var music = Channel(AudioManager.CHANNEL_MUSIC).GetAudioSource();
        Assert.True(music.IsPlaying);

        PressKey(_world, Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.IsType<PauseOverlay>(TopOverlay);
        // The baseline is read only after this wait. The overlay's own objects are part of
        // Picture, so a baseline taken while they still moved would differ from the later one.
        _world.Seconds(0.5f); // the overlay has popped in
        var time = clock.Time;
        var steps = _world.Runtime.PhysicsStepCount;
        var timer = TimeManager.Instance!.GetTimeLength();
        var pose = rider.NormalizedTime;
        var musicAt = music.Time;
        var picture = Picture(_world);

        // The comparisons that follow are exact, without tolerance: a single physics step or one
        // frame of clock time leaking through the pause fails the test.
        _world.Seconds(1.5f);
        Assert.Equal(time, clock.Time);
        Assert.Equal(steps, _world.Runtime.PhysicsStepCount);
        Assert.Equal(timer, TimeManager.Instance.GetTimeLength());
        Assert.Equal(pose, rider.NormalizedTime);
        Assert.Equal(musicAt, music.Time);
        Assert.True(music.IsPaused);
        Assert.True(Channel(AudioManager.CHANNEL_SFX).GetChannelPaused());
        Assert.Equal(picture, Picture(_world));

        PressKey(_world, Key.Escape);
        Assert.False(GamePause.IsPaused);
        Assert.Null(TopOverlay);
        // Half a second is run but only 0.4 is demanded, which leaves room for frames spent on the
        // resume itself. The timer counts down, so its value must drop while the clock's rises.
        _world.Seconds(0.5f);
        Assert.Equal(1f, clock.TimeScale);
        Assert.True(clock.Time > time + 0.4f);
        Assert.True(_world.Runtime.PhysicsStepCount > steps + 20);
        Assert.True(TimeManager.Instance.GetTimeLength() < timer - 0.4f);
        Assert.NotEqual(pose, rider.NormalizedTime);
        Assert.True(music.IsPlaying);
        Assert.False(Channel(AudioManager.CHANNEL_SFX).GetChannelPaused());
    }

    /// <summary>
    /// "Escape" and "P" are parsed as Key names by the default case of the switch. A new row must
    /// either be a valid Key name or get its own case, or Enum.Parse throws.
    /// </summary>
    public static TheoryData<string> Triggers => new() { "Escape", "P", "Pad:Start", "Focus lost" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Escape_P_the_gamepad_start_and_a_lost_focus_pause_a_round_and_are_logged(string trigger)
    {
        StartRound(_world);
        switch (trigger)
        {
            case "Pad:Start":
                _world.Input.PressButton(GamepadButton.Start);
                _world.Frames(2);
                break;
            case "Focus lost":
                _world.Input.SetFocusLost(true);
                _world.Frames(2);
                break;
            default:
                PressKey(_world, Enum.Parse<Key>(trigger));
                break;
        }
        Assert.True(GamePause.IsPaused);
        Assert.IsType<PauseOverlay>(TopOverlay);
        // Only the start of the line is matched, so text after "round paused" may vary. The resume
        // line in the next test is compared whole.
        Assert.Contains(Debugger.GetSystemLogs((int)SharedSystems.Systems.CORE), l => l.StartsWith("pause: round paused", StringComparison.Ordinal));
    }

    [Fact]
    public void Regaining_the_focus_leaves_the_overlay_up_and_the_pause_key_resumes()
    {
        StartRound(_world);
        _world.Input.SetFocusLost(true);
        _world.Frames(2);
        _world.Input.SetFocusLost(false);
        // A full second gives an automatic resume time to show itself; checking straight after the
        // focus returns could miss a delayed one.
        _world.Seconds(1f);
        Assert.True(GamePause.IsPaused);
        Assert.IsType<PauseOverlay>(TopOverlay);

        PressKey(_world, Key.P);
        Assert.False(GamePause.IsPaused);
        Assert.Contains("pause: round resumed", Debugger.GetSystemLogs((int)SharedSystems.Systems.CORE));
    }

    [Fact]
    public void Restart_level_plays_the_same_level_again_and_main_menu_goes_back_to_the_start_screen()
    {
        StartRound(_world);
        // Kept to tell a rebuilt level from a reused one: after the restart the instance must
        // differ while the object's name stays the same.
        var level = LevelManager.Instance!.m_currentLevel!;
        PressKey(_world, Key.Escape);
        Click(_world, "Restart");
        _world.Frames(1);
        Assert.False(GamePause.IsPaused);
        Assert.Null(TopOverlay);
        Assert.IsType<GameScreen>(CurrentScreen);
        Assert.NotSame(level, LevelManager.Instance.m_currentLevel);
        Assert.Equal(level.SceneObject.Name, LevelManager.Instance.m_currentLevel!.SceneObject.Name);
        Assert.Equal(1f, _world.Runtime.Clock.TimeScale);

        // The restart has already put the game on its GameScreen, so this call mainly waits until
        // the new level's count-down has begun before pausing again.
        StartRound(_world);
        PressKey(_world, Key.Escape);
        Click(_world, "MainMenu");
        _world.Frames(1);
        Assert.False(GamePause.IsPaused);
        Assert.IsType<StartScreen>(CurrentScreen);
        // Leaving through the menu must not advance the progress: the level is still the one that
        // was booted.
        Assert.Equal(TimedLevel, GameProgressManager.Level);
    }

    [Fact]
    public void Nothing_pauses_outside_a_round_and_escape_on_the_start_screen_asks_to_quit()
    {
        // No StartRound here: the world is still on the start screen, where P has nothing to
        // pause.
        PressKey(_world, Key.P);
        Assert.False(GamePause.IsPaused);
        Assert.Null(TopOverlay);

        PressKey(_world, Key.Escape);
        Assert.IsType<QuitPrompt>(TopOverlay);
        // Escape also closes the prompt it opened, and that counts as a refusal: no quit is
        // requested until the Quit button is clicked.
        PressKey(_world, Key.Escape);
        Assert.Null(TopOverlay);
        Assert.False(_world.Runtime.QuitRequested);

        PressKey(_world, Key.Escape);
        Assert.IsType<QuitPrompt>(TopOverlay);
        Click(_world, "Quit");
        Assert.True(_world.Runtime.QuitRequested);
        // Read while the world is still alive, so the use statistics must be on disk without
        // waiting for Dispose.
        Assert.NotNull(Launch.StoredBucket(_world.DataDirectory, "BUCKET_USE_STATS"));
    }

    [Fact]
    public void Back_closes_a_pop_up_first_then_the_settings_then_resumes()
    {
        StartRound(_world);
        PressKey(_world, Key.Escape);
        Click(_world, "Settings");
        Assert.IsType<SettingsOverlay>(TopOverlay);
        // Three layers are now open: the pause overlay, the settings and a pop-up. Each back press
        // below must take off just the top one, and Backspace and Escape both serve as back.
        Tovrin.ShowPopUpInfo(null);
        _world.Frames(1);

        PressKey(_world, Key.Backspace);
        _world.Seconds(1f); // the pop-up's outro
        Assert.False(PopUpBase.IsTherePopupActive());
        Assert.IsType<SettingsOverlay>(TopOverlay);

        PressKey(_world, Key.Escape);
        Assert.IsType<PauseOverlay>(TopOverlay);
        Assert.True(GamePause.IsPaused);
        // The focus returns to the button that opened the settings, not to Resume, which has it
        // when the overlay first comes up.
        Assert.Equal("Settings", UiNavigator.Current!.Focused!.SceneObject.Name); // the focus is back where it was
        PressKey(_world, Key.Escape);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void A_menu_click_while_paused_is_heard_at_once_through_the_effects_group_and_the_held_sounds_wait()
    {
        StartRound(_world);
        var audio = Bootstrap.Instance!.AudioManager!;
        var sfx = Channel(AudioManager.CHANNEL_SFX);
        audio.PlayOneShot(audio.AudioSoundList.AutoButton, AudioManager.CHANNEL_SFX);
        // Outside a pause the sound goes through the channel's own source, which gives the
        // contrast for the paused case below.
        Assert.Equal(1, sfx.GetAudioSource().OneShotCount);
        PressKey(_world, Key.Escape);
        // Counted after the pause and before the click, so temporary sounds already in the scene
        // do not disturb the result.
        var before = Find.All<Swivel.Engine.Audio.AudioSource>().Count(s => s.SceneObject.Name == Swivel.Engine.Audio.AudioSystem.TemporarySoundName);
        audio.PlayOneShot(audio.AudioSoundList.AutoButton, AudioManager.CHANNEL_SFX);
        var beside = Find.All<Swivel.Engine.Audio.AudioSource>().Where(s => s.SceneObject.Name == Swivel.Engine.Audio.AudioSystem.TemporarySoundName).ToList();
        Assert.Equal(before + 1, beside.Count);
        // The channel's source is paused, so the click needs a source of its own to be heard. It
        // must share the channel's mixer group, so that it is still routed as an effect.
        Assert.Contains(beside, s => s.IsPlaying && s.Output == sfx.GetAudioMixerGroup());
        Assert.True(sfx.GetAudioSource().IsPaused);
    }

    [Fact]
    public void In_a_round_the_arrows_steer_and_nothing_takes_the_focus_until_the_pause_overlay_comes()
    {
        StartRound(_world);
        // With no registered controls the arrow keys have no focus to move.
        Assert.Empty(UiNavigator.Current!.Controls);
        Assert.Null(UiNavigator.Current.Focused);
        PressKey(_world, Key.Escape);
        // The order matters as well as the names, because the sequences are compared element by
        // element.
        Assert.Equal(["Resume", "Restart", "Settings", "MainMenu"], UiNavigator.Current.Controls.Select(c => c.SceneObject.Name));
        Assert.Equal("Resume", UiNavigator.Current.Focused!.SceneObject.Name);
    }

    [Fact]
    public void The_pause_key_does_nothing_while_a_pop_up_is_open()
    {
        StartRound(_world);
        Tovrin.ShowPopUpInfo(null);
        // The pop-up is opened without running a frame, so the pause key must be refused from the
        // first frame it is up.
        PressKey(_world, Key.P);
        Assert.False(GamePause.IsPaused);
    }
}
