using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>
/// A pane that shatters when something enters its trigger (or only the chair, when <see cref="m_onlyPlayerCanBreak"/>):
/// the intact pane goes, the shards appear and each gets a box and a body, so they fly under physics from then on.
/// </summary>
/// <remarks>
/// A window that a level lists among the objects to smash should be breakable by the player only: otherwise a flying
/// shard or ragdoll could break it first, switch its collider off and leave the objective impossible.
/// <para>
/// What the break gives the shards is made when the window is made, while the broken pane is still switched off: the
/// boxes are put on the shards then and come to life when the pane is switched on, shard after shard; the bodies are
/// made then but put on the shards only at the break, shard after shard, as ever (a body on a shard would count in the
/// level's world hash before the break). The physics world so gets the same colliders and bodies in the same order at
/// the same step, and the break makes no components.
/// </para>
/// </remarks>
public class Window : Component
{
    public SceneObject? m_fixed;
    public SceneObject? m_broken;
    public bool m_onlyPlayerCanBreak;

    // The shards' bodies, made with the window and handed over at the break (null where a shard has one already).
    private RigidBody?[] _shardBodies = [];

    protected override void OnCreate()
    {
        if (m_broken is not { ActiveInHierarchy: false } broken)
            return;
        _shardBodies = new RigidBody?[broken.ChildCount];
        for (var i = 0; i < broken.ChildCount; i++)
        {
            var shard = broken.GetChild(i);
            if (shard.GetComponent<BoxCollider>() is null)
                shard.AddComponent<BoxCollider>();
            if (shard.GetComponent<RigidBody>() is null)
                _shardBodies[i] = new RigidBody();
        }
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (!m_onlyPlayerCanBreak || ChairContact.IsChair(other))
            Break();
    }

    /// <summary>
    /// Shatters the pane. A shard that already has its box or body (from the window's creation, or an earlier call)
    /// keeps it rather than getting a second one, and each body made with the window is handed over once.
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
            if (shard.GetComponent<RigidBody>() is not null)
                continue;
            if (i < _shardBodies.Length && _shardBodies[i] is { } made)
            {
                _shardBodies[i] = null;
                shard.AddComponentMadeAhead(made);
            }
            else
            {
                shard.AddComponent<RigidBody>();
            }
        }
    }
}
