using BenchmarkDotNet.Running;
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--bare-window"])
            return BareWindow();
        if (args is ["--draw-in-turn"])
        {
            DesktopDrawBenchmarks.CompareInTurn();
            return 0;
        }
        if (args is ["--draw-screenshots", var directory])
        {
            DesktopDrawBenchmarks.SaveScreenshots(directory);
            return 0;
        }
        if (args is ["--screen-shot", var screen, var size, var path])
            return ScreenShots.Run(screen, size, path);
        if (args is ["--alloc-per-level", ..var rest])
            return PlayAllocation.Run(verbose: rest is ["--verbose"]);
        // The runner builds a project of its own around these benchmarks, restored without a platform; the game's
        // Release build is compiled ahead of time for this machine's platform unless told not to, which that build
        // cannot do. MSBuild reads the environment as properties, in the restore and the build alike.
        Environment.SetEnvironmentVariable("PublishReadyToRun", "false");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// The start-up baseline: a process that opens a bare Raylib-cs window of the game's size with the game's window
    /// flags (resizable, 4x multisampling), draws one cleared frame and exits, timed as a whole process beside the
    /// game's <c>--frames 1</c>. Raw raylib calls only, so that nothing of the game's own window start-up is in it.
    /// </summary>
    private static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, "bare window");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(29, 53, 87, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
