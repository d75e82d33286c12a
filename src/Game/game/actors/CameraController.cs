using System;
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// Follows the chair at an offset scaled by a zoom: the start framing before the run, eased to the play framing when
/// the game starts and to the finishing zoom at level complete. Its rotation is authored and never changed here.
/// It follows the pose the chair is drawn at (between physics steps), so chair and view move together at any speed
/// and frame rate; within the room it slides off that line (see <see cref="CameraFraming"/>) to keep the walls at the
/// picture's edges and the current target in view, easing into each new framing.
/// </summary>
public class CameraController : Component
{
    /// <summary>How fast a change of framing is eased in, per second of game time (a paused game holds its picture).</summary>
    public const float FRAMING_EASE = 4f;

    /// <summary>How often the current target is looked up, in real seconds.</summary>
    public const float TARGET_REFRESH = 0.25f;

    public SceneObject? m_target;
    public Vector3 m_startOffset = new(0f, 1f, -1f);
    public Vector3 m_endOffset = new(0f, 1f, -1f);
    public float m_distance = 1f;
    public float m_startZoom = 8f;
    public float m_gameOverZoom = 12f;
    public float m_endZoom = 8f;
    public Vector3 m_offset;

    private RigidBody? _body;
    private Vector2 _shift;
    private bool _snapShift = true;
    // The framing slides the picture only once a round is under way: before it (the start screen) the chair stays
    // straight ahead of the camera, where the start screen's layout leaves it a clear gap between its controls.
    private bool _roundUnderWay;
    private Vector2? _goal;
    private float _goalAge = float.MaxValue;

    /// <summary>The current slide off the follow line on the ground (world x, z).</summary>
    public Vector2 FramingShift => _shift;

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
        _body = chair.SceneObject.GetComponent<RigidBody>();
        m_distance = m_startZoom;
        m_offset = m_startOffset;
        _snapShift = true;
        _roundUnderWay = false;
        _goal = null;
        _goalAge = float.MaxValue;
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
        if (m_target is not { IsDestroyed: false })
            return;
        var focus = DrawnPosition();
        var eye = m_offset * m_distance;
        SceneObject.Position = focus + eye + Frame(focus, eye);
    }

    /// <summary>Where the chair is drawn this frame: between its last two physics steps, or its placement without a body.</summary>
    public Vector3 DrawnPosition()
    {
        if (_body is { IsAlive: true } body && body.SceneObject == m_target)
        {
            body.GetDrawPose(out var position, out _);
            return position;
        }
        return m_target!.Position;
    }

    private Vector3 Frame(Vector3 focus, Vector3 eye)
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera is null)
            return Vector3.Zero;
        var view = new CameraFraming.View(eye, SceneObject.Rotation, camera.FieldOfView, camera.Aspect);
        var desired = _roundUnderWay ? CameraFraming.Shift(view, new Vector2(focus.X, focus.Z), RoomBounds.Current?.Area, Goal(focus)) : Vector2.Zero;
        var ease = _snapShift ? 1f : 1f - MathF.Exp(-FRAMING_EASE * Clock.Delta);
        _snapShift = false;
        // Easing never lets the chair slip out of the picture.
        _shift = CameraFraming.KeepChairInside(view, _shift + (desired - _shift) * ease);
        return new Vector3(_shift.X, 0f, _shift.Y);
    }

    /// <summary>The open target nearest the chair while its level is being played, looked up a few times a second.</summary>
    private Vector2? Goal(Vector3 chair)
    {
        // The level that spawned the chair holds it.
        var level = m_target?.GetComponentInParent<Level>();
        if (level is null || level.m_levelComplete)
            return null;
        _goalAge += Clock.UnscaledDelta;
        if (_goalAge >= TARGET_REFRESH)
        {
            _goalAge = 0f;
            _goal = Autopilot.NextTarget(level, chair) is { } p ? new Vector2(p.X, p.Z) : null;
        }
        return _goal;
    }

    public void GameplayEvents_GameStarted()
    {
        _roundUnderWay = true;
        Move(m_startZoom, m_endZoom, m_startOffset, m_endOffset, 2f);
    }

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
