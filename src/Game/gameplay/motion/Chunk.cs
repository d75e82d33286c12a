using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>A piece of a level assembled from consecutive pieces; <see cref="EndPoint"/> is where the next one attaches.</summary>
public class Chunk : Component
{
    private static readonly Rgba GREEN = new(0f, 1f, 0f, 1f);
    private static readonly Rgba YELLOW = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Rgba RED = new(1f, 0f, 0f, 1f);

    public Vector3 m_endPoint;
    public Vector3 m_helperLinesOffset;
    public bool m_drawGizmos = true;

    public Vector3 EndPoint => m_endPoint;

    /// <summary>Removes the chunk's own object (at the end of the frame).</summary>
    public void HandleCleanChunks() => SceneObject.Destroy(SceneObject);

    /// <summary>
    /// Authoring guides, when <see cref="m_drawGizmos"/> is on: a green line through the chunk and a green sphere at
    /// the origin, a yellow line and sphere at the end point, and a red reference line at height 25.5. Tools call it
    /// while a chunk is being laid out; the game never does.
    /// </summary>
    public void DrawGizmos()
    {
        if (!m_drawGizmos)
            return;
        var position = SceneObject.Position;
        DebugOverlay.Line(position - m_helperLinesOffset, position + m_helperLinesOffset, GREEN);
        DebugOverlay.WireSphere(Vector3.Zero, 1f, GREEN);
        DebugOverlay.Line(m_endPoint - m_helperLinesOffset, m_endPoint + m_helperLinesOffset, YELLOW);
        DebugOverlay.WireSphere(m_endPoint, 1f, YELLOW);
        DebugOverlay.Line(new Vector3(0f, 25.5f, 0f), new Vector3(100f, 25.5f, 0f), RED);
    }
}
