using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>
/// A pane that shatters when something enters its trigger (or only the chair, when <see cref="m_onlyPlayerCanBreak"/>):
/// the intact pane goes, the shards appear and each gets a box and a body, so they fly under physics from then on.
/// </summary>
/// <remarks>
/// A window that a level lists among the objects to smash should be breakable by the player only: otherwise a flying
/// shard or ragdoll could break it first, switch its collider off and leave the objective impossible.
/// </remarks>
public class Window : Component
{
    public SceneObject? m_fixed;
    public SceneObject? m_broken;
    public bool m_onlyPlayerCanBreak;

    protected override void OnTriggerEntry(Collider other)
    {
        if (!m_onlyPlayerCanBreak || ChairContact.IsChair(other))
            Break();
    }

    /// <summary>
    /// Shatters the pane. It keeps no state of its own; a shard that already has its box or body from an earlier call
    /// keeps it rather than getting a second one.
    /// </summary>
    public void Break()
    {
        if (SceneObject.GetComponent<BoxCollider>() is { } pane)
            pane.IsEnabled = false;
        m_broken?.SetActive(true);
        m_fixed?.SetActive(false);
        GameSounds.Play(GameSounds.Cue.Glass);
        if (m_broken is null)
            return;
        for (var i = 0; i < m_broken.ChildCount; i++)
        {
            var shard = m_broken.GetChild(i);
            if (shard.GetComponent<BoxCollider>() is null)
                shard.AddComponent<BoxCollider>();
            if (shard.GetComponent<RigidBody>() is null)
                shard.AddComponent<RigidBody>();
        }
    }
}
