using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// A loose prop that the chair sends flying: when the chair rams it, the prop gets a kick away from the chair and up
/// (more the faster the chair came) and a puff of dust goes off where they met. The thud is the chair's own.
/// </summary>
public class KnockOnHit : Component, IContentValidation
{
    /// <summary>Metres a second of kick along the chair's way, per metre a second the chair came at.</summary>
    public float m_push = 0.6f;

    /// <summary>Metres a second the prop is thrown up at a full-speed hit.</summary>
    public float m_lift = 2.5f;

    /// <summary>Slowest closing speed (metres a second) that counts as a hit; a nudge only shoves.</summary>
    public float m_minSpeed = 1.5f;

    /// <summary>Game seconds between two kicks, so a chair pushing the prop along does not keep launching it.</summary>
    public float m_rest = 0.6f;

    public Template? m_puff;
    public float m_puffTime = 1.2f;

    private float _lastKick = float.NegativeInfinity;

    public int Kicks { get; private set; }

    protected override void OnCollisionEntry(Collision collision)
    {
        if (!ChairContact.IsChair(collision.Other))
            return;
        var body = GetComponent<RigidBody>();
        if (body is null || body.IsKinematic)
            return;
        // The chair's velocity relative to the prop: how hard and which way it came.
        var closing = collision.RelativeVelocity;
        var flat = new Vector3(closing.X, 0f, closing.Z);
        var speed = flat.Length();
        if (speed < m_minSpeed || Clock.RoundTime - _lastKick < m_rest)
            return;
        _lastKick = Clock.RoundTime;
        Kicks++;
        var away = flat / speed;
        var strength = System.MathF.Min(speed / 6f, 1f);
        body.Velocity += away * speed * m_push + Vector3.UnitY * m_lift * strength;
        // A tumble: a turn about the axis across the way it was hit.
        body.AngularVelocity += Vector3.Cross(Vector3.UnitY, away) * 6f * strength;
        if (m_puff is not null)
        {
            var chair = collision.Other.SceneObject.Position;
            var at = Vector3.Lerp(SceneObject.Position, new Vector3(chair.X, SceneObject.Position.Y, chair.Z), 0.5f);
            m_puff.CopyFor(m_puffTime, at, Quaternion.Identity);
        }
    }

    public string? ValidateContent() =>
        m_push < 0f || m_lift < 0f || m_minSpeed < 0f || m_rest < 0f ? "KnockOnHit values must be zero or above" : null;
}
