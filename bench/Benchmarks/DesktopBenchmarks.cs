/*
 * Measures one whole frame of the same boxes and text lines drawn three ways: by direct raylib
 * calls, through the desktop drawing layer, and by a scene runtime with its renderer. Setup opens
 * the window and fills the matrices, colours and strings that the three frames share, so their
 * times differ by drawing path and not by input. The runtime scene is the exception: the first
 * host frame builds it from those same arrays. Cleanup releases the raylib objects while the
 * window is still open and closes the window last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Benchmarks;

/// <summary>
/// Frame time of a 540 x 960 window drawing 500 lit boxes and 30 text lines: once as a bare raylib
/// loop (the baseline a scene renderer is compared with) and once through the desktop drawing layer.
/// Each operation is one whole frame, present included. Needs a display (run under xvfb-run);
/// without one the benchmarks are filtered out with a note.
/// </summary>
[Config(typeof(NeedsDisplay))]
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class DesktopBenchmarks
{
    /// <summary>
    /// The grid in Setup is centred for this count, 20 columns by 25 rows; another count shifts the
    /// boxes off centre.
    /// </summary>
    private const int Boxes = 500;
    private const int TextLines = 30;

    private DesktopWindow _window = null!;
    private DesktopResources _resources = null!;
    private WorldPass _pass = null!;
    private TextDrawer _text = null!;
    private DesktopFont _font = null!;
    private Shader _bareShader;
    private Mesh _bareCube;
    private Material _bareMaterial;
    private Font _bareFont;
    /// <summary>
    /// Uniform locations in the bare shader, looked up once in Setup so that the measured frame
    /// does no lookup by name.
    /// </summary>
    private int _bareSunDirection;
    private int _bareSunColour;
    private int _bareSky;
    private int _bareGround;
    private int _bareEye;
    /// <summary>
    /// Index i means the same box in both matrix arrays and in the colours.
    /// </summary>
    private readonly Matrix4x4[] _worldMatrices = new Matrix4x4[Boxes];
    private readonly Matrix4x4[] _raylibMatrices = new Matrix4x4[Boxes];
    private readonly Color[] _colours = new Color[Boxes];
    private readonly string[] _lines = new string[TextLines];
    private readonly ViewCamera _camera = ViewCamera.LookAt(new Vector3(0f, 14f, -12f), new Vector3(0f, 0f, 2f), 55f);

    public sealed class NeedsDisplay : ManualConfig
    {
        /// <summary>
        /// Static, so the note is printed once per process even if the config is constructed again.
        /// </summary>
        private static bool s_told;

        public NeedsDisplay()
        {
            // Windows and macOS are taken to have a display; elsewhere a non-empty DISPLAY
            // variable decides.
            bool display = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (!display && !s_told)
            {
                s_told = true;
                Console.WriteLine("DesktopBenchmarks skipped: no display (DISPLAY is unset); run under xvfb-run");
            }
            // The filter ignores which benchmark it is given, so without a display none is left to
            // run and Setup never tries to open a window.
            AddFilter(new SimpleFilter(_ => display));
        }
    }

    [GlobalSetup]
    public unsafe void Setup()
    {
        // Must come first: raylib can load shaders, meshes and fonts only once a window has
        // created the GL context.
        _window = new DesktopWindow("desktop benchmark", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, targetFps: 0);
        _resources = new DesktopResources(openAudio: false, log: _ => { });
        _pass = new WorldPass(_resources);
        _text = new TextDrawer();
        _font = LoadFont(_resources);

        Color[] palette = [new(77, 150, 255, 255), new(107, 203, 119, 255), new(255, 217, 61, 255), new(255, 107, 107, 255), new(155, 93, 229, 255), new(200, 148, 90, 255)];
        for (int i = 0; i < Boxes; i++)
        {
            float x = (i % 20 - 9.5f) * 0.9f;
            // Integer division gives the row. Box 0 lands at x = -9.5 * 0.9 = -8.55, z = -10.8,
            // and box 499 (column 19, row 24) at x = 8.55, z = 10.8.
            float z = (i / 20 - 12f) * 0.9f;
            // Row-vector order: scale, then turn, then move; putting the move first would scale
            // and rotate the position as well. The height 0.3 is half the box's 0.6, so each box
            // stands on y = 0.
            _worldMatrices[i] = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(i * 0.37f) * Matrix4x4.CreateTranslation(x, 0.3f, z);
            // Converted ahead of time, so the bare loop does not pay for the conversion in its
            // measured frame.
            _raylibMatrices[i] = WorldToRaylib.ModelMatrix(_worldMatrices[i]);
            _colours[i] = palette[i % palette.Length];
        }
        for (int i = 0; i < TextLines; i++)
        {
            _lines[i] = $"Line {i + 1:00}: employees hit 3/5, windows 2, paper stacks 7";
        }

        // The bare baseline owns its own raylib objects, loaded and unloaded here, not through the layer.
        _bareShader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        _bareSunDirection = Raylib.GetShaderLocation(_bareShader, "sunDirection");
        _bareSunColour = Raylib.GetShaderLocation(_bareShader, "sunColour");
        _bareSky = Raylib.GetShaderLocation(_bareShader, "skyColour");
        _bareGround = Raylib.GetShaderLocation(_bareShader, "groundColour");
        _bareEye = Raylib.GetShaderLocation(_bareShader, "eyePosition");
        _bareCube = Raylib.GenMeshCube(1f, 1f, 1f);
        _bareMaterial = Raylib.LoadMaterialDefault();
        // The material now shares the shader handle with _bareShader, which Cleanup has to undo
        // before unloading.
        _bareMaterial.Shader = _bareShader;
        // This font belongs to raylib itself, which is why Cleanup does not unload it.
        _bareFont = Raylib.GetFontDefault();
    }

    [GlobalCleanup]
    public unsafe void Cleanup()
    {
        // Null when the host frame was never run in this process.
        _hostRuntime?.Dispose();
        // UnloadMaterial also unloads any shader that is not raylib's default. Putting the default
        // back first leaves _bareShader to be unloaded exactly once, below.
        _bareMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_bareMaterial);
        Raylib.UnloadMesh(_bareCube);
        Raylib.UnloadShader(_bareShader);
        _resources.Dispose();
        _window.Dispose();
    }

    /// <summary>raylib calls only: 3D mode, one lit shader, 500 DrawMesh calls, 30 DrawTextEx lines, present.</summary>
    [Benchmark(Baseline = true)]
    public unsafe void BareRaylibFrame()
    {
        Camera3D camera = WorldToRaylib.Camera(_camera.Position, _camera.Rotation, _camera.FieldOfViewDegrees);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(220, 232, 242, 255));
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValue(_bareShader, _bareSunDirection, Vector3.Normalize(new Vector3(0.55f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bareShader, _bareSunColour, new Vector3(0.63f, 0.58f, 0.51f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bareShader, _bareSky, new Vector3(0.5f, 0.54f, 0.6f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bareShader, _bareGround, new Vector3(0.43f, 0.39f, 0.35f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bareShader, _bareEye, camera.Position, ShaderUniformDataType.Vec3);
        for (int i = 0; i < Boxes; i++)
        {
            // Maps is a pointer, so this write reaches the material passed to DrawMesh. DrawMesh
            // reads the colour and draws at once, so one material can serve all the boxes.
            _bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = _colours[i];
            Raylib.DrawMesh(_bareCube, _bareMaterial, _raylibMatrices[i]);
        }
        // Leaves the 3D projection, so that the text below is placed in window pixels.
        Raylib.EndMode3D();
        for (int i = 0; i < TextLines; i++)
        {
            Raylib.DrawTextEx(_bareFont, _lines[i], new Vector2(12f, 12f + i * 30f), 20f, 2f, new Color(29, 53, 87, 255));
        }
        // Flushes the batched text and swaps the buffers, so presenting counts in the measured
        // time.
        Raylib.EndDrawing();
    }

    /// <summary>The same frame through the desktop layer: world matrices converted per draw, blended-layer flushes, own glyph layout with a TrueType font.</summary>
    [Benchmark]
    public void DesktopLayerFrame()
    {
        using (_window.BeginFrame(new Color(220, 232, 242, 255)))
        {
            // The inner using ends the 3D pass before the text is drawn, the same order as in the
            // bare frame.
            using (_pass.Begin(_camera, Lighting.Office))
            {
                for (int i = 0; i < Boxes; i++)
                {
                    _pass.Shapes.Draw(ShapeKind.Box, _worldMatrices[i], _colours[i]);
                }
            }
            var style = new TextStyle(20f, new Color(29, 53, 87, 255));
            for (int i = 0; i < TextLines; i++)
            {
                _text.Draw(_font, _lines[i], new Vector2(12f, 12f + i * 30f), style);
            }
        }
    }

    /// <summary>
    /// The same picture as the desktop host makes it: a runtime whose scene holds 500 box renderers and a canvas of
    /// 30 labels, one frame of the runtime, then the scene renderer walking cameras, shapes and canvases.
    /// </summary>
    [Benchmark]
    public void HostFrame()
    {
        // Built on the first call, so that call costs far more than later ones, and runs of the
        // other benchmarks never make the scene.
        _hostRuntime ??= MakeHostScene();
        _hostRuntime.RunFrame(1f / 60f);
        using (_window.BeginFrame(new Color(220, 232, 242, 255)))
        {
            // Not null here, because MakeHostScene sets the renderer before it returns the
            // runtime.
            _hostRenderer!.Draw();
        }
    }

    private Swivel.Engine.Runtime? _hostRuntime;
    private SceneRenderer? _hostRenderer;

    /// <summary>
    /// Rebuilds the shared boxes, camera and lines as scene objects. It needs the arrays and
    /// resources from Setup, returns the runtime and stores the renderer in its field.
    /// </summary>
    private Swivel.Engine.Runtime MakeHostScene()
    {
        var root = FindContentRoot();
        var runtime = new Swivel.Engine.Runtime(new Swivel.Engine.RuntimeOptions
        {
            ContentRoot = root,
            Device = new Swivel.Engine.Devices.FakeDevice { ScreenWidth = DesktopWindow.DefaultWidth, ScreenHeight = DesktopWindow.DefaultHeight },
        });
        var cameraObject = new Swivel.Engine.Scene.SceneObject("Camera") { LocalPosition = _camera.Position, LocalRotation = _camera.Rotation };
        cameraObject.AddComponent<Swivel.Engine.Rendering.Camera>().FieldOfView = _camera.FieldOfViewDegrees;
        for (int i = 0; i < Boxes; i++)
        {
            // The matrices were composed as scale, rotation, translation, so they split back into
            // those parts. The scale of 0.6 goes to the renderer's size, not to the object.
            Matrix4x4.Decompose(_worldMatrices[i], out var scale, out var rotation, out var position);
            var box = new Swivel.Engine.Scene.SceneObject("Box") { LocalPosition = position, LocalRotation = rotation };
            var shape = box.AddComponent<Swivel.Engine.Rendering.ShapeRenderer>();
            shape.Size = scale;
            // The bare frame draws no shadows, so none are cast here either.
            shape.CastsShadow = false;
            var c = _colours[i];
            // Bytes from 0 to 255 become fractions from 0 to 1, so 255 gives 1.
            shape.Colour = new Swivel.Engine.Mathematics.Rgba(c.R / 255f, c.G / 255f, c.B / 255f);
        }
        var canvas = new Swivel.Engine.Scene.SceneObject("Canvas");
        canvas.AddComponent<Swivel.Engine.UserInterface.Canvas>();
        for (int i = 0; i < TextLines; i++)
        {
            var line = new Swivel.Engine.Scene.SceneObject("Line");
            line.SetParent(canvas, keepWorldPlacement: false);
            var rect = line.AddComponent<Swivel.Engine.UserInterface.UiRect>();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(0f, 60f);
            rect.AnchoredPosition = new Vector2(24f, -24f - i * 60f);
            var label = line.AddComponent<Swivel.Engine.UserInterface.TextLabel>();
            label.Text = _lines[i];
            label.FontSize = 40f;
            label.Horizontal = Swivel.Engine.UserInterface.HorizontalPlacement.Left;
            label.Colour = new Swivel.Engine.Mathematics.Rgba(29 / 255f, 53 / 255f, 87 / 255f);
        }
        _hostRenderer = new SceneRenderer(_resources, runtime);
        return runtime;
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the first ancestor holding
    /// src/Game/Content. Parent is null at the root, which ends the loop and falls back to the
    /// program's folder.
    /// </summary>
    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "src", "Game", "Content");
            if (Directory.Exists(content))
                return content;
        }
        return AppContext.BaseDirectory;
    }

    /// <summary>
    /// Searches upwards in the same way for the font file; if none is found, the layer's text is
    /// drawn with the built-in font instead, which changes what that benchmark measures.
    /// </summary>
    private static DesktopFont LoadFont(DesktopResources resources)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string regular = Path.Combine(dir.FullName, "src", "Game", "Content", "Fonts", "Quicksand-Regular.ttf");
            if (File.Exists(regular))
            {
                return resources.LoadFont(regular);
            }
        }
        return DesktopFont.BuiltIn();
    }
}
