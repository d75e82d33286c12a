/*
 * Drives UseStatsManager directly, without booting a scene. The constructor places a save-data
 * manager behind the facade, and Boot makes a new statistics manager over that same data. A second
 * Boot within a test therefore acts as another start: stored values carry on while counts for the
 * boot begin again. The managers read the time through a closure over _now, so changing that field
 * moves the clock for those already made.
 */
using TRCore;
using TRCore.SaveData;
using TRCore.Stats;

namespace Swivel.Game.Tests.Framework;

/// <summary>Usage statistics over a save-data manager and the facade, with a clock the test moves.</summary>
public sealed class UseStatsTests : IDisposable
{
    /// <summary>
    /// Half an hour before midnight UTC, so that a short step forward reaches the next calendar
    /// day.
    /// </summary>
    private static readonly long T = new DateTimeOffset(2024, 3, 10, 23, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    private readonly GameWorld _world = new();
    private readonly SaveDataManager _saveData = new();
    private long _now = T;

    public UseStatsTests()
    {
        _saveData.Initialise(null);
        // The facade must hold the same manager that Boot uses, because some tests write through
        // Tovrin and expect the statistics to see it.
        Umbrella.Instance.InitialiseCoreUmbrella(_saveData, null, null, null, null, null);
    }

    public void Dispose() => _world.Dispose();

    private UseStatsManager Boot()
    {
        var stats = new UseStatsManager(() => _now);
        stats.Initialise(_saveData);
        return stats;
    }

    private static long Minutes(double m) => (long)(m * 60_000);

    [Fact]
    public void The_first_start_records_the_install_and_a_boot_that_does_not_count_for_its_version()
    {
        var stats = Boot();

        Assert.Equal(T, stats.GetInstallTime());
        Assert.Equal(T.ToString(System.Globalization.CultureInfo.InvariantCulture), _saveData.GetString(BucketUseStats.STATS_INSTALL_TIME, null, null));
        Assert.Equal(1, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal("0.0.1.0", _saveData.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, null));
        Assert.Equal("0.0.1.0", _saveData.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, null));
        Assert.False(stats.GetHasBeenUpdated());

        _now += Minutes(60);
        var second = Boot();
        // The second start raises the total to 2 and the version count to 1, while the install
        // time stays T and does not move with the clock.
        Assert.Equal((2, 1, T), (second.GetNumberOfBoots(), second.GetNumberOfBootsThisVersion(), second.GetInstallTime()));
    }

    [Fact]
    public void A_pause_stamps_the_session_and_a_resume_counts_one_and_restarts_its_clock()
    {
        var stats = Boot();
        _now += Minutes(5);
        Assert.Equal(Minutes(5), stats.GetTimeSinceSessionStartTime());

        stats.DoOnApplicationPause(true);
        // Kept before the clock moves on, since the session must be stamped with the moment of the
        // pause and not of the resume 30 minutes later.
        var paused = _now;
        _now += Minutes(30);
        stats.DoOnApplicationPause(false);

        Assert.Equal(paused, stats.GetLastSessionFinishedTimeStamp());
        // Start-up counts no session by itself; the resume makes the first.
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(1, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(0, stats.GetTimeSinceSessionStartTime());
        Assert.Equal(_now, stats.GetSessionStartTime());
    }

    [Fact]
    public void Accumulated_session_time_adds_the_stored_time_to_the_current_session_in_whole_seconds()
    {
        var stats = Boot();
        _now += 2_500;
        // 2,500 ms are reported as 2 whole seconds.
        Assert.Equal(2, stats.GetAccumulativeSessionTimeSeconds());

        // Written after the manager was initialised and still included: 10,000 stored + 2,500
        // running = 12,500 ms.
        Tovrin.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, 10_000);
        Assert.Equal(12_500, stats.GetAccumulativeSessionTime());
    }

    [Fact]
    public void Plays_are_counted_for_the_boot_and_in_total()
    {
        var stats = Boot();
        stats.RecordANewPlay();
        stats.RecordANewPlay();
        var next = Boot();
        next.RecordANewPlay();

        Assert.Equal(1, next.GetNumberOfPlaysThisBoot());
        // Two plays from the first boot and one from the second; only the total is carried across.
        Assert.Equal(3, next.GetTotalNumberOfPlays());
        Assert.Equal(0, next.GetInterstitialsWatched());
    }

    [Theory]
    [InlineData(40, 0, 1)]           // 23:30 to 00:10 UTC: no whole day, but the next calendar day
    [InlineData(60 * 24, 1, 1)]
    [InlineData(60 * 47, 1, 2)]
    [InlineData(60 * 24 * 30 + 5, 30, 30)]
    public void Day_counts_compare_the_install_and_now_both_in_utc_whatever_the_local_zone(int minutesLater, int days, int calendarDays)
    {
        var stats = Boot();
        // For example, 47 hours after 10 March 23:30 is 12 March 22:30: one whole day has passed,
        // but the date is two days on.
        _now = T + Minutes(minutesLater);

        foreach (var zone in new[] { "UTC", "Pacific/Auckland", "America/Los_Angeles" })
        {
            using var _ = LocalZone.Set(zone);
            // Confirms that the switch took effect, since neither of the other two zones is ever
            // at offset zero. Without it the day counts could pass with the zone unchanged.
            Assert.Equal(zone == "UTC", TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow) == TimeSpan.Zero);
            Assert.Equal(days, stats.NumberOfDaysSinceInstall());
            Assert.Equal(calendarDays, stats.NumberOfDaysSinceInstallIgnoringTime());
            Assert.Equal(new DateTime(2024, 3, 10, 23, 30, 0, DateTimeKind.Utc), stats.DateTimeSinceInstall());
        }
    }

    [Fact]
    public void Without_save_data_reads_answer_zero_writes_are_skipped_and_the_install_counts_as_updated()
    {
        // Closes the constructor's world before another is made. Dispose runs again after the
        // test, so closing a world twice must do no harm.
        _world.Dispose();
        using var bare = new GameWorld();
        Umbrella.Instance.InitialiseCoreUmbrella(null, null, null, null, null, null);
        var stats = new UseStatsManager(() => _now);

        stats.DoOnApplicationPause(true);
        stats.DoOnApplicationPause(false);
        stats.RecordANewPlay();

        Assert.Equal(0, stats.GetNumberOfSessions());
        Assert.Equal(0, stats.GetInstallTime());
        // The count for this boot lives in the manager itself, so it rises even with nowhere to
        // save.
        Assert.Equal(1, stats.GetNumberOfPlaysThisBoot());
        Assert.True(stats.GetHasBeenUpdated());
    }

    /// <summary>Switches the process's local time zone for a while (the zone database reads TZ).</summary>
    private sealed class LocalZone : IDisposable
    {
        private readonly string? _old = Environment.GetEnvironmentVariable("TZ");

        public static LocalZone Set(string zone)
        {
            // Creating the object captures the old TZ value, so this must come before the variable
            // is changed.
            var z = new LocalZone();
            Environment.SetEnvironmentVariable("TZ", zone);
            // TimeZoneInfo caches the local zone and would go on answering with the old one.
            TimeZoneInfo.ClearCachedData();
            return z;
        }

        public void Dispose()
        {
            // If TZ was not set before, the null removes the variable again.
            Environment.SetEnvironmentVariable("TZ", _old);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
