using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// GL state switches for blended layers. rlgl batches immediate-mode geometry and applies state only
/// when GL is called, so the batch is flushed before every switch: geometry queued before it is
/// drawn with the state it was queued under.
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
}
