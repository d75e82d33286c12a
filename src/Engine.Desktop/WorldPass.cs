using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// One 3D pass through one camera: it sets up raylib's 3D mode and the light, hands out the
/// drawers, and at <see cref="End"/> draws the opaque shapes it gathered (one instanced call per
/// mesh), then the blended layers in a fixed order over them: blob shadows, transparent shapes
/// (back to front), line strips, then particles. Shapes and shadows wholly outside the view are
/// left out. The renderer walks the scene between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public sealed class WorldPass
{
    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private float _pixelsPerUnitAtUnitDistance;
    private Vector3 _forward;
    private float _tanHalfHeight;
    private float _tanHalfWidth;
    private bool _customViewport;

    /// <summary>Loads the lighting shader and the shared meshes and textures into <paramref name="resources"/>.</summary>
    public WorldPass(DesktopResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _lit = new LitShader(resources);
        _litInstanced = new LitShader(resources, instanced: true);
        Shapes = new ShapeDrawer(this, resources, _lit, _litInstanced);
        Shadows = new BlobShadowDrawer(this, resources);
        Billboards = new BillboardDrawer(this, resources);
        Lines = new LineStripDrawer(this);
        Debug = new DebugDrawer(this);
    }

    /// <summary>Lit box, sphere, cylinder, capsule and plane.</summary>
    public ShapeDrawer Shapes { get; }

    /// <summary>Round soft shadows on the floor.</summary>
    public BlobShadowDrawer Shadows { get; }

    /// <summary>Camera-facing particle quads.</summary>
    public BillboardDrawer Billboards { get; }

    /// <summary>Ribbons through points.</summary>
    public LineStripDrawer Lines { get; }

    /// <summary>Wire and solid debug shapes and lines.</summary>
    public DebugDrawer Debug { get; }

    /// <summary>
    /// Whether <see cref="End"/> hands the opaque shapes to the GL driver (<see cref="GlSubmit"/>) before it draws the
    /// blended layers. It pays on a window's first frame, whose blended layers and UI make a software rasteriser
    /// compile its shader variants for milliseconds: the opaque pixels are drawn meanwhile. On later frames that work
    /// is short and the split frame costs more than it saves, so it is off by default.
    /// </summary>
    public bool SubmitOpaqueFirst { get; set; }

    /// <summary>Whether the pass is between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The raylib camera of the open pass.</summary>
    public Camera3D Camera { get; private set; }

    internal Vector3 Eye { get; private set; }

    internal Vector3 Right { get; private set; }

    internal Vector3 Up { get; private set; }

    /// <summary>
    /// Opens the pass. <paramref name="viewport"/>, when given, is the camera's part of the window in
    /// normalized coordinates with the origin at the bottom-left (x, y, width, height in 0..1);
    /// the projection then uses that part's aspect ratio. Dispose the returned scope (or call
    /// <see cref="End"/>) to close it.
    /// </summary>
    /// <exception cref="InvalidOperationException">A pass is already open.</exception>
    public WorldPassScope Begin(in ViewCamera camera, in Lighting lighting, Rectangle? viewport = null)
    {
        if (IsOpen)
        {
            throw new InvalidOperationException("a 3D pass is already open; end it before beginning another");
        }
        Camera3D raylibCamera = WorldToRaylib.Camera(camera.Position, camera.Rotation, camera.FieldOfViewDegrees);
        Camera = raylibCamera;
        Eye = raylibCamera.Position;
        Vector3 forward = Vector3.Normalize(raylibCamera.Target - raylibCamera.Position);
        Right = Vector3.Normalize(Vector3.Cross(forward, raylibCamera.Up));
        Up = Vector3.Cross(Right, forward);

        float viewWidth = Raylib.GetRenderWidth() * (viewport is { } vw ? Math.Clamp(vw.Width, 0f, 1f) : 1f);
        float viewHeight = Raylib.GetRenderHeight() * (viewport is { } vh ? Math.Clamp(vh.Height, 0f, 1f) : 1f);
        _forward = forward;
        _tanHalfHeight = MathF.Tan(camera.FieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        _tanHalfWidth = _tanHalfHeight * (viewHeight > 0f ? viewWidth / viewHeight : 1f);
        _pixelsPerUnitAtUnitDistance = viewHeight / (2f * _tanHalfHeight);
        if (viewport is { } area)
        {
            BeginInViewport(raylibCamera, area);
        }
        else
        {
            Raylib.BeginMode3D(raylibCamera);
        }
        IsOpen = true;
        _lit.Apply(lighting, Eye);
        _litInstanced.Apply(lighting, Eye);
        return new WorldPassScope(this);
    }

    /// <summary>Draws the queued blended layers and closes the pass; does nothing when no pass is open.</summary>
    public void End()
    {
        if (!IsOpen)
        {
            return;
        }
        try
        {
            Rlgl.DrawRenderBatchActive();
            Shapes.FlushOpaque();
            if (SubmitOpaqueFirst)
                GlSubmit.Flush();
            Shadows.Flush();
            Shapes.FlushTransparent(Eye);
            Lines.Flush();
            Billboards.Flush();
        }
        finally
        {
            // Whatever failed above, 3D mode and the viewport are closed and no queue leaks into the next pass.
            Shadows.DiscardQueued();
            Shapes.DiscardQueued();
            Lines.DiscardQueued();
            Billboards.DiscardQueued();
            IsOpen = false;
            if (_customViewport)
            {
                EndInViewport();
            }
            else
            {
                Raylib.EndMode3D();
            }
        }
    }

    /// <summary>Clears colour and depth inside a normalized, bottom-left-origin part of the window (the whole window when null).</summary>
    public static void Clear(Color colour, Rectangle? viewport = null)
    {
        if (viewport is not { } area)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        (int x, int y, int width, int height) = ScreenArea(area, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Scissor rectangles are given top-left, y down.
        Raylib.BeginScissorMode(x, Raylib.GetScreenHeight() - y - height, width, height);
        try
        {
            Raylib.ClearBackground(colour);
        }
        finally
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>About how many pixels tall something <paramref name="size"/> units across at world position <paramref name="at"/> appears in the open pass.</summary>
    internal float PixelsAcross(Vector3 at, float size)
    {
        float distance = Vector3.Distance(WorldToRaylib.Position(at), Eye);
        return distance <= 1e-4f ? float.PositiveInfinity : size * _pixelsPerUnitAtUnitDistance / distance;
    }

    /// <summary>
    /// Whether a sphere at world position <paramref name="centre"/> may show in the open pass: false only when it lies
    /// wholly behind the eye or outside one side of the view, so skipping it never changes the picture.
    /// </summary>
    internal bool MayBeVisible(Vector3 centre, float radius)
    {
        Vector3 offset = WorldToRaylib.Position(centre) - Eye;
        float depth = Vector3.Dot(offset, _forward);
        if (depth < -radius)
        {
            return false;
        }
        // Distance from each side plane through the eye: the plane's normal is (forward * tan - side) normalised.
        float x = Vector3.Dot(offset, Right);
        float y = Vector3.Dot(offset, Up);
        float widthNormal = MathF.Sqrt(1f + _tanHalfWidth * _tanHalfWidth);
        float heightNormal = MathF.Sqrt(1f + _tanHalfHeight * _tanHalfHeight);
        return MathF.Abs(x) - depth * _tanHalfWidth <= radius * widthNormal
            && MathF.Abs(y) - depth * _tanHalfHeight <= radius * heightNormal;
    }

    internal void RequireOpen(string what)
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException($"cannot {what} outside a 3D pass; call WorldPass.Begin first");
        }
    }

    /// <summary>A normalized area in whole pixels of a surface of the given size (origin bottom-left).</summary>
    internal static (int X, int Y, int Width, int Height) ScreenArea(Rectangle normalized, int surfaceWidth, int surfaceHeight)
    {
        int x0 = (int)MathF.Round(Math.Clamp(normalized.X, 0f, 1f) * surfaceWidth);
        int y0 = (int)MathF.Round(Math.Clamp(normalized.Y, 0f, 1f) * surfaceHeight);
        int x1 = (int)MathF.Round(Math.Clamp(normalized.X + normalized.Width, 0f, 1f) * surfaceWidth);
        int y1 = (int)MathF.Round(Math.Clamp(normalized.Y + normalized.Height, 0f, 1f) * surfaceHeight);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // raylib's BeginMode3D takes its aspect ratio from the whole framebuffer; a camera that draws
    // into part of the window needs that part's aspect and a matching GL viewport.
    private void BeginInViewport(Camera3D camera, Rectangle area)
    {
        (int x, int y, int width, int height) = ScreenArea(area, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = (double)width / height;
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FovY * (Math.PI / 180.0), aspect, Rlgl.GetCullDistanceNear(), Rlgl.GetCullDistanceFar()));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        Rlgl.EnableDepthTest();
        _customViewport = true;
    }

    private void EndInViewport()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _customViewport = false;
    }
}
