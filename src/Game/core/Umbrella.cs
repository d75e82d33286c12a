using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore.Network;
using TRCore.Platform;
using TRCore.SaveData;
using TRCore.Stats;
using TRCore.UI;
using TRHaptics.Haptics;

namespace TRCore;

/// <summary>
/// The single way game code reaches the framework's services: core (save data, usage statistics, device settings,
/// notifications, pop-ups, the connection check), audio and haptics. The start-up object fills the three accesses
/// once, core first; until then each reads as empty. The accesses only refer to the services, which belong to the
/// start-up object.
/// </summary>
public sealed class Umbrella
{
    private AudioAccess? m_audioAccess;
    private CoreAccess? m_coreAccess;
    private static Umbrella? s_instance;
    private HapticsAccess? m_hapticsAccess;

    static Umbrella() => StaticState.OnReset(() => s_instance = null);

    /// <summary>The one facade, created empty on the first read.</summary>
    public static Umbrella Instance => s_instance ??= new Umbrella();

    public AudioAccess? Audio => m_audioAccess;

    public CoreAccess? Core => m_coreAccess;

    public HapticsAccess? Haptics => m_hapticsAccess;

    /// <summary>Creates the core access over the given services, unless there is one already.</summary>
    public void InitialiseCoreUmbrella(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager,
        DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification, CoreUI? coreUI,
        NetworkSettingsManager? networkSettingsManager) =>
        m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);

    /// <summary>Creates the audio access over the manager.</summary>
    public void InitialiseAudioUmbrella(AudioManager audioManager) => m_audioAccess = new AudioAccess(audioManager);

    /// <summary>Creates the haptics access over the manager, unless there is one already.</summary>
    public void InitialiseHapticsUmbrella(HapticsManager hapticsManager) => m_hapticsAccess ??= new HapticsAccess(hapticsManager);

    /// <summary>
    /// Save data and the core services. Arguments run key, value or default, sub-key (the save-data manager's own
    /// order is key, sub-key, value); reads answer the caller's default and writes do nothing when the start-up
    /// made no save-data manager. The connection check and notifications need their service.
    /// </summary>
    public sealed class CoreAccess
    {
        private readonly SaveDataManager? m_saveDataManager;
        private readonly UseStatsManager? m_useStatsManager;
        private readonly DeviceSettingsManager? m_deviceSettingsManager;
        private readonly LocalPushNotification? m_localPushNotification;
        private readonly CoreUI? m_coreUI;
        private readonly NetworkSettingsManager? m_networkSettingsManager;

        public CoreAccess(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager,
            DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification, CoreUI? coreUI,
            NetworkSettingsManager? networkSettingsManager)
        {
            m_saveDataManager = saveDataManager;
            m_useStatsManager = useStatsManager;
            m_deviceSettingsManager = deviceSettingsManager;
            m_localPushNotification = localPushNotification;
            m_coreUI = coreUI;
            m_networkSettingsManager = networkSettingsManager;
        }

        public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetInt(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetInt(string bucketKey, int value, string? subKey = null) => m_saveDataManager?.SetInt(bucketKey, subKey, value);

        public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetLong(bucketKey, subKey, defaultValue) ?? defaultValue;

        /// <summary>Held as the decimal text of the value, so every 64-bit value comes back exactly.</summary>
        public void SetLong(string bucketKey, long value, string? subKey = null) => m_saveDataManager?.SetLong(bucketKey, subKey, value);

        public string? GetString(string bucketKey, string? defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetString(bucketKey, subKey, defaultValue);

        public void SetString(string bucketKey, string? value, string? subKey = null) => m_saveDataManager?.SetString(bucketKey, subKey, value);

        public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetBool(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetBool(string bucketKey, bool value, string? subKey = null) => m_saveDataManager?.SetBool(bucketKey, subKey, value);

        public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetFloat(bucketKey, subKey, defaultValue) ?? defaultValue;

        public void SetFloat(string bucketKey, float value, string? subKey = null) => m_saveDataManager?.SetFloat(bucketKey, subKey, value);

        public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
            m_saveDataManager?.GetList<T>(bucketKey, subKey) ?? new List<T>();

        public void SetList<T>(string bucketKey, List<T>? list, string? subKey = null) => m_saveDataManager?.SetList(bucketKey, subKey, list);

        public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
            m_saveDataManager?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();

        public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string? subKey = null) where K : notnull =>
            m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

        /// <summary>Writes every changed bucket, then flushes the preference store to disk.</summary>
        public void SaveBucketData() => m_saveDataManager?.Save();

        public UseStatsManager? GetUseStats() => m_useStatsManager;

        public string? DeviceGetLanguageCode() => m_deviceSettingsManager?.GetLanguageCode();

        public string? DeviceGetRegion() => m_deviceSettingsManager?.GetRegion();

        /// <summary>Schedules a local notification; this platform has none, so the answer is always -1.</summary>
        public int CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) =>
            Require(m_localPushNotification, "local-notification").SendNotification(inMilisecons, title, messageBody, cancelKey);

        public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

        /// <summary>The canvas pop-ups are shown on, or null.</summary>
        public Canvas? GetCanvas() => m_coreUI?.GetCanvas();

        /// <summary>Whether the game may be played now: always true, and nothing is shown.</summary>
        public bool CheckForConnectionToPlay(Action? closedCallback = null)
        {
            Require(m_networkSettingsManager, "connection-check").CheckCanPlay(closedCallback);
            return true;
        }

        /// <summary>True when the device cannot reach the internet at all.</summary>
        public bool IsAirplaneMode() => Require(m_networkSettingsManager, "connection-check").Settings.IsAirplaneMode();
    }

    /// <summary>Play, one-shot, stop and the two player settings of the audio manager.</summary>
    public sealed class AudioAccess
    {
        private readonly AudioManager m_audioManager;

        public AudioAccess(AudioManager audioManager) => m_audioManager = audioManager ?? throw new ArgumentNullException(nameof(audioManager));

        /// <summary>Plays on the effects channel unless another is named; <paramref name="delay"/> is in samples of the clip's rate.</summary>
        public void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
            int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>As <see cref="PlaySFX"/>, on the music channel unless another is named.</summary>
        public void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
            int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager.PlayOneShot(clip, channel, volume, pitch);

        public void Stop(int channel) => m_audioManager.Stop(channel);

        public AudioSoundList AudioSoundList => m_audioManager.AudioSoundList;

        public bool SFXEnabled
        {
            get => m_audioManager.SFXEnabled;
            set => m_audioManager.SFXEnabled = value;
        }

        public bool MusicEnabled
        {
            get => m_audioManager.MusicEnabled;
            set => m_audioManager.MusicEnabled = value;
        }
    }

    /// <summary>Pulses, bursts, support and the player's switch of the haptics manager.</summary>
    public sealed class HapticsAccess
    {
        private readonly HapticsManager m_hapticsManager;

        public HapticsAccess(HapticsManager hapticsManager) => m_hapticsManager = hapticsManager ?? throw new ArgumentNullException(nameof(hapticsManager));

        public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager.Trigger(hapticType);

        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f) =>
            m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst);

        public bool GetSupported() => m_hapticsManager.Supported;

        public bool GetEnabled() => m_hapticsManager.Enabled;

        public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;
    }

    private static T Require<T>(T? service, string what) where T : class =>
        service ?? throw new InvalidOperationException($"the {what} service does not exist: the first scene's Bootstrap creates it at start-up");
}
