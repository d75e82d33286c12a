namespace Swivel.Engine.Desktop;

/// <summary>The generated shapes <see cref="ShapeDrawer"/> draws; each is centred on its local origin and sized by the world matrix's scale.</summary>
public enum ShapeKind
{
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder of diameter 1 and height 1 (along local y).</summary>
    Cylinder,
    /// <summary>An upright capsule of diameter 1 and total height 2 (along local y). Its caps stay round under any scale: the radius follows the larger of the x and z scales.</summary>
    Capsule,
    /// <summary>A flat 1 x 1 square in the local x-z plane, facing +y.</summary>
    Plane,
}
