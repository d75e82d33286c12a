namespace Swivel.Engine.Rendering;

/// <summary>The shapes a <see cref="ShapeRenderer"/> draws, each filling the box of its size.</summary>
public enum ShapeType
{
    Box,
    /// <summary>An ellipsoid touching the faces of its box (a sphere for equal sizes).</summary>
    Sphere,
    /// <summary>An upright cylinder along local y: diameters x and z, height y.</summary>
    Cylinder,
    /// <summary>An upright capsule along local y: diameters x and z, total height y including the round caps.</summary>
    Capsule,
    /// <summary>A flat rectangle in the local x-z plane facing +y, of size x by z; its y size is ignored.</summary>
    Plane,
}
