using System.Numerics;
using Swivel.Engine.Scene;

/// <summary>
/// Follows the chair at an offset scaled by a zoom: the start framing before the run, eased to the play framing when
/// the game starts and to the finishing zoom at level complete. Its rotation is authored and never changed here.
/// </summary>
public class CameraController : Component
{
    public SceneObject? m_target;
    public Vector3 m_startOffset = new(0f, 1f, -1f);
    public Vector3 m_endOffset = new(0f, 1f, -1f);
    public float m_distance = 1f;
    public float m_startZoom = 8f;
    public float m_gameOverZoom = 12f;
    public float m_endZoom = 8f;
    public Vector3 m_offset;

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
    }

    /// <summary>Finds the chair and snaps to the start framing.</summary>
    public void SetUp()
    {
        var chair = Find.First<OfficeChair>();
        if (chair is null)
            return;
        m_target = chair.SceneObject;
        m_distance = m_startZoom;
        m_offset = m_startOffset;
    }

    protected override void OnEveryFrame()
    {
        if (m_target is null || m_target.IsDestroyed)
        {
            m_target = null;
            SetUp();
        }
    }

    protected override void OnAfterUpdates()
    {
        if (m_target is { IsDestroyed: false })
            SceneObject.Position = m_target.Position + m_offset * m_distance;
    }

    public void GameplayEvents_GameStarted() => Move(m_startZoom, m_endZoom, m_startOffset, m_endOffset, 2f);

    public void GameplayEvents_LevelComplete() => Move(m_endZoom, m_gameOverZoom, m_endOffset, m_startOffset, 0.7f);

    private void Move(float fromZoom, float toZoom, Vector3 fromOffset, Vector3 toOffset, float seconds)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        StartRoutine(TweenRoutines.LerpFloat(fromZoom, toZoom, seconds, HandleZoomChange, HandleZoomChange, true));
        StartRoutine(TweenRoutines.LerpVector(fromOffset, toOffset, seconds, HandleVectorChange, HandleVectorChange, true));
    }

    public void HandleZoomChange(float value) => m_distance = value;

    public void HandleVectorChange(Vector3 value) => m_offset = value;
}
