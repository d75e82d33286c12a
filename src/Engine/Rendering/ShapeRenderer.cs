using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Rendering;

/// <summary>
/// Draws one lit shape on its object: a box, sphere, cylinder, capsule or plane filling a box of <see cref="Size"/>
/// around <see cref="Center"/> in the object's own space. A colour with alpha below 1 is drawn transparent. A box
/// collider added without a size fits it.
/// </summary>
public sealed class ShapeRenderer : Component, IBoundsSource, IContentValidation
{
    /// <summary>The thinnest local extent reported to a collider, so a plane fits a thin slab rather than nothing.</summary>
    public const float MinimumColliderExtent = 0.01f;

    public ShapeType Shape { get; set; } = ShapeType.Box;

    /// <summary>Full size along the object's own axes, before its scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre from the object's origin, in its own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Colour (alpha = opacity); multiplied by the material's colour when one is set.</summary>
    public Rgba Colour { get; set; } = Rgba.White;

    public Material? Material { get; set; }

    /// <summary>Whether a soft round shadow is drawn on the floor below the shape.</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>Radius of the blob shadow in world units; 0 takes half the larger of the shape's world width and depth.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Switched-on shape renderers, in the order they were switched on.</summary>
    public static IReadOnlyList<ShapeRenderer> Active => SwitchedOnList<ShapeRenderer>.Items;

    /// <summary>The colour to draw: <see cref="Colour"/> times the material's colour.</summary>
    public Rgba EffectiveColour => Material is null ? Colour : Colour * Material.Colour;

    public bool IsTransparent => EffectiveColour.A < 1f;

    /// <summary>The shape's box in the object's own space.</summary>
    public Bounds LocalBounds => new(Center, Shape == ShapeType.Plane ? Size with { Y = 0f } : Size);

    /// <summary>The world-axis box that holds the shape's box as the object is placed now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = SceneObject.LocalToWorld;
            var local = LocalBounds;
            var half = local.Extents;
            // A transformed box's axis-aligned extent is the sum of its absolute axis projections.
            var center = Vector3.Transform(local.Center, m);
            var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
            var extent = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(center, extent * 2f);
        }
    }

    /// <summary>The blob shadow's radius in world units.</summary>
    public float EffectiveShadowRadius
    {
        get
        {
            if (ShadowRadius > 0f)
                return ShadowRadius;
            var size = WorldBounds.Size;
            return 0.5f * MathF.Max(size.X, size.Z);
        }
    }

    /// <summary>
    /// Object-to-world matrix of the shape's box (row vectors): a unit cube centred on the origin mapped through it
    /// lands on the shape's box.
    /// </summary>
    public Matrix4x4 ShapeToWorld => Matrix4x4.CreateScale(Shape == ShapeType.Plane ? Size with { Y = 1f } : Size)
        * Matrix4x4.CreateTranslation(Center) * SceneObject.LocalToWorld;

    public bool TryGetLocalBounds(out Vector3 center, out Vector3 size)
    {
        center = Center;
        size = Vector3.Max(LocalBounds.Size, new Vector3(MinimumColliderExtent));
        return true;
    }

    public string? ValidateContent()
    {
        if (!float.IsFinite(Size.X) || !float.IsFinite(Size.Y) || !float.IsFinite(Size.Z) || Size.X < 0f || Size.Y < 0f || Size.Z < 0f)
            return $"ShapeRenderer.Size must be zero or more on every axis, got {Size}";
        if (!float.IsFinite(Center.X) || !float.IsFinite(Center.Y) || !float.IsFinite(Center.Z))
            return "ShapeRenderer.Center must be finite";
        if (!float.IsFinite(ShadowRadius) || ShadowRadius < 0f)
            return $"ShapeRenderer.ShadowRadius must be zero or more, got {ShadowRadius}";
        return null;
    }

    protected override void OnSwitchedOn() => SwitchedOnList<ShapeRenderer>.Add(this);

    protected override void OnSwitchedOff() => SwitchedOnList<ShapeRenderer>.Remove(this);
}
