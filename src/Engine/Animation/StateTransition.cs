namespace Swivel.Engine.Animation;

/// <summary>A move from one state to another once the state has played up to its exit time.</summary>
public sealed class StateTransition
{
    /// <summary>The short name of the state to move to.</summary>
    public string To { get; set; } = "";

    /// <summary>Normalized time of the source state at which the move happens (1 = the end of its first play).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Authored blend length in seconds; the move is instant, the value is kept for the record.</summary>
    public float Duration { get; set; }
}
