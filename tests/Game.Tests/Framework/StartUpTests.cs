/*
 * Checks the state a boot leaves behind: a filled facade, one of each service object, scene
 * objects woken in a listed order, and settings carried over from an earlier launch. Most tests
 * boot through Launch.Boot; the ordering test loads a scene of its own, in which StartUpProbe
 * components write to a static log as they are created. Worlds and data directories are noted in
 * lists as they are made, and Dispose works through the worlds first and the directories after
 * them.
 */
using Swivel.Engine.Scene;
using Swivel.Engine.Storage;
using Swivel.Engine.Timing;
using TRAudio;
using TRCore;
using TRCore.Debugging;
using TRCore.Platform;
using TRHaptics.Haptics;

namespace Swivel.Game.Tests.Framework;

/// <summary>Records, at its creation step, its name and which facade accesses already exist.</summary>
public sealed class StartUpProbe : Component
{
    /// <summary>
    /// Static because the scene loader creates the probes and the test holds no reference to them.
    /// The log outlives a test, so the StartUpTests constructor empties it.
    /// </summary>
    public static readonly List<string> Log = new();

    protected override void OnCreate()
    {
        var u = Umbrella.Instance;
        // Without a core the boot count is null and prints as nothing, so the line ends in
        // "boots=".
        Log.Add($"{SceneObject.Name} core={u.Core is not null} audio={u.Audio is not null} haptics={u.Haptics is not null} boots={u.Core?.GetUseStats()?.GetNumberOfBoots()}");
    }
}

public sealed class StartUpTests : IDisposable
{
    private readonly List<GameWorld> _worlds = new();
    private readonly List<string> _dataDirectories = new();

    public StartUpTests() => StartUpProbe.Log.Clear();

    public void Dispose()
    {
        // The worlds close first so that no runtime is still using a directory when it is deleted.
        foreach (var w in _worlds)
            w.Dispose();
        foreach (var d in _dataDirectories)
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    private string DataDirectory()
    {
        var d = Directory.CreateTempSubdirectory("swivel-startup-").FullName;
        _dataDirectories.Add(d);
        return d;
    }

    private GameWorld Booted()
    {
        var world = Launch.Boot();
        _worlds.Add(world);
        return world;
    }

    [Fact]
    public void Start_up_fills_the_facade_and_makes_each_service_object_once()
    {
        var world = Booted();

        var u = Umbrella.Instance;
        Assert.NotNull(u.Core);
        Assert.NotNull(u.Audio);
        Assert.NotNull(u.Haptics);
        Assert.Same(Bootstrap.Instance!.UseStatsManager, u.Core!.GetUseStats());
        Assert.Equal(TargetNames, ServiceObjectNames());
        // The start-up object lives in a scene apart from the loaded one, which lets it survive a
        // reload.
        Assert.True(Bootstrap.Instance.SceneObject.Scene!.Name == "persistent");
        Assert.Equal(60, Clock.TargetFrameRate);
        Assert.NotEmpty(Debugger.GetSystemLogs((int)SharedSystems.Systems.SOCIAL_HELPER));
    }

    /// <summary>
    /// Keep these in ordinal order, because ServiceObjectNames sorts its result that way before the
    /// two are compared. The lookup keeps duplicates, so a service object made twice shows up as a
    /// repeated name.
    /// </summary>
    private static readonly string[] TargetNames =
    [
        "AppDelegateLoudspeaker", "Bootstrap", "DeviceSettingsManager", "Haptics", "Master Channel (0)", "Music Channel (1)", "SFX Channel (2)",
    ];

    private static string[] ServiceObjectNames() =>
        Runtime().Scene.AllRoots().Where(o => !o.IsDestroyed && TargetNames.Contains(o.Name)).Select(o => o.Name).Order(StringComparer.Ordinal).ToArray();

    private static Swivel.Engine.Runtime Runtime() => Swivel.Engine.Runtime.Current;

    [Fact]
    public void A_reloaded_scene_brings_a_second_start_up_object_which_removes_itself()
    {
        var world = Booted();
        // The references are taken before the reload so that Assert.Same can prove the services
        // are the same objects and not equal replacements.
        world.Frames(2);
        var first = Bootstrap.Instance!;
        var core = Umbrella.Instance.Core;
        var audio = Umbrella.Instance.Audio;
        var haptics = Umbrella.Instance.Haptics;

        Scenes.Reload();
        // Gives the reload time to happen and the second start-up object time to remove itself.
        world.Frames(3);

        Assert.Same(first, Bootstrap.Instance);
        Assert.True(first.IsAlive);
        Assert.Same(core, Umbrella.Instance.Core);
        Assert.Same(audio, Umbrella.Instance.Audio);
        Assert.Same(haptics, Umbrella.Instance.Haptics);
        Assert.Single(Find.All<Bootstrap>());
        Assert.Equal(TargetNames, ServiceObjectNames()); // nothing made twice
        Assert.Equal(1, core!.GetUseStats()!.GetNumberOfBoots()); // the boot is not counted again
        Assert.Single(Find.All<TRGameplay.Analytics>());
    }

    [Fact]
    public void Objects_in_the_execution_order_come_to_life_in_list_order_once_the_facade_is_complete()
    {
        // Not booted, so the facade is still empty when the scene below loads and Early can record
        // that state.
        var world = new GameWorld();
        _worlds.Add(world);
        world.WriteContent("Scenes/Order", """
        { "name": "Order", "children": [
            { "name": "Early", "components": [ { "type": "StartUpProbe" } ] },
            { "name": "Bootstrap", "components": [ { "type": "Bootstrap", "m_sceneExecutionOrder": [ "Third", "First", "Second" ] } ] },
            { "name": "First", "active": false, "components": [ { "type": "StartUpProbe" } ] },
            { "name": "Second", "active": false, "components": [ { "type": "StartUpProbe" } ] },
            { "name": "Third", "active": false, "components": [ { "type": "StartUpProbe" } ] },
            { "name": "Unlisted", "active": false, "components": [ { "type": "StartUpProbe" } ] }
        ] }
        """);

        world.Runtime.LoadSceneNow("Order");

        // Early is active and stands before Bootstrap, so it wakes with nothing in the facade. The
        // others follow the listed order Third, First, Second, which differs on purpose from their
        // order in the scene. Unlisted writes no line because nothing activates it.
        Assert.Equal(
        [
            "Early core=False audio=False haptics=False boots=",
            "Third core=True audio=True haptics=True boots=1",
            "First core=True audio=True haptics=True boots=1",
            "Second core=True audio=True haptics=True boots=1",
        ], StartUpProbe.Log);
        Assert.Single(Find.All<StartUpProbe>(includeInactive: true), p => !p.SceneObject.ActiveSelf && p.SceneObject.Name == "Unlisted");
    }

    /// <summary>A platform that may or may not grant storage, counting the questions put to the user.</summary>
    public sealed class FakeDeviceSettings : IStoragePermissions
    {
        /// <summary>
        /// The test sets both answers in advance. A request only raises the counter and never
        /// changes Granted, so the user's answer plays no part.
        /// </summary>
        public bool Storage;
        public bool Granted;
        public int Requests;

        public bool HasStoragePermission() => Storage;
        public bool HasPermission(string permission) => Granted;
        public void RequestPermission(string permission)
        {
            Assert.Equal("android.permission.WRITE_EXTERNAL_STORAGE", permission);
            Requests++;
        }
    }

    [Theory]
    [InlineData(true, false, 0, 0, 0)]   // the desktop: storage is writable, nothing is asked, the flag stays 0
    [InlineData(false, false, 0, 1, 1)]  // first launch without permission: asked once, flag set
    [InlineData(false, true, 0, 1, 0)]   // no storage access but the permission granted: flag set, nothing asked
    [InlineData(false, false, 1, 1, 0)]  // asked before (whatever the answer): never again
    public void Storage_permission_is_asked_at_most_once_per_installation(bool storage, bool granted, int askedBefore, int askedAfter, int requests)
    {
        var data = DataDirectory();
        // Zero frames store the flag without giving the permission check a frame to run in.
        if (askedBefore != 0)
            Launch.Run(data, _ => Prefs.SetInt(Bootstrap.PERMISSIONS_ASKED_KEY, askedBefore), frames: 0);
        var world = Launch.Boot(data);
        _worlds.Add(world);
        var platform = new FakeDeviceSettings { Storage = storage, Granted = granted };
        // Swapped in after the boot but before the first frame, so the check that runs during the
        // frames asks the fake.
        Bootstrap.Instance!.DeviceSettingsManager!.Permissions = platform;

        // More frames than one check needs, so that a question repeated each frame would show in
        // the count.
        world.Frames(5);

        Assert.Equal(askedAfter, Prefs.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY, 0));
        Assert.Equal(requests, platform.Requests);
    }

