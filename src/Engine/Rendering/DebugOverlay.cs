using System.Numerics;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Rendering;

/// <summary>
/// Debug shapes asked for during a frame (lines, wire and solid boxes and spheres) and drawn over the scene after
/// it. Requests belong to the frame they were made in: the first request of a new frame drops the last frame's,
/// and <see cref="Pending"/> shows nothing stale, so a headless run that never draws does not pile them up.
/// </summary>
public static class DebugOverlay
{
    private static DebugShape[] s_shapes = new DebugShape[64];
    private static int s_count;
    private static long s_frame = -1;

    static DebugOverlay() => StaticState.OnReset(() =>
    {
        s_count = 0;
        s_frame = -1;
    });

    /// <summary>This frame's requests, in the order they were made.</summary>
    public static ReadOnlySpan<DebugShape> Pending => s_frame == CurrentFrame() ? s_shapes.AsSpan(0, s_count) : default;

    public static void Line(Vector3 from, Vector3 to, Rgba colour) =>
        Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, 0f, colour));

    public static void WireBox(Vector3 centre, Vector3 size, Rgba colour) => WireBox(centre, size, Quaternion.Identity, colour);

    public static void WireBox(Vector3 centre, Vector3 size, Quaternion rotation, Rgba colour) =>
        Add(new DebugShape(DebugShapeKind.WireBox, centre, size, rotation, 0f, colour));

    public static void SolidBox(Vector3 centre, Vector3 size, Rgba colour) => SolidBox(centre, size, Quaternion.Identity, colour);

    public static void SolidBox(Vector3 centre, Vector3 size, Quaternion rotation, Rgba colour) =>
        Add(new DebugShape(DebugShapeKind.SolidBox, centre, size, rotation, 0f, colour));

    public static void WireSphere(Vector3 centre, float radius, Rgba colour) =>
        Add(new DebugShape(DebugShapeKind.WireSphere, centre, Vector3.Zero, Quaternion.Identity, radius, colour));

    public static void SolidSphere(Vector3 centre, float radius, Rgba colour) =>
        Add(new DebugShape(DebugShapeKind.SolidSphere, centre, Vector3.Zero, Quaternion.Identity, radius, colour));

    /// <summary>Drops every request (the drawing layer calls it after drawing them).</summary>
    public static void Clear() => s_count = 0;

    private static void Add(in DebugShape shape)
    {
        var frame = CurrentFrame();
        if (frame != s_frame)
        {
            s_count = 0;
            s_frame = frame;
        }
        if (s_count == s_shapes.Length)
            Array.Resize(ref s_shapes, s_shapes.Length * 2);
        s_shapes[s_count++] = shape;
    }

    private static long CurrentFrame() => Runtime.CurrentOrNull?.Clock.FrameCount ?? 0;
}
