/*
 * Checks gameplay helpers that work independently of each other: the range mapping, the component
 * lookup through parents, and the chunk with its end point, removal and guide shapes. The mapping
 * tests are plain arithmetic, while the others build objects in the world, and some advance a
 * frame so that removal or drawn shapes take effect before they are checked.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class ToolkitTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The result is outMin plus the value's share of the input range times the output range: 20 in
    /// 0 to 10 is a share of 2, so 100 + 2 * 100 = 300, clamped to 200. With a reversed input both
    /// differences change sign, so 5 still maps to 150.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f, 150f)]
    [InlineData(20f, 0f, 10f, 100f, 200f, 300f, 200f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f, 100f)]
    [InlineData(5f, 10f, 0f, 100f, 200f, 150f, 150f)]  // a reversed input range
    [InlineData(5f, 0f, 10f, 200f, 100f, 150f, 200f)]  // outMin above outMax: below outMin gives outMin...
    [InlineData(-10f, 0f, 10f, 200f, 100f, 300f, 100f)] // ...and anything else outMax
    public void Values_map_linearly_between_ranges(float value, float inMin, float inMax, float outMin, float outMax, float unclamped, float clamped)
    {
        Assert.Equal(unclamped, MathHelper.MapFloatUnclamped(value, inMin, inMax, outMin, outMax), 4);
        Assert.Equal(clamped, MathHelper.MapFloatClamped(value, inMin, inMax, outMin, outMax), 4);
    }

    /// <summary>
    /// The range has width zero and float division does not throw: 4 / 0 is infinite and 0 / 0 is
    /// NaN. Callers must rule out equal input limits themselves.
    /// </summary>
    [Fact]
    public void An_empty_input_range_gives_no_finite_result()
    {
        Assert.False(float.IsFinite(MathHelper.MapFloatUnclamped(5f, 1f, 1f, 0f, 10f)));
        Assert.True(float.IsNaN(MathHelper.MapFloatUnclamped(1f, 1f, 1f, 0f, 10f)));
    }

    [Fact]
    public void The_lookup_prefers_the_object_itself_then_its_nearest_active_parent()
    {
        var top = new SceneObject("Top");
        var topChunk = top.AddComponent<Chunk>();
        var middle = new SceneObject("Middle");
        middle.SetParent(top);
        var middleChunk = middle.AddComponent<Chunk>();
        var bottom = new SceneObject("Bottom");
        bottom.SetParent(middle);

        Assert.Same(middleChunk, bottom.GetComponentInSelfOrFirstParent<Chunk>());
        Assert.Same(topChunk, top.GetComponentInSelfOrFirstParent<Chunk>());

        var own = bottom.AddComponent<Chunk>();
        bottom.SetActive(false);
        Assert.Same(own, bottom.GetComponentInSelfOrFirstParent<Chunk>()); // its own even when switched off

        // Destroyed immediately so the next lookup no longer finds it. The bottom object stays
        // inactive from here on, which does not stop the search through its parents.
        Component.DestroyImmediate(own);
        middle.SetActive(false);
        Assert.Same(topChunk, bottom.GetComponentInSelfOrFirstParent<Chunk>()); // the switched-off parent is passed over
        top.SetActive(false);
        Assert.Null(bottom.GetComponentInSelfOrFirstParent<Chunk>());
        Assert.Null(new SceneObject("Alone").GetComponentInSelfOrFirstParent<Chunk>());
    }

    [Fact]
    public void A_chunk_gives_its_end_point_and_removes_its_whole_object()
    {
        // The end point comes from the template's data, and the child is there to show that
        // cleaning up takes the whole hierarchy along, not just the component.
        m_world.WriteContent("Prefabs/Chunk", """{ "name": "Piece", "components": [ { "type": "Chunk", "m_endPoint": [0, 0, 12] } ], "children": [ { "name": "Desk" } ] }""");
        var chunk = m_world.Runtime.Content.LoadTemplate("Prefabs/Chunk").Copy<Chunk>();

        Assert.Equal(new Vector3(0, 0, 12), chunk.EndPoint);
        chunk.HandleCleanChunks();
        m_world.Frames(1);

        Assert.True(chunk.SceneObject.IsDestroyed);
        Assert.Null(Find.ByName("Desk"));
    }

    [Fact]
    public void Chunk_guides_mark_the_chunk_its_end_point_and_the_reference_line_when_switched_on()
    {
        var chunk = new SceneObject("Piece") { LocalPosition = new Vector3(0, 0, 5) }.AddComponent<Chunk>();
        chunk.m_endPoint = new Vector3(0, 0, 10);
        chunk.m_helperLinesOffset = new Vector3(2, 0, 0);
        m_world.Frames(1);

        chunk.DrawGizmos();
        var shapes = DebugOverlay.Pending.ToArray();

        // Line starts are shifted by minus the offset, hence x -2. The end point marks lie at z 10
        // although the chunk stands at z 5, so m_endPoint is used as it is, without adding the
        // chunk's position. Only kinds and start points are compared, in drawing order.
        Assert.Equal(
            [(DebugShapeKind.Line, new Vector3(-2, 0, 5)), (DebugShapeKind.WireSphere, Vector3.Zero), (DebugShapeKind.Line, new Vector3(-2, 0, 10)),
             (DebugShapeKind.WireSphere, new Vector3(0, 0, 10)), (DebugShapeKind.Line, new Vector3(0, 25.5f, 0))],
            shapes.Select(s => (s.Kind, s.From)));

        // The frame clears the shapes of the first call; without it the count could not be zero
        // even when nothing new is drawn.
        m_world.Frames(1);
        chunk.m_drawGizmos = false;
        chunk.DrawGizmos();
        Assert.Equal(0, DebugOverlay.Pending.Length);
    }
}
