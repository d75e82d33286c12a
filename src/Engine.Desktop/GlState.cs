using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// GL state switches for blended layers, and the textured quad those layers are drawn from. rlgl
/// batches immediate-mode geometry and applies state only when GL is called, so the batch is flushed
/// before every switch: geometry queued before it is drawn with the state it was queued under.
/// </summary>
internal static class GlState
{
    /// <summary>Depth test on, depth writes off, both faces drawn: for blended layers over finished opaque geometry.</summary>
    public static void BeginBlendedLayer()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to raylib's defaults: depth writes and back-face culling on.</summary>
    public static void EndBlendedLayer()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One quad in the current colour and texture: corners <paramref name="a"/> to <paramref name="d"/> in order,
    /// taking the texture's corners (0,0), (0,1), (1,1) and (1,0).
    /// </summary>
    public static void TexturedQuad(Color colour, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(a, 0f, 0f);
        Vertex(b, 0f, 1f);
        Vertex(c, 1f, 1f);
        Vertex(d, 1f, 0f);
        Rlgl.End();
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
