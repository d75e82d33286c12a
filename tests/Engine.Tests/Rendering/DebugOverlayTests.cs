/*
 * Checks that debug shapes queue up in call order in `DebugOverlay.Pending` and are dropped when
 * the next frame runs, whether or not they were drawn. The queue is static, so the test reads it
 * directly between frames.
 */
using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;

namespace Swivel.Engine.Tests.Rendering;

public sealed class DebugOverlayTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Requests_last_for_the_frame_they_were_made_in()
    {
        _world.Frames(1);
        DebugOverlay.Line(Vector3.Zero, Vector3.UnitX, Rgba.White);
        DebugOverlay.WireSphere(Vector3.One, 0.5f, Rgba.Black);
        Assert.Equal([DebugShapeKind.Line, DebugShapeKind.WireSphere], DebugOverlay.Pending.ToArray().Select(s => s.Kind));
        Assert.Equal(0.5f, DebugOverlay.Pending[1].Radius);

        _world.Frames(1); // never drawn: nothing stale shows
        Assert.True(DebugOverlay.Pending.IsEmpty);
        // `Clear` has to empty the queue at once, without a frame passing.
        DebugOverlay.SolidBox(Vector3.Zero, Vector3.One, Rgba.White);
        Assert.Equal(1, DebugOverlay.Pending.Length);
        DebugOverlay.Clear();
        Assert.True(DebugOverlay.Pending.IsEmpty);
    }
}
