using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>A paper stack that bursts into a paper effect when anything enters its trigger: the chair, a ragdoll or a shard.</summary>
public class PaperExplosion : Component
{
    public SceneObject? m_vfx;

    protected override void OnCreate() => m_vfx?.SetActive(false);

    protected override void OnTriggerEntry(Collider other)
    {
        m_vfx?.SetActive(true);
        GameSounds.Play(GameSounds.Cue.Paper);
    }
}
