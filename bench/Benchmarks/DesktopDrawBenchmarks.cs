using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Raylib_cs;
using Swivel.Engine;
using Swivel.Engine.Desktop;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Camera = Swivel.Engine.Rendering.Camera;
using ShapeRenderer = Swivel.Engine.Rendering.ShapeRenderer;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Benchmarks;

/// <summary>
/// Frame time of the game's 540 x 960 window drawing a round in its heaviest level, against a bare raylib loop that
/// draws the same number of shapes. Both run in this one process and this one window (the in-process toolchain), one
/// after the other, so their ratio is not swayed by a different process, window or GL context. Each operation is one
/// whole frame, present included. Needs a display (run under xvfb-run); without one the benchmarks are filtered out.
/// On a busy machine the two run minutes apart and drift apart; <see cref="CompareInTurn"/> (the program's
/// --draw-in-turn) draws them in alternating blocks and gives the ratio block by block.
/// </summary>
[Config(typeof(OneWindow))]
[MemoryDiagnoser]
public class DesktopDrawBenchmarks
{
    private static WindowThread? s_thread;
    private static Scene s_scene = null!;
    private static readonly Action s_bareFrame = () => BareFrame(null);
    private static readonly Action s_levelFrame = () => LevelFrame(null);

    public sealed class OneWindow : ManualConfig
    {
        private static bool s_told;

