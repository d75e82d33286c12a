/*
 * Checks a shape's world bounds, the box collider that takes its size from a shape, and how colour
 * and material combine. The bounds cases place one renderer with yaw and scale and compare its
 * axis-aligned box with values worked out by hand; the other tests read the component's properties
 * straight after setting them, without running a frame.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Rendering;

public sealed class ShapeRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Scale applies before the turn. In the third case (2, 1, 1) becomes (2, 2, 1), and a yaw of
    /// 90 swaps x and z to give (1, 2, 2), while the centre offset of 1 along z turns to +x and
    /// lands at x = 2. A unit box at 45 degrees spans its diagonal, √2. A plane ignores its y size.
    /// </summary>
    public static TheoryData<ShapeType, Vector3, Vector3, float, Vector3, Vector3, Vector3> Cases => new()
    {
        // shape, size, centre, yaw, scale, expected world centre, expected world size (object at (1, 0, 0))
        { ShapeType.Box, new Vector3(2, 1, 1), Vector3.Zero, 90f, Vector3.One, new Vector3(1, 0, 0), new Vector3(1, 1, 2) },
        { ShapeType.Box, Vector3.One, Vector3.Zero, 45f, Vector3.One, new Vector3(1, 0, 0), new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2)) },
        { ShapeType.Box, new Vector3(2, 1, 1), new Vector3(0, 0, 1), 90f, new Vector3(1, 2, 1), new Vector3(2, 0, 0), new Vector3(1, 2, 2) },
        { ShapeType.Plane, new Vector3(4, 7, 2), Vector3.Zero, 0f, Vector3.One, new Vector3(1, 0, 0), new Vector3(4, 0, 2) },
        { ShapeType.Capsule, new Vector3(1, 2, 1), new Vector3(0, 1, 0), 0f, new Vector3(2, 1, 2), new Vector3(1, 1, 0), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_bounds_hold_the_placed_shape(ShapeType shape, Vector3 size, Vector3 centre, float yaw, Vector3 scale, Vector3 expectedCentre, Vector3 expectedSize)
    {
        var obj = new SceneObject("Shape") { Position = new Vector3(1, 0, 0), Rotation = Rotations.Euler(0, yaw, 0), LocalScale = scale };
        var r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Center = centre;

        var b = r.WorldBounds;
        Assert.True(Vector3.Distance(expectedCentre, b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(expectedSize, b.Size) < 1e-4f, $"size {b.Size}");
    }

    [Fact]
    public void A_box_collider_added_without_a_size_fits_the_shape()
    {
        var obj = new SceneObject("Desk");
        var r = obj.AddComponent<ShapeRenderer>();
        // Size and centre are set before the collider is added, because the collider reads them at
        // that moment. The centre must carry over too, or the collider would sit 0.4 too low.
        r.Size = new Vector3(2, 0.8f, 1);
        r.Center = new Vector3(0, 0.4f, 0);
        var box = obj.AddComponent<BoxCollider>();
        Assert.Equal(new Vector3(2, 0.8f, 1), box.Size);
        Assert.Equal(new Vector3(0, 0.4f, 0), box.Center);
    }

    [Fact]
    public void A_material_tints_the_colour_and_alpha_below_one_is_transparent()
    {
        var r = new SceneObject("Glass").AddComponent<ShapeRenderer>();
        // The last two hex digits are the alpha: 66 is 102 of 255, or 0.4, which is below one and
        // so transparent.
        r.Colour = Rgba.Hex("#A8DADC66");
        Assert.True(r.IsTransparent);
        // White leaves a tint unchanged, so the effective colour equals the material's. Its alpha
        // is one, which makes the shape opaque again.
        r.Colour = Rgba.White;
        r.Material = new Material { Colour = new Rgba(1f, 0.5f, 0f) };
        Assert.Equal(new Rgba(1f, 0.5f, 0f), r.EffectiveColour);
        Assert.False(r.IsTransparent);
        Assert.Contains(r, ShapeRenderer.Active);
        r.IsEnabled = false;
        Assert.DoesNotContain(r, ShapeRenderer.Active);
    }
}
