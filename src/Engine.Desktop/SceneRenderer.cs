/*
 * Turns the scene's active drawing components into draw calls, one frame per call to Draw.
 * Lighting and view shake are worked out once per frame and handed to every camera, so all views
 * agree on them. DrawCamera opens a scope on the one shared WorldPass, and the shape, particle,
 * line and debug helpers submit to that pass, so they belong inside the scope. Canvases and the
 * GUI follow the camera loop and so land on top of the 3D views. The line buffers are scratch
 * space reused across lines, cameras and frames.
 */
using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Rendering;
using EngineCamera = Swivel.Engine.Rendering.Camera;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Draws one frame of a runtime: every enabled camera in order (shapes, blob shadows, particles, lines, the debug
/// overlay), then the canvases, then the immediate-mode GUI pass. It only reads the scene's drawing components.
/// </summary>
public sealed class SceneRenderer
{
    private readonly Runtime _runtime;
    private readonly WorldPass _pass;
    private readonly CanvasRenderer _canvases;
    private readonly RaylibGui _gui;
    /// <summary>
    /// These three arrays grow together and keep equal lengths, so DrawLines checks only this one.
    /// Entries past the current line's point count are leftovers.
    /// </summary>
    private Vector3[] _points = new Vector3[16];
    private float[] _widths = new float[16];
    private Color[] _colours = new Color[16];
    private bool _drawnBefore;

    /// <param name="resources">Owner of what the renderer loads.</param>
    /// <param name="runtime">The runtime whose scene is drawn.</param>
    /// <param name="preparedFonts">Font faces rasterised beforehand (<see cref="FontLibrary.PrepareDefaults"/>), or null to rasterise them here.</param>
    public SceneRenderer(DesktopResources resources, Runtime runtime, IReadOnlyDictionary<string, Task<FontFaceData>>? preparedFonts = null)
    {
        _runtime = runtime;
        _pass = new WorldPass(resources);
        var fonts = new FontLibrary(resources, runtime.Content.Root, preparedFonts);
        _canvases = new CanvasRenderer(resources, fonts, runtime);
        // Uses the default face of the same library the canvases draw with, so the library has to
        // exist first.
        _gui = new RaylibGui(fonts.Default);
    }

    /// <summary>What the window shows where no camera draws (the bars outside a camera's viewport).</summary>
    public Color BackgroundColour { get; set; } = new(29, 53, 87, 255);

    public void Draw()
    {
        // Only the first frame has the driver start on its opaque shapes ahead (see WorldPass.SubmitOpaqueFirst).
        _pass.SubmitOpaqueFirst = !_drawnBefore;
        // Must come after the line above, which needs the old value. Setting it before any drawing
        // means a first frame that throws is not treated as the first again.
        _drawnBefore = true;
        var cameras = EngineCamera.DrawOrder;
        var lighting = LightingOf(DirectionalLight.Main);
        var shake = ViewShake.CurrentOffset;
        for (var i = 0; i < cameras.Count; i++)
            DrawCamera(cameras[i], lighting, shake);
        // The canvases get the shake as it stands; DrawCamera converts it to world units for the
        // 3D views.
        _canvases.Draw(shake);
        DrawGui();
    }

    private void DrawCamera(EngineCamera camera, in Lighting lighting, Vector2 shake)
    {
        var v = camera.Viewport;
        // A full viewport is passed on as null, which stands for no restriction to a rectangle.
        Rectangle? viewport = v == ViewportRect.Full ? null : new Rectangle(v.X, v.Y, v.Width, v.Height);
        if (camera.Clear == CameraClear.Colour)
            WorldPass.Clear(WorldToRaylib.Colour(camera.ClearColour), viewport);
        var obj = camera.SceneObject;
        var rotation = obj.Rotation;
        var position = obj.Position;
        if (shake != Vector2.Zero)
        {
            // The shake moves the eye across the view, a fraction of the view's height at a few units' distance.
            var height = 2f * 6f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
            // The offset follows the camera's own right and up axes and leaves its rotation alone.
            // With a 60 degree field of view, height is 12 * tan(30°), about 6.93 units, so a
            // shake of 0.01 moves the eye about 0.07 units.
            position += rotation.Rotate(Vector3.UnitX) * shake.X * height + rotation.Rotate(Vector3.UnitY) * shake.Y * height;
        }
        // The using block closes the pass even when one of the helpers throws.
        using (_pass.Begin(new ViewCamera(position, rotation, camera.FieldOfView), lighting, viewport))
        {
            DrawShapes();
            DrawParticles();
            DrawLines();
            DrawDebug();
        }
    }

    private void DrawShapes()
    {
        var physics = _runtime.Physics;
        var shapes = ShapeRenderer.Active;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var placement = physics.GetDrawMatrix(s.SceneObject);
            // Sizes are full extents; the drawing layer's unit capsule is 2 tall, and a plane has no thickness.
            var size = s.Shape switch
            {
                ShapeType.Plane => s.Size with { Y = 1f },
                ShapeType.Capsule => s.Size with { Y = s.Size.Y * 0.5f },
                _ => s.Size,
            };
            // Row-vector order: scale, then the local centre offset, then the object's placement.
            // The offset is therefore not multiplied by size, but does turn and move with the
            // object. A capsule of height 3 is scaled by 1.5, which its 2-tall mesh brings back to
            // 3.
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(s.Center) * placement;
            _pass.Shapes.Draw(KindOf(s.Shape), world, WorldToRaylib.Colour(s.EffectiveColour));
            if (s.CastsShadow && s.Shape != ShapeType.Plane)
            {
                var centre = Vector3.Transform(s.Center, placement);
                var radius = s.EffectiveShadowRadius;
                // Shadows fade as the object rises above the floor.
                var strength = Math.Clamp(1f - centre.Y / 6f, 0.15f, 1f);
                // The shadow lies at y = 0 directly below the shape's centre. A centre at height 3
                // gives strength 0.5; from 5.1 upwards it stays at 0.15.
                _pass.Shadows.Draw(new Vector3(centre.X, 0f, centre.Z), radius * 1.15f, strength);
            }
        }
    }

    private void DrawParticles()
    {
        var systems = ParticleSystem.Active;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var style = ps.SquareParticles ? BillboardStyle.Square : BillboardStyle.SoftDot;
            foreach (ref readonly var p in ps.Particles)
                _pass.Billboards.Draw(ps.WorldPositionOf(p), p.Size, WorldToRaylib.Colour(ps.ColourOf(p)), p.Turn, style);
        }
    }

    private void DrawLines()
    {
        var lines = LineRenderer.Active;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var n = line.PositionCount;
            // A single point makes no segment to draw.
            if (n < 2)
                continue;
            // Growing to twice the need spares repeated allocation: 17 points give room for 34.
            // Nothing is copied over, since the loop below refills the first n entries.
            if (_points.Length < n)
            {
                _points = new Vector3[n * 2];
                _widths = new float[n * 2];
                _colours = new Color[n * 2];
            }
            var colour = WorldToRaylib.Colour(line.EffectiveColour);
            for (var k = 0; k < n; k++)
            {
                _points[k] = line.WorldPosition(k);
                _widths[k] = line.WidthAt(k);
                _colours[k] = colour;
            }
            // Sliced to n so that a longer earlier line's leftovers are not drawn.
            _pass.Lines.Draw(_points.AsSpan(0, n), _widths.AsSpan(0, n), _colours.AsSpan(0, n));
        }
    }

    private void DrawDebug()
    {
        // Runs once per camera and removes nothing here, so each camera's view gets the pending
        // shapes.
        foreach (ref readonly var d in DebugOverlay.Pending)
        {
            var colour = WorldToRaylib.Colour(d.Colour);
            switch (d.Kind)
            {
                case DebugShapeKind.Line:
                    _pass.Debug.Line(d.From, d.To, colour);
                    break;
                case DebugShapeKind.WireBox:
                    _pass.Debug.WireBox(BoxMatrix(d), colour);
                    break;
                case DebugShapeKind.SolidBox:
                    _pass.Debug.SolidBox(BoxMatrix(d), colour);
                    break;
                case DebugShapeKind.WireSphere:
                    _pass.Debug.WireSphere(d.From, d.Radius, colour);
                    break;
                case DebugShapeKind.SolidSphere:
                    _pass.Debug.SolidSphere(d.From, d.Radius, colour);
                    break;
            }
        }

        // For boxes, From is the centre and To the extents along the box's own axes; a line uses
        // the same two fields as its ends. Scaling comes before rotation so the box does not
        // shear.
        static Matrix4x4 BoxMatrix(in DebugShape d) =>
            Matrix4x4.CreateScale(d.To) * Matrix4x4.CreateFromQuaternion(d.Rotation) * Matrix4x4.CreateTranslation(d.From);
    }

    private void DrawGui()
    {
        // The GUI is published only while the pass runs; the finally block withdraws it even if
        // GUI code throws.
        Gui.ImmediateGui.Current = _gui;
        try
        {
            _gui.BeginPass();
            _runtime.RunGuiPass();
        }
        finally
        {
            Gui.ImmediateGui.Current = null;
        }
    }

    private static Lighting LightingOf(DirectionalLight? light)
    {
        if (light is null)
            return Lighting.Office;
        var sun = light.Colour;
        var k = light.Intensity * 0.63f;
        // Fields not listed here keep their Lighting.Office values. Intensity 1 with a red of 1
        // gives a sun red of 0.63.
        return Lighting.Office with
        {
            SunDirection = Vector3.Normalize(light.Direction),
            SunColour = WorldToRaylib.Colour(new Rgba(sun.R * k, sun.G * k, sun.B * k)),
            SkyColour = WorldToRaylib.Colour(light.AmbientSky),
            GroundColour = WorldToRaylib.Colour(light.AmbientGround),
        };
    }

    /// <summary>
    /// A shape type without its own arm is drawn as a plane instead of throwing, so a new type
    /// needs an arm here.
    /// </summary>
    private static ShapeKind KindOf(ShapeType shape) => shape switch
    {
        ShapeType.Box => ShapeKind.Box,
        ShapeType.Sphere => ShapeKind.Sphere,
        ShapeType.Cylinder => ShapeKind.Cylinder,
        ShapeType.Capsule => ShapeKind.Capsule,
        _ => ShapeKind.Plane,
    };
}
