/*
 * Checks what survives from one launch to the next by running the game repeatedly on one temporary
 * data directory. LaunchAndRead runs one launch through Launch.Run and returns a snapshot of the
 * usage statistics. It takes the snapshot before the optional callback runs, so values written by
 * a callback appear only in the snapshot of a later launch. The last test goes through
 * GameHost.RunHeadless instead and then reads the stored bucket from the directory.
 */
using Swivel.Engine.Hosting;
using TRCore;
using TRCore.SaveData;
using TRCore.Utils;

namespace Swivel.Game.Tests.Framework;

/// <summary>Several launches of the game on one data directory, each a fresh runtime as a fresh process would be.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-launch-").FullName;

    public void Dispose()
    {
        // A directory that is already gone or still in use raises an IOException, which must not
        // fail a test that has passed. Other exceptions still come through.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Record equality compares all the values together, so one Assert.Equal covers a whole
    /// snapshot.
    /// </summary>
    private sealed record Seen(int Boots, int BootsThisVersion, long InstallTime, string? Current, string? Original, bool Updated);

    private Seen LaunchAndRead(Action? during = null)
    {
        // Filled inside the callback; the return relies on Launch.Run having called it before
        // coming back.
        Seen? seen = null;
        Launch.Run(_data, _ =>
        {
            var stats = Launch.Core.GetUseStats()!;
            seen = new Seen(stats.GetNumberOfBoots(), stats.GetNumberOfBootsThisVersion(), stats.GetInstallTime(),
                Tovrin.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null), Tovrin.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null),
                stats.GetHasBeenUpdated());
            during?.Invoke();
        });
        return seen!;
    }

    [Fact]
    public void Three_launches_count_three_boots_keep_the_install_time_and_record_the_version()
    {
        // The install time comes from the real clock, so it can only be bounded by readings on
        // either side of the first launch. The later launches must then repeat that exact value.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var first = LaunchAndRead();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var second = LaunchAndRead();
        var third = LaunchAndRead();

        var v = EmbededVersion.Version;
        Assert.InRange(first.InstallTime, before, after);
        Assert.Equal(new Seen(1, 0, first.InstallTime, v, v, false), first); // the first boot of a version counts 0 for it
        Assert.Equal(new Seen(2, 1, first.InstallTime, v, v, false), second);
        Assert.Equal(new Seen(3, 2, first.InstallTime, v, v, false), third);
    }

    [Fact]
    public void A_launch_after_an_update_restarts_the_version_counts_and_keeps_the_original_version()
    {
        LaunchAndRead(() =>
        {
            // As an older build would have left it.
            Tovrin.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, "0.0.0.9");
            Tovrin.SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, "0.0.0.9");
            // The counts are set above zero so that a restart to 0 can be told from a value that
            // was never touched.
            Tovrin.SetInt(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION, 4);
            Tovrin.SetInt(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, 5);
        });

        var updated = LaunchAndRead(() => Assert.Equal(0, Launch.Core.GetUseStats()!.GetNumberOfSessionsThisVersion()));

        // The total goes on from 1 to 2 while the count for the version drops from 5 to 0.
        Assert.Equal(2, updated.Boots);
        Assert.Equal(0, updated.BootsThisVersion);
        Assert.Equal(EmbededVersion.Version, updated.Current);
        Assert.Equal("0.0.0.9", updated.Original);
        Assert.True(updated.Updated);
    }

    [Theory]
    [InlineData(2_147_483_648L)]          // just above the 32-bit range
    [InlineData(9_007_199_254_740_993L)]  // 2^53 + 1: no double holds it
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_long_above_the_32_bit_range_round_trips_exactly_within_and_across_launches(long value)
    {
        LaunchAndRead(() =>
        {
            Tovrin.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, value);
            Assert.Equal(value, Tovrin.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, 0));
            Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), Tovrin.GetString(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
        });

        // None of the cases is 0, so a lost value, which would read as the default 0, cannot pass.
        long read = 0;
        LaunchAndRead(() => read = Tovrin.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, 0));

        Assert.Equal(value, read);
    }

    [Fact]
    public void Two_headless_runs_leave_a_usage_record_with_two_boots()
    {
        var options = new HostOptions { Headless = true, Frames = 60 };
        var output = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Assert.Equal(0, GameHost.RunHeadless(options, _data));
            Assert.Equal(0, GameHost.RunHeadless(options, _data));
        }
        finally
        {
            // Console output belongs to the whole process, so it is put back even when a run or an
            // assertion fails.
            Console.SetOut(output);
        }

        var stats = Launch.StoredBucket(_data, BucketUseStats.BUCKET_KEY);
        Assert.NotNull(stats);
        Assert.Equal(2, stats.Value.GetProperty(BucketUseStats.STATS_BOOT_COUNT).GetInt32());
        // Two boots give 1 here because the first boot of a version counts 0 for it.
        Assert.Equal(1, stats.Value.GetProperty(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION).GetInt32());
    }
}
