using System;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Storage;
using TRAudio;
using TRAudio.Interface;
using TRCore.Debugging;
using TRCore.Events;
using TRCore.Interface;
using TRCore.Network;
using TRCore.Platform;
using TRCore.SaveData;
using TRCore.Stats;
using TRCore.UI;
using TRHaptics.Haptics;

namespace TRCore;

/// <summary>
/// The start-up object of the first scene. In its creation step it makes itself the one persistent instance and
/// creates every framework service in a fixed order: the logger, save data and usage statistics, the platform
/// services, the pop-ups and the connection check, the facade's core access, audio and haptics. Only then does it
/// switch on the objects of <see cref="m_sceneExecutionOrder"/>, one by one, so their creation steps find every
/// service in place. Afterwards it relays the application's pause and quit to the services in a fixed order.
/// A copy that a reloaded scene brings removes itself, so the services exist once.
/// </summary>
public class Bootstrap : Component
{
    public const string PERMISSIONS_ASKED_KEY = "permissions_asked";
    public const string HAPTICS_OBJECT_NAME = "Haptics";

    protected CoreUIInterface? m_coreUIInterface;
    protected SaveDataInterface? m_saveDataInterface;
    protected AudioInterface? m_audioInterface;
    protected SceneObject[] m_sceneExecutionOrder = [];

    private static Bootstrap? s_instance;

    [NotContent] private SaveDataManager? m_saveDataManager;
    [NotContent] private UseStatsManager? m_useStatsManager;
    [NotContent] private AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    [NotContent] private DeviceSettingsManager? m_deviceSettingsManager;
    [NotContent] private LocalPushNotification? m_localPushNotification;
    [NotContent] private CoreUI? m_coreUI;
    [NotContent] private NetworkSettingsManager? m_networkSettingsManager;
    [NotContent] private AudioManager? m_audioManager;
    [NotContent] private HapticsManager? m_hapticsManager;

    static Bootstrap() => StaticState.OnReset(() => s_instance = null);

    /// <summary>The live start-up object, or null before the first scene came to life.</summary>
    public static Bootstrap? Instance => s_instance is { IsAlive: true } live ? live : null;

    public SaveDataManager? SaveDataManager => m_saveDataManager;

    public UseStatsManager? UseStatsManager => m_useStatsManager;

    public AudioManager? AudioManager => m_audioManager;

    public HapticsManager? HapticsManager => m_hapticsManager;

    public DeviceSettingsManager? DeviceSettingsManager => m_deviceSettingsManager;

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            // A reloaded scene's copy: the first start-up object and its services stay.
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.PersistAcrossSceneLoads();
        Initialise();
    }

    private void Initialise()
    {
        InitialiseLogger();
        InitialiseCoreServices();
        InitialiseAudio();
        InitialiseHaptics();
        SwitchOnSceneExecutionOrder();
    }

    private static void InitialiseLogger()
    {
        Debugger.Init(typeof(SharedSystems.Systems));
        // The game's own logging set-up, found by name so the framework needs no reference to it.
        if (typeof(Bootstrap).Assembly.GetType("UnversionedClass") is { } setUp && setUp.GetConstructor(Type.EmptyTypes) is not null)
            Activator.CreateInstance(setUp);
    }

    private void InitialiseCoreServices()
    {
        m_saveDataManager = new SaveDataManager();
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);

        var loudspeaker = new SceneObject(AppDelegateLoudspeaker.OBJECT_NAME);
        loudspeaker.PersistAcrossSceneLoads();
        m_appDelegateLoudspeaker = loudspeaker.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        AppDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;

        var deviceSettings = new SceneObject(DeviceSettingsManager.OBJECT_NAME);
        deviceSettings.PersistAcrossSceneLoads();
        deviceSettings.SetParent(SceneObject.Parent);
        m_deviceSettingsManager = deviceSettings.AddComponent<DeviceSettingsManager>();

        m_localPushNotification = new LocalPushNotification();

        m_coreUI = new CoreUI();
        m_coreUI.Initialise(m_coreUIInterface);

        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface);

        if (Umbrella.Instance.Core is null)
            Umbrella.Instance.InitialiseCoreUmbrella(m_saveDataManager, m_useStatsManager, m_deviceSettingsManager,
                m_localPushNotification, m_coreUI, m_networkSettingsManager);
    }

    // After the core access: the manager reads the two stored switches through it.
    private void InitialiseAudio()
    {
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Umbrella.Instance.InitialiseAudioUmbrella(m_audioManager);
    }

    private void InitialiseHaptics()
    {
        var haptics = new SceneObject(HAPTICS_OBJECT_NAME);
        haptics.SetParent(SceneObject.Parent);
        haptics.PersistAcrossSceneLoads();
        m_hapticsManager = haptics.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        if (Umbrella.Instance.Haptics is null)
            Umbrella.Instance.InitialiseHapticsUmbrella(m_hapticsManager);
    }

    // The author leaves these objects switched off, so each one's creation steps run here, in list order.
    private void SwitchOnSceneExecutionOrder()
    {
        for (int i = 0; i < m_sceneExecutionOrder.Length; i++)
            m_sceneExecutionOrder[i]?.SetActive(true);
    }

    protected override void OnFirstFrame() => AskAndroidPermissions();

    /// <summary>
    /// Asks once per installation for shared-storage access when the platform lacks it; the answer is not awaited.
    /// A desktop always has it, so nothing is asked and the stored flag stays 0.
    /// </summary>
    private void AskAndroidPermissions()
    {
        if (s_instance != this || m_deviceSettingsManager is not { IsAlive: true } device)
            return;
        if (Prefs.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0 || device.HasStoragePermission())
            return;
        Prefs.SetInt(PERMISSIONS_ASKED_KEY, 1);
        if (!device.HasPermission(DeviceSettingsManager.WRITE_EXTERNAL_STORAGE))
            device.RequestPermission(DeviceSettingsManager.WRITE_EXTERNAL_STORAGE);
    }

    /// <summary>
    /// The pause relay: high-priority listeners, the session stamp, the save (when going to the background),
    /// notifications, then low-priority listeners; the session log is flushed last.
    /// </summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (s_instance != this)
            return;
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(pause);
        m_useStatsManager?.DoOnApplicationPause(pause);
        m_saveDataManager?.DoOnApplicationPause(pause);
        m_localPushNotification?.DoOnApplicationPause(pause);
        CoreEvents.SendLowPriorityOnApplicationPauseEvent(pause);
        SessionLog.Note(pause ? "application paused (in the background)" : "application resumed");
        Debugger.Flush();
    }

    /// <summary>The quit relay: high-priority listeners, the save, then low-priority listeners; the session log is flushed last.</summary>
    protected override void OnApplicationQuit()
    {
        if (s_instance != this)
            return;
        CoreEvents.SendHighPriorityOnApplicationQuitEvent();
        m_saveDataManager?.DoOnApplicationQuit();
        CoreEvents.SendLowPriorityOnApplicationQuitEvent();
        Debugger.Flush();
    }

    // The engine keeps only what its content caches and live objects hold; a collection returns the rest.
    private static void HandleRecievedMemoryWarning() => GC.Collect();

    protected override void OnDestroyed()
    {
        if (s_instance != this)
            return;
        AppDelegateLoudspeaker.ReceivedMemoryWarning -= HandleRecievedMemoryWarning;
        s_instance = null;
    }
}
