using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

/// <summary>
/// Scatters the pieces below it: on the first physics step after it is switched on (a window's shards appearing), each
/// direct child with a dynamic body gets a random kick out of the pane, a little upwards, and a tumble, so broken glass
/// flies instead of dropping straight down in stacks.
/// </summary>
public class GlassBurst : Component
{
    /// <summary>Largest speed across the pane (its own z), in either direction.</summary>
    public float m_outSpeed = 2.5f;

    /// <summary>Largest upward speed.</summary>
    public float m_upSpeed = 1.5f;

    /// <summary>Largest sideways speed along the pane (its own x).</summary>
    public float m_spread = 1f;

    /// <summary>Largest spin about each axis, radians per second.</summary>
    public float m_spin = 10f;

    private bool m_pending;

    protected override void OnSwitchedOn() => m_pending = true;

    // Bodies are given to the pieces right after the pane is switched over, so the kick waits for the next step.
    protected override void OnPhysicsStep()
    {
        if (!m_pending)
            return;
        m_pending = false;
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<RigidBody>() is not { IsAlive: true, IsKinematic: false } body)
                continue;
            var side = Rng.Value < 0.5f ? -1f : 1f;
            var local = new Vector3(Rng.Range(-m_spread, m_spread), Rng.Range(0f, m_upSpeed), side * Rng.Range(0.4f * m_outSpeed, m_outSpeed));
            body.Velocity += SceneObject.TransformDirection(local);
            body.AngularVelocity += new Vector3(Rng.Range(-m_spin, m_spin), Rng.Range(-m_spin, m_spin), Rng.Range(-m_spin, m_spin));
        }
    }
}
