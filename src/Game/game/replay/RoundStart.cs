using System;
using Swivel.Engine;
using Swivel.Engine.Physics;

/// <summary>
/// Begins rounds from a known state, so that a round is a function of its level, its seed and its input frames: at the
/// end of the frame in which the start was asked for, the level is made afresh, the random generator takes the
/// round's seed, the physics clock and the round clock start from nothing at full speed, and then the round's own
/// start runs.
/// </summary>
public static class RoundStart
{
    private static bool s_pending;
    private static int? s_nextSeed;

    static RoundStart() => StaticState.OnReset(() =>
    {
        s_pending = false;
        s_nextSeed = null;
        Began = null;
    });

    /// <summary>Raised once a round has begun, with its seed (the recorder starts here).</summary>
    public static event Action<int>? Began;

    /// <summary>The seed the next round takes instead of a fresh one (a play-back uses the recorded one).</summary>
    public static void UseSeed(int seed) => s_nextSeed = seed;

    /// <summary>Asks for a round to begin at the end of this frame with <paramref name="start"/>; a second ask in the same frame is ignored.</summary>
    public static void Request(Action start)
    {
        if (s_pending)
            return;
        s_pending = true;
        Runtime.Current.AtFrameEnd(() =>
        {
            s_pending = false;
            Begin(start);
        });
    }

    private static void Begin(Action start)
    {
        var runtime = Runtime.Current;
        var seed = s_nextSeed ?? runtime.NewSeed();
        s_nextSeed = null;
        // Seed and clocks first: what the fresh level draws or notes of the time as it is made belongs to the round.
        runtime.Random.Seed(seed);
        runtime.ResetPhysicsTime();
        runtime.Clock.RestartRoundTime();
        LevelManager.Instance?.RespawnForRound();
        start();
        Began?.Invoke(seed);
    }
}
