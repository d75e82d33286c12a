using System.Numerics;

namespace Swivel.Engine.Physics;

/// <summary>
/// Implemented by a component that knows the visible extent of its object (a renderer), so that a box collider added at
/// run time without a size can fit it.
/// </summary>
public interface IBoundsSource
{
    /// <summary>The visible extent in the object's own space, before its scale: a centre and a full size.</summary>
    bool TryGetLocalBounds(out Vector3 center, out Vector3 size);
}
