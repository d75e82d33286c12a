using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>Ends the run when the chair rolls into its trigger, unless the level is already complete.</summary>
public class KillZone : Component
{
    protected override void OnTriggerEntry(Collider other)
    {
        if (!ChairContact.IsChair(other))
            return;
        // Looked up rather than read through the singleton's accessor, which would create a manager where none runs.
        if (Find.First<LevelManager>() is { m_levelComplete: true })
            return;
        TRCore.Debugging.SessionLog.Note(TRCore.Debugging.SharedSystems.Systems.PLAYER, $"the chair rolled into the kill zone '{SceneObject.Name}'");
        GameOverCause.Raise(GameOverCause.Kind.FELL);
    }
}
