/*
 * Counts haptic pulses on the desktop device of the booted first scene. Pulses come from direct
 * triggers, timed bursts, presses on controls and moves of the keyboard focus, and the player's
 * switch is checked against these sources. The constructor fetches the device from the scene's
 * HapticsManager; the tests then act through Umbrella or simulated input, advance the world and
 * read PulseCount.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;
using TRCore;
using TRHaptics.Haptics;

namespace Swivel.Game.Tests.Framework;

/// <summary>Haptics on the booted first scene: every pulse obeys the player's stored switch.</summary>
public sealed class HapticsTests : IDisposable
{
    private readonly GameWorld _world = Launch.Boot();
    private readonly HapticsDesktop _device;

    public HapticsTests()
    {
        // A frame runs after boot before the manager's device is read; the cast requires the
        // desktop implementation, whose counters the tests use.
        _world.Frames(1);
        _device = (HapticsDesktop)Find.First<HapticsManager>()!.m_haptics!;
    }

    public void Dispose() => _world.Dispose();

    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics!;

    private static void MakeButton(string tag) => UiBuild.FullScreenButton(tag: tag);

    private void Tap() => _world.Tap(new Vector2(270, 480));

    [Theory]
    [InlineData(true, 1 + 5 + 1)]
    [InlineData(false, 0)]
    public void Pulses_bursts_and_the_selection_pulse_obey_the_switch(bool enabled, int pulses)
    {
        MakeButton("");
        Haptics.SetEnabled(enabled);

        Tovrin.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Haptics.TriggerBurst(5, 0.1f);
        // The burst's first pulse comes at once and the other four 0.1 s apart, so 0.6 s is enough
        // to finish it before the tap.
        _world.Seconds(0.6f);
        Tap();

        Assert.Equal(enabled, Haptics.GetEnabled());
        Assert.Equal(pulses, _device.PulseCount);
    }

    [Fact]
    public void Switching_off_during_a_burst_silences_its_remaining_pulses()
    {
        Haptics.TriggerBurst(50, 0.1f);
        var first = _device.PulseCount;
        Haptics.SetEnabled(false);
        // At 0.1 s apart, about thirty more pulses would fall in these 3 s if the switch were read
        // only when the burst starts.
        _world.Seconds(3f);

        Assert.Equal(1, first);
        Assert.Equal(1, _device.PulseCount);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData(HapticsManager.DONT_TRIGGER_HAPTIC_TAG, 0)]
    public void Pressing_a_control_gives_one_selection_pulse_unless_tagged(string tag, int pulses)
    {
        MakeButton(tag);

        Tap();

        Assert.Equal(pulses, _device.PulseCount);
        if (pulses > 0)
            Assert.Equal((int)HapticsManager.HapticType.SELECTION, _device.LastType);
    }

    [Fact]
    public void A_press_on_no_control_gives_no_pulse()
    {
        // The press does land on a touch target, but that is not a control, so being hit is not
        // enough to earn a pulse.
        UiBuild.Fill(UiBuild.Canvas().SceneObject, "TouchArea").SceneObject.AddComponent<TouchTarget>();

        Tap();

        Assert.Equal(0, _device.PulseCount);
    }

    private static Button HalfScreenButton(SceneObject canvas, string name, float from, float to, string tag)
    {
        // Spans the full width and the given vertical share of the canvas, with 0 at the bottom,
        // so two of them stack and Key.Down can move between them.
        var rect = UiBuild.Rect(canvas, name, new Vector2(0f, from), new Vector2(1f, to), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.SceneObject.Tag = tag;
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<Button>();
    }

    [Theory]
    [InlineData(Key.Down, "", 1, 0, true)]
    [InlineData(Key.Down, HapticsManager.DONT_TRIGGER_HAPTIC_TAG, 1, 0, true)]
    [InlineData(Key.Enter, "", 1, 1, false)]
    [InlineData(Key.Enter, HapticsManager.DONT_TRIGGER_HAPTIC_TAG, 0, 0, false)]
    public void A_key_move_of_the_focus_rumbles_without_shaking_the_view_and_a_key_press_pulses_as_a_click(Key key, string tag, int pulses, int shakes, bool moved)
    {
        var pad = new ScriptedGamepad();
        _world.Device.GamepadList.Add(pad);
        var canvas = UiBuild.Canvas(sortOrder: 100).SceneObject;
        var top = HalfScreenButton(canvas, "Top", 0.5f, 1f, tag);
        var bottom = HalfScreenButton(canvas, "Bottom", 0f, 0.5f, "");
        _world.Frames(1);
        // Focus set by code must give no pulse: PulseCount is compared below without a baseline,
        // and one case expects 0.
        UiNavigator.Current!.Focus(top);
        _world.Frames(1);
        // The shake counter is static and may already hold pulses, so only the difference is
        // tested.
        var shaken = ViewShake.Pulses;

        _world.Input.PressKey(key);
        _world.Frames(1);

        Assert.Equal(moved ? bottom : top, UiNavigator.Current!.Focused);
        // The tag on the top button silences its own press, but not the move away from it to the
        // untagged bottom button.
        Assert.Equal(pulses, _device.PulseCount);
        Assert.Equal(shakes, ViewShake.Pulses - shaken);
        Assert.Equal(pulses, pad.Rumbles.Count);
        if (pulses > 0)
            Assert.Equal((int)HapticsManager.HapticType.SELECTION, _device.LastType);
    }

    [Fact]
    public void A_focus_move_gives_no_pulse_when_haptics_are_off()
    {
        var canvas = UiBuild.Canvas(sortOrder: 100).SceneObject;
        var top = HalfScreenButton(canvas, "Top", 0.5f, 1f, "");
        HalfScreenButton(canvas, "Bottom", 0f, 0.5f, "");
        Haptics.SetEnabled(false);
        _world.Frames(1);
        UiNavigator.Current!.Focus(top);

        _world.Input.PressKey(Key.Down);
        _world.Frames(1);

        // The focus must really have moved, or the missing pulse would prove nothing about the
        // switch.
        Assert.NotEqual(top, UiNavigator.Current!.Focused);
        Assert.Equal(0, _device.PulseCount);
    }
}
