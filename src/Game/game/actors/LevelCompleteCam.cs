/*
 * Disables the camera found among its object's children at creation, replacing any set in m_cam,
 * until the level-complete handler enables it and a delayed routine disables it again.
 */
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

/// <summary>A second camera switched on for a moment of real time at level complete.</summary>
public class LevelCompleteCam : Component
{
    public Camera? m_cam;
    public float m_time = 1f;

    protected override void OnCreate()
    {
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        m_cam = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (m_cam is not null)
            m_cam.IsEnabled = false;
    }

    protected override void OnDestroyed() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    public void GameplayEvents_LevelComplete()
    {
        if (m_cam is null || !SceneObject.ActiveInHierarchy)
            return;
        // The camera may be destroyed during the wait, so the callback checks it before touching
        // it.
        StartRoutine(TweenRoutines.Delay(() => { if (m_cam.IsAlive) m_cam.IsEnabled = false; }, m_time));
        m_cam.IsEnabled = true;
    }
}
