namespace Swivel.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: divided by the mass and integrated over the next physics step.</summary>
    Force,
    /// <summary>An instantaneous impulse: the velocity changes at once by impulse / mass.</summary>
    Impulse,
}