        public OneWindow()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(20));
            AddColumn(StatisticColumn.P95);
            bool display = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (!display && !s_told)
            {
                s_told = true;
                Console.WriteLine("DesktopDrawBenchmarks skipped: no display (DISPLAY is unset); run under xvfb-run");
            }
            AddFilter(new SimpleFilter(_ => display));
        }
    }

    // The window and the round are made once per process, on one thread that owns the GL context, and shared by
    // every benchmark: the in-process toolchain runs each benchmark on a thread of its own, and a GL context only
    // draws on the thread that made it current.
    [GlobalSetup]
    public void Setup()
    {
        if (s_thread is null)
        {
            s_thread = new WindowThread();
            s_thread.Run(() => s_scene = new Scene());
        }
    }

    /// <summary>
    /// raylib calls only: 3D mode, the lighting shader, one DrawMesh of a unit cube per shape renderer of the round
    /// (the renderers' own placements and colours), present.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Bare_raylib_one_cube_per_shape() => s_thread!.Run(s_bareFrame);

    /// <summary>The desktop host's drawing of the same round: every camera (shapes, shadows, particles, lines), the HUD canvases and the GUI pass, present.</summary>
    [Benchmark]
    public void Heaviest_level_round_drawn() => s_thread!.Run(s_levelFrame);

    /// <summary>
    /// The two benchmarks' frames in turn, in blocks (bare, round, bare, round ...) in this one window, on a machine
    /// whose speed drifts: each round block is divided by the bare block just before it, and the median of those
    /// ratios is printed with each method's median frame and p95, and the bytes allocated per frame by the whole
    /// process while the round was drawn.
    /// </summary>
    public static void CompareInTurn(int pairs = 40, int framesPerBlock = 30)
    {
        var thread = new WindowThread();
        thread.Run(() => s_scene = new Scene());
        // Long enough for the runtime to finish recompiling the frame's code at its higher tiers: that work
        // allocates too, and after a shorter warm-up (60 pairs) it could still be going on in the measured blocks,
        // where it showed as about 14 bytes a frame that the drawing itself does not allocate.
        for (int i = 0; i < 300; i++)
        {
            thread.Run(s_bareFrame);
            thread.Run(s_levelFrame);
        }
        // Sized up front, so that the measuring itself allocates nothing while it counts.
        var bare = new List<double>(pairs * framesPerBlock);
        var level = new List<double>(pairs * framesPerBlock);
        var ratios = new List<double>(pairs);
        long allocated = 0, bareAllocated = 0;
        for (int pair = 0; pair < pairs; pair++)
        {
            long start = GC.GetTotalAllocatedBytes(precise: true);
            double bareBlock = Block(thread, s_bareFrame, framesPerBlock, bare);
            long between = GC.GetTotalAllocatedBytes(precise: true);
            double levelBlock = Block(thread, s_levelFrame, framesPerBlock, level);
            allocated += GC.GetTotalAllocatedBytes(precise: true) - between;
            bareAllocated += between - start;
            ratios.Add(levelBlock / bareBlock);
        }
        Console.WriteLine($"frames in turn: {pairs} pairs of {framesPerBlock}-frame blocks");
        Console.WriteLine($"  {nameof(Bare_raylib_one_cube_per_shape)}: median {Percentile(bare, 0.5):F2} ms, p95 {Percentile(bare, 0.95):F2} ms, allocated {bareAllocated / (double)bare.Count:F1} B a frame");
        Console.WriteLine($"  {nameof(Heaviest_level_round_drawn)}: median {Percentile(level, 0.5):F2} ms, p95 {Percentile(level, 0.95):F2} ms, allocated {allocated / (double)level.Count:F1} B a frame");
        Console.WriteLine($"  ratio round / bare, block by block: median {Percentile(ratios, 0.5):F2} (min {ratios.Min():F2}, max {ratios.Max():F2})");
    }

    private static double Block(WindowThread thread, Action frame, int frames, List<double> times)
    {
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            thread.Run(frame);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            total += ms;
        }
        return total / frames;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>Draws a few frames of the round and of the bare loop and saves each as a PNG, to compare the look by eye.</summary>
    public static void SaveScreenshots(string directory)
    {
        Directory.CreateDirectory(directory);
        var thread = new WindowThread();
        thread.Run(() => s_scene = new Scene());
        foreach (var (name, frame) in new (string, Action<string?>)[] { ("level", LevelFrame), ("bare", BareFrame) })
        {
            for (int i = 0; i < 3; i++)
                thread.Run(() => frame(null));
            string path = Path.GetFullPath(Path.Combine(directory, $"{name}.png"));
            thread.Run(() => frame(path));
            Console.WriteLine($"screenshot: {path}");
        }
    }

    private static unsafe void BareFrame(string? screenshot)
    {
        var s = s_scene;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(220, 232, 242, 255));
        Raylib.BeginMode3D(s.BareCamera);
        s.ApplyBareLight();
        for (int i = 0; i < s.BareMatrices.Length; i++)
        {
            s.BareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = s.BareColours[i];
            Raylib.DrawMesh(s.BareCube, s.BareMaterial, s.BareMatrices[i]);
        }
        Raylib.EndMode3D();
        SaveIfAsked(screenshot);
        Raylib.EndDrawing();
    }

    private static void LevelFrame(string? screenshot)
    {
        var s = s_scene;
        using (s.Window.BeginFrame(s.Renderer.BackgroundColour))
        {
            s.Renderer.Draw();
            SaveIfAsked(screenshot);
        }
    }

    private static void SaveIfAsked(string? path)
    {
        if (path is not null && !Screenshot.TrySave(path))
            throw new IOException($"could not write the screenshot {path}");
    }

    /// <summary>
    /// A thread that runs one piece of work at a time for callers on other threads, handing it over and back by
    /// spinning (no allocation, no kernel wait: microseconds against frames of milliseconds, the same for each benchmark).
    /// </summary>
    private sealed class WindowThread
    {
        private volatile Action? _work;
        private Exception? _failure;

        public WindowThread()
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = "window" };
            thread.Start();
        }

        public void Run(Action work)
        {
            _work = work;
            var spin = new SpinWait();
            while (_work is not null)
                spin.SpinOnce(sleep1Threshold: -1);
            if (_failure is { } failure)
            {
                _failure = null;
                throw new InvalidOperationException("the window thread failed", failure);
            }
        }

        private void Loop()
        {
            var spin = new SpinWait();
            while (true)
            {
                if (_work is not { } work)
                {
                    spin.SpinOnce(sleep1Threshold: -1);
                    continue;
                }
                spin.Reset();
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    _failure = e;
                }
                _work = null;
            }
        }
    }

    /// <summary>The window, the game's runtime in a round of its heaviest level, and the bare loop's own raylib objects.</summary>
    private sealed class Scene
    {
        public readonly DesktopWindow Window;
        public readonly SceneRenderer Renderer;
        public readonly Matrix4x4[] BareMatrices;
        public readonly Color[] BareColours;
        public readonly Mesh BareCube;
        public Material BareMaterial;
        public readonly Camera3D BareCamera;
        private readonly Shader _bareShader;
        private readonly int[] _bareLight;
        private readonly Runtime _runtime;
        private readonly ScriptedInput _input = new();

        public unsafe Scene()
        {
            Window = new DesktopWindow("desktop draw benchmark", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, targetFps: 0);
            var resources = new DesktopResources(openAudio: false, log: _ => { });
            string data = Directory.CreateTempSubdirectory("swivel-bench-draw-").FullName;
            var device = new FakeDevice { DataDirectory = data, ScreenWidth = DesktopWindow.DefaultWidth, ScreenHeight = DesktopWindow.DefaultHeight };
            int level = ShippedGame.HeaviestLevel(device, out string name);
            _runtime = ShippedGame.StartRound(device, _input, level);
            Renderer = new SceneRenderer(resources, _runtime);

            var shapes = ShapeRenderer.Active;
            BareMatrices = new Matrix4x4[shapes.Count];
            BareColours = new Color[shapes.Count];
            for (int i = 0; i < shapes.Count; i++)
            {
                var r = shapes[i];
                BareMatrices[i] = WorldToRaylib.ModelMatrix(Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * r.SceneObject.LocalToWorld);
                BareColours[i] = WorldToRaylib.Colour(r.EffectiveColour) with { A = 255 };
            }
            var camera = Camera.Main!.SceneObject;
            BareCamera = WorldToRaylib.Camera(camera.Position, camera.Rotation, Camera.Main.FieldOfView);
            Console.WriteLine($"// {name}: {shapes.Count} shape renderers in the round");

            // The bare loop owns its raylib objects, made here, not through the drawing layer.
            _bareShader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
            _bareLight = [.. new[] { "sunDirection", "sunColour", "skyColour", "groundColour", "eyePosition" }.Select(n => Raylib.GetShaderLocation(_bareShader, n))];
            BareCube = Raylib.GenMeshCube(1f, 1f, 1f);
            BareMaterial = Raylib.LoadMaterialDefault();
            BareMaterial.Shader = _bareShader;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                _runtime.Dispose();
                resources.Dispose();
                Window.Dispose();
                Directory.Delete(data, recursive: true);
            };
        }

        public void ApplyBareLight()
        {
            Raylib.SetShaderValue(_bareShader, _bareLight[0], Vector3.Normalize(new Vector3(0.55f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_bareShader, _bareLight[1], new Vector3(0.63f, 0.58f, 0.51f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_bareShader, _bareLight[2], new Vector3(0.5f, 0.54f, 0.6f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_bareShader, _bareLight[3], new Vector3(0.43f, 0.39f, 0.35f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_bareShader, _bareLight[4], BareCamera.Position, ShaderUniformDataType.Vec3);
        }
    }
}
