using System;
using TRCore.SaveData;
using TRCore.Utils;

namespace TRCore.Stats;

/// <summary>
/// Persistent counters and time stamps of how the application is used: install time, boots, sessions, plays and
/// versions, kept in the usage-statistics bucket. Times are milliseconds since 1970-01-01 00:00 UTC. Start-up
/// records the boot on the save-data manager it is given; every other operation goes through the facade's core
/// access, so with no save data its reads answer 0 and its writes are skipped.
/// </summary>
public sealed class UseStatsManager
{
    public const string TRIGGER_TYPE_SESSION_COUNT = "session_count";
    public const string TRIGGER_TYPE_BOOT_COUNT = "boot_count";
    public const string TRIGGER_TYPE_TIME_SINCE_INSTALL = "time_since_install";
    public const string TRIGGER_TYPE_TIME_SINCE_SESSION_START = "time_since_session_start";
    public const string TRIGGER_TYPE_TIME_SINCE_LAST_OFFER = "time_since_last_offer";

    private int m_gamesPlayedThisBoot;
    private long m_sessionStartTime;
    private readonly Func<long> m_clock;

    /// <param name="clock">The current time in milliseconds since 1970 UTC; the system clock when omitted.</param>
    public UseStatsManager(Func<long>? clock = null)
    {
        m_clock = clock ?? SystemMilliseconds;
        m_sessionStartTime = CurrentTime();
    }

    private static long SystemMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private long CurrentTime() => m_clock();

    private static Umbrella.CoreAccess? Core => Umbrella.Instance.Core;

    /// <summary>
    /// Records a boot: the install time on the first, both boot counts, and the version texts. The first boot of a
    /// version leaves its this-version boot count at 0. Nothing is saved here; the next save writes it.
    /// </summary>
    public void Initialise(SaveDataManager saveDataManager)
    {
        ArgumentNullException.ThrowIfNull(saveDataManager);
        if (saveDataManager.GetLongInternal(BucketUseStats.STATS_INSTALL_TIME, null, 0) == 0)
            saveDataManager.SetLongInternal(BucketUseStats.STATS_INSTALL_TIME, null, CurrentTime());
        saveDataManager.SetIntInternal(BucketUseStats.STATS_BOOT_COUNT, null,
            saveDataManager.GetIntInternal(BucketUseStats.STATS_BOOT_COUNT, null, 0) + 1);
        saveDataManager.SetIntInternal(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null,
            saveDataManager.GetIntInternal(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null, 0) + 1);
        if (saveDataManager.GetStringInternal(BucketUseStats.CURRENT_INSTALL_VERSION, null, "") != EmbededVersion.Version)
        {
            saveDataManager.SetIntInternal(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetIntInternal(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetStringInternal(BucketUseStats.CURRENT_INSTALL_VERSION, null, EmbededVersion.Version);
        }
        if (string.IsNullOrEmpty(saveDataManager.GetStringInternal(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, "")))
            saveDataManager.SetStringInternal(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, EmbededVersion.Version);
    }

    /// <summary>Going to the background stamps the session's end; coming back counts a session and restarts its clock.</summary>
    public void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            Core?.SetLong(BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP, CurrentTime());
            return;
        }
        Core?.SetInt(BucketUseStats.STATS_SESSION_COUNT, GetNumberOfSessions() + 1);
        Core?.SetInt(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION, GetNumberOfSessionsThisVersion() + 1);
        m_sessionStartTime = CurrentTime();
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        Core?.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, GetTotalNumberOfPlays() + 1);
    }

    public long GetLastSessionFinishedTimeStamp() => ReadLong(BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP);

    public int GetNumberOfBoots() => ReadInt(BucketUseStats.STATS_BOOT_COUNT);

    public int GetNumberOfBootsThisVersion() => ReadInt(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION);

    public int GetNumberOfSessions() => ReadInt(BucketUseStats.STATS_SESSION_COUNT);

    public int GetNumberOfSessionsThisVersion() => ReadInt(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION);

    public long GetSessionStartTime() => m_sessionStartTime;

    /// <summary>The stored accumulated session time plus the current session's length, in milliseconds.</summary>
    public long GetAccumulativeSessionTime() =>
        ReadLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME) + CurrentTime() - m_sessionStartTime;

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    public long GetInstallTime() => ReadLong(BucketUseStats.STATS_INSTALL_TIME);

    public long GetTimeSinceInstallTime() => CurrentTime() - GetInstallTime();

    public long GetTimeSinceSessionStartTime() => CurrentTime() - m_sessionStartTime;

    /// <summary>True when the version first installed is not this one (also when nothing is stored).</summary>
    public bool GetHasBeenUpdated() =>
        (Core?.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, "") ?? "") != EmbededVersion.Version;

    /// <summary>Whole calendar days from the install date to today, both taken in UTC.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime() => (NowUtc().Date - DateTimeSinceInstall().Date).Days;

    /// <summary>Whole days (truncated) from the install moment to now, both taken in UTC.</summary>
    public int NumberOfDaysSinceInstall() => (NowUtc() - DateTimeSinceInstall()).Days;

    /// <summary>The install moment as a UTC date and time.</summary>
    public DateTime DateTimeSinceInstall() => FromMilliseconds(GetInstallTime());

    public int GetTotalNumberOfPlays() => ReadInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

    public int GetInterstitialsWatched() => ReadInt(BucketUseStats.INTERSTITIALS_WATCHED);

    // Both moments are taken in UTC: subtracting a UTC install time from the local clock would shift every day
    // count by the device's offset from UTC, and a user east of Greenwich could see day 1 minutes after installing.
    private DateTime NowUtc() => FromMilliseconds(CurrentTime());

    private static DateTime FromMilliseconds(long milliseconds) =>
        DateTime.UnixEpoch.AddMilliseconds(Math.Clamp(milliseconds, 0, MaxMilliseconds));

    private static readonly long MaxMilliseconds = (long)(DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds;

    private static int ReadInt(string key) => Core?.GetInt(key, 0) ?? 0;

    private static long ReadLong(string key) => Core?.GetLong(key, 0) ?? 0;
}
