/*
 * Checks the settings at three levels: the rows on screen, the immediate effect of
 * GameSettings.Set on sound, view and window, and what reaches the store. Each test boots the game
 * on its own temporary data directory. The persistence tests boot twice on the same directory: the
 * first world is shut down to save, the stored data is inspected or edited, and the second world
 * must start from it. Values are compared with a few decimals of tolerance because they pass
 * through float arithmetic or JSON.
 */
using System.Text.Json;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Game.Tests.Framework;
using Swivel.Tests.Shared;
using TRAudio;
using TRCore;
using TRCore.Debugging;
using TRHaptics.Haptics;
using static Swivel.Game.Tests.Pause.PausedRound;

namespace Swivel.Game.Tests.Pause;

/// <summary>The settings screen over the shipped game: its rows, what each setting does at once, and what the store keeps.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// One directory per test, since xUnit creates a new instance each time. Worlds booted within
    /// the same test share it, which is how a second start finds what the first one saved.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-settings-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the worlds working in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static AudioChannel Channel(int channel) => Bootstrap.Instance!.AudioManager!.Channels[channel];

    [Fact]
    public void The_screen_has_one_row_per_setting_in_table_order_reached_from_the_start_screen()
    {
        using var world = Boot(_data);
        PressKey(world, Key.Escape);
        PressKey(world, Key.Escape); // the quit prompt came and went
        var start = CurrentScreen!.SceneObject.Find("SettingsButton")!.GetComponent<Button>()!;
        start.Click();
        world.Frames(1);
        var screen = Assert.IsType<SettingsOverlay>(TopOverlay);
        var rows = screen.SceneObject.GetComponentsInChildren<SettingRow>();
        // Rows and entries are compared as sequences, so a missing, extra or misplaced row fails.
        // The last check ties the control to the kind: a row has a slider exactly when its entry
        // is a Slider.
        Assert.Equal(GameSettings.Entries.Select(e => e.Key), rows.Select(r => r.Entry!.Key));
        Assert.Equal(GameSettings.Entries.Select(e => e.Label), rows.Select(r => r.m_label!.Text));
        Assert.Equal(GameSettings.Entries.Select(e => e.Kind == SettingKind.Slider), rows.Select(r => r.m_slider is not null));
    }

    [Fact]
    public void Volumes_are_heard_at_once_on_the_channels_and_switches_apply_at_once()
    {
        using var world = Boot(_data);
        world.Frames(2);
        var music = Channel(AudioManager.CHANNEL_MUSIC);
        Assert.True(music.GetAudioSource().IsPlaying);
        // The music source's own level before the change. The setting scales it, so the expected
        // value below is this times 0.4 rather than a plain 0.4.
        var full = music.GetAudioSource().Volume;

        GameSettings.Set(GameSettings.MUSIC_VOLUME, 0.4f);
        GameSettings.Set(GameSettings.SFX_VOLUME, 0.25f);
        GameSettings.Set(GameSettings.SCREEN_SHAKE, 0f);
        GameSettings.Set(GameSettings.FULLSCREEN, 1f);
        // No frame has run since the settings changed, so every effect has to be applied inside
        // Set itself.
        Assert.Equal(full * 0.4f, music.GetAudioSource().Volume, 4);
        Assert.Equal(0.25f, Channel(AudioManager.CHANNEL_SFX).GetAudioSource().Volume, 4);
        Assert.False(ViewShake.Enabled);
        Assert.True(WindowMode.FullscreenRequest);
    }

    [Fact]
    public void With_screen_shake_off_a_pulse_shakes_no_view_but_still_rumbles_the_gamepad()
    {
        using var world = Boot(_data);
        var pad = new ScriptedGamepad();
        world.Device.GamepadList.Add(pad);
        GameSettings.Set(GameSettings.SCREEN_SHAKE, 0f);
        Umbrella.Instance.Haptics!.Trigger(HapticsManager.HapticType.HEAVY);
        Assert.Equal(0, ViewShake.Pulses);
        // The gamepad half of the same trigger still arrives, so the zero above means the shake
        // was withheld and not that the trigger did nothing.
        Assert.Single(pad.Rumbles);

        GameSettings.Set(GameSettings.SCREEN_SHAKE, 1f);
        Umbrella.Instance.Haptics!.Trigger(HapticsManager.HapticType.HEAVY);
        Assert.Equal(1, ViewShake.Pulses);
    }

    [Fact]
    public void The_colour_blind_scheme_recolours_the_level_markers_and_puts_them_back()
    {
        // Overrides Boot's default level, because the test needs a level with orange markers; the
        // NotEmpty check guards that.
        using var world = Boot(_data, storedLevel: 0);
        var orange = Rgba.Hex("#FF7A00");
        var shapes = LevelManager.Instance!.m_currentLevel!.SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        // Allows 0.02 per channel, about 5 steps of 255, and ignores alpha, which is compared
        // separately.
        bool IsOrange(ShapeRenderer s) => MathF.Abs(s.Colour.R - orange.R) < 0.02f && MathF.Abs(s.Colour.G - orange.G) < 0.02f && MathF.Abs(s.Colour.B - orange.B) < 0.02f;
        var markers = shapes.Where(IsOrange).ToList();
        Assert.NotEmpty(markers);
        var alphas = markers.Select(m => m.Colour.A).ToList();

        GameSettings.Set(GameSettings.COLOUR_BLIND, 1f);
        world.Frames(1);
        // Looks at every shape, not just the markers found earlier, so no orange may appear
        // elsewhere either. The list was taken once, with inactive shapes included, so the same
        // objects are followed through both switches.
        Assert.DoesNotContain(shapes, IsOrange);
        Assert.Equal(alphas, markers.Select(m => m.Colour.A));
        Assert.All(markers, m => Assert.True(m.Colour.B > m.Colour.R, "the safe marker colour is blue"));

        GameSettings.Set(GameSettings.COLOUR_BLIND, 0f);
        world.Frames(1);
        Assert.All(markers, m => Assert.True(IsOrange(m)));
    }

    [Fact]
    public void Settings_persist_through_the_store_and_are_applied_at_the_next_start()
    {
        using (var world = Boot(_data))
        {
            GameSettings.Set(GameSettings.MUSIC_VOLUME, 0.3f);
            GameSettings.Set(GameSettings.SCREEN_SHAKE, 0f);
            GameSettings.Set(GameSettings.COLOUR_BLIND, 1f);
            GameSettings.Set(GameSettings.SOUND, 0f);
            // Only the music volume is committed by name. The other three must still be on disk by
            // the end of Shutdown, as the second start below shows.
            GameSettings.Commit(GameSettings.MUSIC_VOLUME);
            Assert.Contains("settings: music_volume = 0.30", Debugger.GetSystemLogs((int)SharedSystems.Systems.GAME_SETTINGS));
            GameHost.Shutdown(world.Runtime);
        }
        // Read between the two worlds, so the second start cannot have written what is checked
        // here.
        var stored = Launch.StoredBucket(_data, "BUCKET_SETTINGS")!.Value;
        Assert.Equal(0.3, stored.GetProperty(GameSettings.MUSIC_VOLUME).GetDouble(), 3);
        Assert.NotNull(Launch.StoredBucket(_data, "BUCKET_PALETTE"));

        using var again = Boot(_data);
        Assert.Equal(0.3f, GameSettings.Get(GameSettings.MUSIC_VOLUME), 3);
        Assert.Equal(0.3f, Channel(AudioManager.CHANNEL_MUSIC).GetVolume(), 3);
        Assert.False(ViewShake.Enabled);
        Assert.True(MarkerColours.SafeScheme);
        // The one SOUND setting covers both flags: turning it off silences the music and the
        // effects.
        Assert.False(Launch.Audio.MusicEnabled);
        Assert.False(Launch.Audio.SFXEnabled);
    }

    [Fact]
    public void An_older_file_without_settings_loads_with_the_defaults_and_keeps_its_sound_switch()
    {
        using (var world = Boot(_data))
        {
            // Set directly on the audio object and not through GameSettings, so the switch is
            // saved outside the settings bucket that is removed below.
            Launch.Audio.MusicEnabled = false;
            Launch.Audio.SFXEnabled = false;
            GameHost.Shutdown(world.Runtime);
        }
        // What an older game wrote: no settings or palette bucket.
        var file = Path.Combine(_data, "preferences.json");
        // JsonElement values carry the remaining buckets over unchanged, whatever their shape, so
        // only the two removed ones differ from the saved file.
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(file))!;
        prefs.Remove("BUCKET_SETTINGS");
        prefs.Remove("BUCKET_PALETTE");
        File.WriteAllText(file, JsonSerializer.Serialize(prefs));

        using var again = Boot(_data);
        Assert.All(GameSettings.Entries.Where(e => e.IsStored), e => Assert.Equal(e.Default, GameSettings.Get(e.Key)));
        Assert.Equal(1f, Channel(AudioManager.CHANNEL_MUSIC).GetVolume());
        Assert.True(ViewShake.Enabled);
        Assert.False(MarkerColours.SafeScheme);
        // Still off although the settings bucket is gone: the switch follows the audio flags kept
        // in the rest of the file.
        Assert.False(GameSettings.IsOn(GameSettings.SOUND));
    }

    [Fact]
    public void Keys_and_the_gamepad_work_the_rows_and_done_writes_the_store()
    {
        using var world = Boot(_data);
        SettingsOverlay.Open();
        world.Frames(2);
        // In a slider row the focus sits on a child control, so the row is its parent. In the
        // fullscreen row further down, the row object takes the focus itself.
        Assert.Equal("Row music_volume", UiNavigator.Current!.Focused!.SceneObject.Parent!.Name);

        PressKey(world, Key.Left);
        PressKey(world, Key.Left);
        // Two presses take the volume from its default of 1 to 0.8, so one press is a step of 0.1.
        Assert.Equal(0.8f, GameSettings.Get(GameSettings.MUSIC_VOLUME), 3);

        PressKey(world, Key.Down);
        PressKey(world, Key.Down);
        // The third step down comes from the gamepad, which shows that keys and pad move the same
        // focus.
        world.Input.PressButton(GamepadButton.DpadDown);
        world.Frames(2);
        Assert.Equal("Row fullscreen", UiNavigator.Current.Focused!.SceneObject.Name);
        world.Input.PressButton(GamepadButton.South);
        world.Frames(2);
        Assert.True(GameSettings.IsOn(GameSettings.FULLSCREEN));

        // East works as back and closes the overlay. There is no Shutdown in this test, so closing
        // the screen has to write the store while the game runs on.
        world.Input.PressButton(GamepadButton.East);
        world.Frames(2);
        Assert.Null(TopOverlay);
        var stored = Launch.StoredBucket(_data, "BUCKET_SETTINGS")!.Value;
        Assert.Equal(0.8, stored.GetProperty(GameSettings.MUSIC_VOLUME).GetDouble(), 3);
        // A switch is stored as the number 1 and not as a JSON true, which GetInt32 would reject.
        Assert.Equal(1, stored.GetProperty(GameSettings.FULLSCREEN).GetInt32());
    }
}
