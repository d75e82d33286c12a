/*
 * Checks the static Tovrin facade and the Umbrella accesses behind it, both before and after the
 * game's start-up. Boot runs the host's start-up over the shipped content, after which stored
 * values, device data and audio are reached through the services it set up. Without start-up or
 * without a service, reads of stored values fall back to defaults, while calls that cannot do
 * without a service throw.
 */
using TRAudio;
using TRCore;
using TRCore.SaveData;

namespace Swivel.Game.Tests.Framework;

public sealed class FacadeTests : IDisposable
{
    private readonly GameWorld _world;

    public FacadeTests() => _world = new GameWorld(shippedContent: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Kept out of the constructor so that a test can set the fake device first, or look at the
    /// state before start-up.
    /// </summary>
    private void Boot() => GameHost.Boot(_world.Runtime);

    [Fact]
    public void An_int_never_stored_reads_as_the_default_until_set()
    {
        Boot();
        Assert.Equal(7, Tovrin.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 7));
        Tovrin.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 3);
        Assert.Equal(3, Tovrin.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 7));
    }

    [Fact]
    public void The_facade_puts_the_sub_key_last_and_the_save_data_gets_it_in_its_own_order()
    {
        Boot();
        Tovrin.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 11, "_level2");

        var saveData = Bootstrap.Instance!.SaveDataManager!;
        // The facade takes key, default, sub key; the save data takes key, sub key, default. Both
        // neighbours accept a number or text in other overloads' places, so a swap is easily made.
        Assert.Equal(11, saveData.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, "_level2", 0));
        // A sub key makes a separate entry: the plain key still reads as its default after the
        // write to "_level2".
        Assert.Equal(0, saveData.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, null, 0));
        Assert.Equal(11, Tovrin.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 0, "_level2"));
    }

    [Fact]
    public void Lists_and_dictionaries_round_trip_through_the_facade_and_read_empty_when_never_written()
    {
        Boot();
        Assert.Empty(Tovrin.GetList<int>(BucketUseStats.INTERSTITIALS_WATCHED, "_list"));
        Assert.Empty(Tovrin.GetDictionary<string, int>(BucketUseStats.INTERSTITIALS_WATCHED, "_dict"));

        // The list and the dictionary share one key and are kept apart only by their sub keys.
        Tovrin.SetList(BucketUseStats.INTERSTITIALS_WATCHED, new List<int> { 3, 1, 2 }, "_list");
        Tovrin.SetDictionary(BucketUseStats.INTERSTITIALS_WATCHED, new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, "_dict");

        Assert.Equal([3, 1, 2], Tovrin.GetList<int>(BucketUseStats.INTERSTITIALS_WATCHED, "_list"));
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, Tovrin.GetDictionary<string, int>(BucketUseStats.INTERSTITIALS_WATCHED, "_dict"));
    }

    [Fact]
    public void Before_start_up_stored_values_read_as_defaults_and_services_say_what_is_missing()
    {
        Assert.Null(Umbrella.Instance.Core);
        Assert.Equal(7, Tovrin.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 7));
        // Writes and saves before start-up must return without throwing, although there is nothing
        // to receive them.
        Tovrin.SetLong(BucketUseStats.STATS_INSTALL_TIME, 5);
        Assert.Equal("x", Tovrin.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, "x"));
        Tovrin.Save();

        // Playing a sound has no sensible default, so it throws, and the message must point to
        // Bootstrap as the missing step.
        var e = Assert.Throws<InvalidOperationException>(() => Tovrin.PlaySFX(new AudioClipReference()));
        Assert.Contains("Bootstrap", e.Message);
        Assert.Throws<InvalidOperationException>(() => Tovrin.CheckCanPlay());
    }

    [Fact]
    public void A_core_access_without_services_answers_defaults_and_refuses_what_needs_a_service()
    {
        // With every service null, getters return the default they were given, an empty list or
        // null, and setters, deletes and saves do nothing.
        var core = new Umbrella.CoreAccess(null, null, null, null, null, null);

        Assert.Equal(4, core.GetInt("stats_boot_count", 4));
        Assert.Equal(-2L, core.GetLong("stats_install_time", -2));
        Assert.True(core.GetBool("MUSIC_ENABLED", true));
        Assert.Equal(1.5f, core.GetFloat("x", 1.5f));
        Assert.Null(core.GetString("x", null));
        Assert.Empty(core.GetList<string>("x"));
        Assert.Null(core.GetCanvas());
        Assert.Null(core.DeviceGetLanguageCode());
        core.SetInt("anything", 1);
        core.DeleteKey("anything");
        core.SaveBucketData();
        // The callback throws, so the test fails if it is ever run without a pop-up service.
        core.ShowPopUpInfo(() => throw new InvalidOperationException("no pop-up service, so no pop-up"));
        Assert.Throws<InvalidOperationException>(() => core.CheckForConnectionToPlay());
        Assert.Throws<InvalidOperationException>(() => core.CreateLocalPushNotification(1000, "t", "b", "k"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_may_be_played_in_every_connection_state(bool reachable)
    {
        // The connection state is set before start-up, so the services see it from the beginning.
        _world.Device.IsInternetReachable = reachable;
        Boot();
        var called = false;

        Assert.True(Tovrin.CheckCanPlay(() => called = true));
        Assert.True(Tovrin.CheckCanPlay());
        Assert.Equal(!reachable, Tovrin.IsInAirplaneMode());
        // Play is allowed online and offline alike, so the callback given to the check must stay
        // unused.
        Assert.False(called);
    }

    [Fact]
    public void Device_locale_and_notifications_come_from_the_platform_services()
    {
        _world.Device.LanguageCode = "de";
        _world.Device.Region = "AT";
        Boot();

        Assert.Equal("de", Launch.Core.DeviceGetLanguageCode());
        Assert.Equal("AT", Launch.Core.DeviceGetRegion());
        // The desktop answer to a notification request is -1, and the call must return it instead
        // of throwing.
        Assert.Equal(-1, Launch.Core.CreateLocalPushNotification(60_000, "Come back", "Your chair misses you", "daily"));
    }

    /// <summary>
    /// Pairs a label, turned into a call by the switch below, with the channel that must play it;
    /// the last two name a channel against the default.
    /// </summary>
    public static TheoryData<string, int> Plays() => new()
    {
        { "music", AudioManager.CHANNEL_MUSIC },
        { "sfx", AudioManager.CHANNEL_SFX },
        { "music on 2", AudioManager.CHANNEL_SFX },
        { "sfx on 1", AudioManager.CHANNEL_MUSIC },
    };

    [Theory, MemberData(nameof(Plays))]
    public void Music_plays_on_channel_one_and_effects_on_channel_two_unless_a_channel_is_named(string call, int expectedChannel)
    {
        Boot();
        var clip = Launch.Audio.AudioSoundList.NewRecord!;
        switch (call)
        {
            case "music": Tovrin.PlayMusic(clip); break;
            case "sfx": Tovrin.PlaySFX(clip); break;
            case "music on 2": Tovrin.PlayMusic(clip, channel: 2); break;
            case "sfx on 1": Tovrin.PlaySFX(clip, channel: 1); break;
        }

        var manager = Bootstrap.Instance!.AudioManager!;
        for (var channel = 0; channel < 3; channel++)
        {
            var source = manager.GetAudioSourceForChannel(channel);
            // Checks the three channels, so the clip must be on the expected one and absent from
            // the others. Comparing the clip lets another sound play elsewhere without failing the
            // test.
            Assert.Equal(channel == expectedChannel, source.IsPlaying && source.Clip == clip.audioClip);
        }
    }
}
