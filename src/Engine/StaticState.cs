namespace Swivel.Engine;

/// <summary>
/// Process-wide state of the game (singleton slots, event lists, static counters) registers a reset here,
/// so that disposing a runtime leaves the next one (a fresh test) with nothing from the last.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Registers an action that puts some static state back to its initial value; registrations last for the process.</summary>
    public static void OnReset(Action reset)
    {
        lock (Gate)
            Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
            resets = Resets.ToArray();
        foreach (var r in resets)
            r();
    }
}
