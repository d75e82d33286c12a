using System;
using System.Collections;
using Swivel.Engine.Routines;
using TRCore;
using TRCore.Utils;

namespace TRHaptics.Haptics
{
    /// <summary>Short vibration pulses and random bursts, switched by the player's stored haptics setting.</summary>
    public class HapticsManager : BaseBehaviour
    {
        public enum HapticType
        {
            SELECTION = 0,
            LIGHT = 1,
            MEDIUM = 2,
            HEAVY = 3,
            NOTIFICATION = 4,
            SUCCESS = 5,
            WARNING = 6,
            FAIL = 7,
        }

        public const string ENABLED_KEY = "haptic_enabled";

        public HapticsBase? m_haptics;
        public bool m_supported;

        public void Initialise()
        {
            m_haptics = new HapticsDesktop();
            m_supported = m_haptics.IsSupported();
        }

        /// <summary>The player setting, read from and written to the save data on every access.</summary>
        public bool Enabled
        {
            get => Umbrella.Instance.Core?.GetBool(ENABLED_KEY, true) ?? true;
            set => Umbrella.Instance.Core?.SetBool(ENABLED_KEY, value);
        }

        public bool Supported => m_supported;

        public void Trigger(HapticType type)
        {
            if (m_haptics is not null && m_supported && Enabled)
                m_haptics.Trigger((int)type);
        }

        public void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst) =>
            StartRoutine(PlayBurstSequence(hapticBurstAmount, timeBetweenHapticsBurst));

        public IEnumerator PlayBurstSequence(int hapticBurstAmount, float timeBetweenHaptics)
        {
            var random = new Random();
            for (var i = 0; i < hapticBurstAmount; i++)
            {
                Trigger(HapticType.MEDIUM);
                yield return Wait.ForSeconds(timeBetweenHaptics * (float)random.NextDouble());
            }
        }
    }
}
