using System.Numerics;

namespace Swivel.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>: where it is, how it moves and how old it is.</summary>
public struct Particle
{
    /// <summary>World position, or position in the emitter's own space when the system simulates locally.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in the same space as <see cref="Position"/>.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    /// <summary>Turn of its quad about the view axis, in degrees (random per particle).</summary>
    public float Turn;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
