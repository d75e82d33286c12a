using System.Numerics;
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
        UiBuild.Fill(UiBuild.Canvas().SceneObject, "TouchArea").SceneObject.AddComponent<TouchTarget>();

        Tap();

        Assert.Equal(0, _device.PulseCount);
    }
}