    [Fact]
    public void The_shipped_desktop_never_asks_for_storage()
    {
        var world = Booted();
        world.Frames(3);
        Assert.IsType<DesktopStoragePermissions>(Bootstrap.Instance!.DeviceSettingsManager!.Permissions);
        // Stricter than reading a 0, which is also the default: the key must never have been
        // written.
        Assert.False(Prefs.HasKey(Bootstrap.PERMISSIONS_ASKED_KEY));
    }

    [Fact]
    public void Haptics_and_audio_start_with_the_switches_stored_by_the_last_launch()
    {
        var data = DataDirectory();
        Launch.Run(data, _ =>
        {
            // On a new directory the switches all start on. Only music and haptics are then turned
            // off, so sound effects coming back on shows that each switch is stored separately.
            Assert.True(Launch.Audio.MusicEnabled);
            Assert.True(Launch.Audio.SFXEnabled);
            Assert.True(Umbrella.Instance.Haptics!.GetEnabled());
            Launch.Audio.MusicEnabled = false;
            Umbrella.Instance.Haptics!.SetEnabled(false);
        });

        var world = Launch.Boot(data);
        _worlds.Add(world);
        world.Frames(1);

        Assert.False(Launch.Audio.MusicEnabled);
        Assert.True(Launch.Audio.SFXEnabled);
        Assert.False(Umbrella.Instance.Haptics!.GetEnabled());
        // Channel 0 is the master channel. With music off and effects on, its mixer must be on the
        // snapshot named "SFX".
        Assert.Equal("SFX", Bootstrap.Instance!.AudioManager!.GetChannel(0).GetAudioMixerGroup()!.Mixer.CurrentSnapshot!.Name);
        var pulses = (HapticsDesktop)Find.First<HapticsManager>()!.m_haptics!;
        Tovrin.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        // Even a heavy effect must give no pulse while haptics are disabled.
        Assert.Equal(0, pulses.PulseCount);
    }
}
