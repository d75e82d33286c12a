using System;
using Swivel.Engine;
using Swivel.Engine.Rendering;

namespace TRHaptics.Haptics
{
    /// <summary>
    /// The desktop back end: a short shake of the final view, scaled by the pulse's kind, and a rumble of every
    /// connected gamepad (a pulse in the hand only rumbles). Pulses are counted so tests can observe them.
    /// </summary>
    public sealed class HapticsDesktop : HapticsBase
    {
        public int PulseCount { get; private set; }

        public int LastType { get; private set; } = -1;

        public override bool IsSupported() => true;

        public override void Trigger(int type)
        {
            var (strength, seconds) = Scale(type);
            ViewShake.Add(strength, seconds);
            TriggerInHand(type);
        }

        /// <summary>Rumbles every connected gamepad without shaking the view.</summary>
        public override void TriggerInHand(int type)
        {
            PulseCount++;
            LastType = type;
            var (strength, seconds) = Scale(type);
            var runtime = Runtime.CurrentOrNull;
            if (runtime is null)
                return;
            foreach (var pad in runtime.Device.Gamepads)
                pad.Rumble(Math.Min(1f, strength * 8f), seconds);
        }

        /// <summary>Shake amplitude (fraction of the view height) and length per kind: selection barely, heavy clearly.</summary>
        private static (float Strength, float Seconds) Scale(int type) => (HapticsManager.HapticType)type switch
        {
            HapticsManager.HapticType.SELECTION => (0.002f, 0.05f),
            HapticsManager.HapticType.LIGHT => (0.004f, 0.08f),
            HapticsManager.HapticType.MEDIUM => (0.008f, 0.12f),
            HapticsManager.HapticType.HEAVY => (0.016f, 0.18f),
            _ => (0.01f, 0.15f),
        };
    }
}
