using Swivel.Engine;

/// <summary>
/// Why the last game over came: the one who raises it names the cause first, so the game-over screen can say what
/// happened ("Time's up!" for the clock, another line for a fall or a hazard). A game over raised without a cause
/// reads as time up, the screen's first meaning.
/// </summary>
public static class GameOverCause
{
    public enum Kind
    {
        TIME_UP,
        FELL,
    }

    public static Kind Last { get; private set; }

    static GameOverCause() => StaticState.OnReset(() => Last = Kind.TIME_UP);

    /// <summary>Names the cause and raises the game over.</summary>
    public static void Raise(Kind cause)
    {
        Last = cause;
        GameplayEvents.SendGameOverEvent();
    }
}
