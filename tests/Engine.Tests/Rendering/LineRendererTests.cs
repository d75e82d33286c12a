/*
 * Checks a line's points, widths and point count directly on the component, without running a
 * frame.
 */
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Points_follow_the_object_in_local_space_and_the_width_follows_the_curve()
    {
        var obj = new SceneObject("Path") { Position = new Vector3(10, 0, 0) };
        var line = obj.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 2)]);
        line.WidthCurve = Curve.Linear(0f, 1f, 1f, 0f);
        line.WidthMultiplier = 0.5f;

        // Points count as world space at first, so the object's x = 10 is ignored until the flag
        // is cleared.
        Assert.Equal(new Vector3(0, 0, 1), line.WorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 1), line.WorldPosition(1));
        // The middle point is halfway along, where the curve gives 0.5; times the multiplier of
        // 0.5 that is 0.25.
        Assert.Equal([0.5f, 0.25f, 0f], [line.WidthAt(0), line.WidthAt(1), line.WidthAt(2)]);

        // Growing the count adds points at zero; shrinking it puts the dropped indices out of
        // range.
        line.PositionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
    }
}
