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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// The start-up baseline: a process that opens a window of the game's size with the game's window flags,
    /// draws one cleared frame and exits, timed as a whole process beside the game's <c>--frames 1</c>.
    /// </summary>
    private static int BareWindow()
    {
        using var window = new DesktopWindow("bare window", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, targetFps: 60);
        using (window.BeginFrame(new Color(29, 53, 87, 255)))
        {
        }
        return 0;
    }
}
