using System;
using TRCore;
using TRCore.SaveData;

/// <summary>
/// The player's best time and stars per level (by template name), kept in the save data. A record is written only
/// when a round beats it, and saved at once so it survives whatever ends the game next.
/// </summary>
public static class LevelRecords
{
    /// <summary>A level's best: its time in seconds and stars; no stars means never completed.</summary>
    public readonly record struct Record(float Seconds, int Stars)
    {
        public bool Exists => Stars > 0;
    }

    /// <summary>What a completed round did to its level's record.</summary>
    public readonly record struct Outcome(float Seconds, int Stars, bool NewBest, Record Previous);

    /// <summary>Star times when a level authors none: of its time limit, three stars within half and two within four fifths.</summary>
    public const float THREE_STAR_SHARE = 0.5f;
    public const float TWO_STAR_SHARE = 0.8f;

    /// <summary>The limit the shares are taken of when a level has neither star times nor a time limit.</summary>
    public const float UNTIMED_BASIS = 40f;

    public static Record Get(string template) =>
        new(Tovrin.GetFloat(BucketRecords.BEST_TIME, 0f, template), Tovrin.GetInt(BucketRecords.BEST_STARS, 0, template));

    /// <summary>The level's star times (at most this many seconds for three, and for two stars), authored or derived.</summary>
    public static (float Three, float Two) StarTimes(Level level)
    {
        var three = level.m_threeStarTime;
        var two = level.m_twoStarTime;
        if (three > 0f)
            return (three, two >= three ? two : three * TWO_STAR_SHARE / THREE_STAR_SHARE);
        var basis = level.m_levelTime > 0f ? level.m_levelTime : UNTIMED_BASIS;
        return (basis * THREE_STAR_SHARE, basis * TWO_STAR_SHARE);
    }

    /// <summary>Stars for completing <paramref name="level"/> in <paramref name="seconds"/>: 3, 2, or 1.</summary>
    public static int StarsFor(Level level, float seconds)
    {
        var (three, two) = StarTimes(level);
        return seconds <= three ? 3 : seconds <= two ? 2 : 1;
    }

    /// <summary>Counts a completed round: a faster time than the stored best (or the first) becomes the record and is saved.</summary>
    public static Outcome Submit(string template, float seconds, int stars)
    {
        var previous = Get(template);
        var newBest = !previous.Exists || seconds < previous.Seconds;
        if (!newBest)
            return new Outcome(seconds, stars, false, previous);
        Tovrin.SetFloat(BucketRecords.BEST_TIME, seconds, template);
        Tovrin.SetInt(BucketRecords.BEST_STARS, Math.Max(stars, previous.Stars), template);
        Tovrin.Save();
        return new Outcome(seconds, stars, true, previous);
    }

    /// <summary>Three star glyphs as rich text, the earned ones gold and the rest faint (for a label in a font that has the star).</summary>
    public static string StarText(int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        const char star = '\u2605';
        var earned = new string(star, stars);
        var rest = new string(star, 3 - stars);
        return (earned.Length > 0 ? "<color=#FFD93D>" + earned + "</color>" : "") + (rest.Length > 0 ? "<color=#FFFFFF40>" + rest + "</color>" : "");
    }

    /// <summary>A time as the screens show it: seconds with one decimal, "12.3 s".</summary>
    public static string FormatTime(float seconds) => seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
