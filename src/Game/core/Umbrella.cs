using Swivel.Engine;
using TRHaptics.Haptics;

namespace TRCore
{
    /// <summary>The single way game code reaches the framework's services: core (save data, pop-ups, connection), audio and haptics.</summary>
    public sealed partial class Umbrella
    {
        private static Umbrella? s_instance;

        private CoreAccess? m_coreAccess;
        private HapticsAccess? m_hapticsAccess;

        static Umbrella() => StaticState.OnReset(() => s_instance = null);

        public static Umbrella Instance => s_instance ??= new Umbrella();

        public CoreAccess? Core => m_coreAccess;

        public HapticsAccess? Haptics => m_hapticsAccess;

        public void InitialiseCoreUmbrella() => m_coreAccess ??= new CoreAccess();

        public void InitialiseHapticsUmbrella(HapticsManager hapticsManager) => m_hapticsAccess ??= new HapticsAccess(hapticsManager);

        /// <summary>Forwards to the haptics manager.</summary>
        public sealed class HapticsAccess
        {
            private readonly HapticsManager m_hapticsManager;

            public HapticsAccess(HapticsManager hapticsManager) => m_hapticsManager = hapticsManager;

            public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager.Trigger(hapticType);

            public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f) =>
                m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst);

            public bool GetSupported() => m_hapticsManager.Supported;

            public bool GetEnabled() => m_hapticsManager.Enabled;

            public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;
        }

        /// <summary>Forwards to the save data and the core services (completed with the save-data manager).</summary>
        public sealed class CoreAccess
        {
            public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => defaultValue;

            public void SetBool(string bucketKey, bool value, string? subKey = null)
            {
            }
        }
    }
}
