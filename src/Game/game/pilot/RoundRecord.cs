using System.Collections.Generic;

/// <summary>One round the pilot played: which level, which template, what it asked, how it ended and how long it took.</summary>
public sealed record RoundRecord(int LevelNumber, string Template, IReadOnlyList<Objective.ObjectiveType> Kinds, bool Completed, float Seconds, string Reason)
{
    public override string ToString() =>
        $"level {LevelNumber,3}  {Template,-10} {string.Join("+", Kinds),-48} {(Completed ? "complete" : "FAILED  ")} {Seconds,6:0.0} s{(Reason.Length > 0 ? "  (" + Reason + ")" : "")}";
}
