using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// A loose trolley that comes rolling at the chair: whenever it has come to rest and the chair is within reach, it is
/// given a shove towards where the chair is now, waits, and goes again. It rolls on its own momentum: walls, desks and
/// the chair stop it. Until the round begins (the chair first moves) it stays put.
/// </summary>
public class RollAtPlayer : Component, IContentValidation
{
    /// <summary>Speed of the shove, metres a second.</summary>
    public float m_speed = 4f;

    /// <summary>Game seconds at rest between two runs.</summary>
    public float m_interval = 1.5f;

    /// <summary>How near (metres) the chair must be for the trolley to set off.</summary>
    public float m_range = 9f;

    /// <summary>Game seconds after the level starts before the first run.</summary>
    public float m_startDelay = 2f;

    private RigidBody? _body;
    private float _restingSince = -1f;
    private float _created;

    public int Runs { get; private set; }

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        _created = Clock.RoundTime;
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || _body.IsKinematic || Clock.RoundTime - _created < m_startDelay)
            return;
        var level = SceneObject.GetComponentInParent<Level>();
        if (level is null || level.m_levelComplete || level.m_currentChair is not { IsAlive: true } chair)
            return;
        var velocity = _body.Velocity;
        if (new Vector2(velocity.X, velocity.Z).Length() > 0.3f)
        {
            _restingSince = -1f;
            return;
        }
        if (_restingSince < 0f)
            _restingSince = Clock.RoundTime;
        var to = chair.SceneObject.Position - SceneObject.Position;
        to.Y = 0f;
        var distance = to.Length();
        if (Clock.RoundTime - _restingSince < m_interval || distance > m_range || distance < 0.5f)
            return;
        _restingSince = -1f;
        Runs++;
        _body.WakeUp();
        _body.Velocity = to / distance * m_speed + new Vector3(0f, velocity.Y, 0f);
    }

    public string? ValidateContent() =>
        m_speed < 0f || m_interval < 0f || m_range < 0f || m_startDelay < 0f ? "RollAtPlayer values must be zero or above" : null;
}
