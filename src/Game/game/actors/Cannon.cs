using Swivel.Engine.Content;
using Swivel.Engine.Scene;

/// <summary>Fires a celebration effect at its spawn point when the level is complete; the effect is gone 3 seconds later.</summary>
public class Cannon : Component
{
    public const float VFX_DESTROY_TIME = 3f;

    public Template? m_vfx;
    public SceneObject? m_spawnPoint;

    protected override void OnCreate() => GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;

    protected override void OnDestroyed() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    public void GameplayEvents_LevelComplete()
    {
        if (m_vfx is null)
            return;
        var vfx = m_vfx.Copy();
        // Without a spawn point the effect starts at the cannon itself.
        vfx.Position = m_spawnPoint is { IsDestroyed: false } point ? point.Position : SceneObject.Position;
        SceneObject.Destroy(vfx, VFX_DESTROY_TIME);
    }
}
