using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Services;

namespace TRGameplay;

/// <summary>Small list helpers of the gameplay kit.</summary>
public static class UtilHelper
{
    private static Func<int> s_clockMilliseconds = LocalClockMilliseconds;

    static UtilHelper() => StaticState.OnReset(() => s_clockMilliseconds = LocalClockMilliseconds);

    /// <summary>The millisecond part (0-999) of the clock the shuffle seeds from; tests replace it to repeat a shuffle.</summary>
    internal static Func<int> ClockMilliseconds
    {
        get => s_clockMilliseconds;
        set => s_clockMilliseconds = value ?? LocalClockMilliseconds;
    }

    /// <summary>
    /// Shuffles the list in place into a single cycle: every element leaves its place (a list of two is always
    /// swapped). Re-seeds the game's random generator from the millisecond part of the local clock first, which
    /// also changes what every other user of the generator draws next.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
            return;
        Rng.Seed(s_clockMilliseconds());
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = Rng.Range(0, i); // never i itself
            (list[j], list[i]) = (list[i], list[j]);
        }
    }

    private static int LocalClockMilliseconds() => DateTime.Now.Millisecond;
}
