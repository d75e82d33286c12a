namespace Swivel.Engine.Animation;

/// <summary>What one track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Local Euler angle about x, in degrees (the three angles are applied z, then x, then y).</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>The object's active switch: on while the curve is at 0.5 or above.</summary>
    Active,
    /// <summary>The opacity of the target's <see cref="IAlphaTarget"/> component.</summary>
    Alpha,
}
