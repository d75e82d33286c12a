using System.Globalization;

namespace TRGameplay;

/// <summary>The shared arithmetic and text of the amount counters (money and resources).</summary>
internal static class CounterText
{
    /// <summary>Prefix, the amount with digit groups of the current culture and no fraction, suffix.</summary>
    public static string Format(string? prefix, long amount, string? suffix) =>
        (prefix ?? "") + string.Format(CultureInfo.CurrentCulture, "{0:n0}", amount) + (suffix ?? "");

    /// <summary>
    /// One tick towards <paramref name="target"/>: the remaining distance divided by <paramref name="divisor"/>
    /// (truncated; a divisor below 1 counts as 1), at least one unit, so the count always lands exactly on the target.
    /// </summary>
    public static long Step(long shown, long target, int divisor)
    {
        var d = target - shown;
        var step = d / (divisor < 1 ? 1 : divisor);
        if (step == 0)
            step = d > 0 ? 1 : -1;
        return shown + step;
    }
}
