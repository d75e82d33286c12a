using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Physics;

/// <summary>Stands in for a renderer that knows its object's visible extent.</summary>
public sealed class FakeShapeRenderer : Component, IBoundsSource
{
    public Vector3 Center = new(0, 0.25f, 0);
    public Vector3 Size = new(0.3f, 0.5f, 0.2f);

    public bool TryGetLocalBounds(out Vector3 center, out Vector3 size)
    {
        center = Center;
        size = Size;
        return true;
    }
}
