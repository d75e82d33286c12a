using Swivel.Engine.Desktop;
using Swivel.Engine.Hosting;

namespace Swivel.Benchmarks;

/// <summary>
/// Saves one of the game's screens as the window draws it, the same every time: a fresh data directory, a fixed
/// random seed and a fixed frame time, so two builds can be compared pixel for pixel (for example when content is
/// reorganised and must look exactly as before). The screen is brought up over the start screen a few frames after
/// boot and saved once its entrance animations are long over.
/// </summary>
internal static class ScreenShots
{
    /// <summary>Frames drawn before the picture is taken (two seconds at the fixed frame time).</summary>
    private const int Frames = 120;

    /// <summary>The frame at which a screen other than the start screen is brought up.</summary>
    private const int PushFrame = 3;

    private const float FrameTime = 1f / 60f;
    private const int Seed = 1;

    private static readonly Dictionary<string, GameScreenManager.ScreenID> s_screens = new()
    {
        ["start"] = GameScreenManager.ScreenID.NONE,
        ["level-select"] = GameScreenManager.ScreenID.LEVEL_SELECT,
        ["level-complete"] = GameScreenManager.ScreenID.LEVEL_COMPLETE,
    };

    public const string Usage = "--screen-shot start|level-select|level-complete WxH OUT.png";

    public static int Run(string screen, string size, string path)
    {
        if (!s_screens.TryGetValue(screen, out var id) || HostOptions.ParseSize(size) is not (var width, var height))
        {
            Console.Error.WriteLine($"usage: {Usage}");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("swivel-screen-shot-").FullName;
        try
        {
            var frame = 0;
            return DesktopHost.Run(
                new HostOptions { Frames = Frames, ScreenshotPath = path, WindowSize = (width, height) },
                data,
                new DesktopHost.Game(
                    CreateRuntime: (device, input) => GameHost.CreateRuntime(device, input, seed: Seed),
                    Boot: GameHost.Boot,
                    Shutdown: GameHost.Shutdown,
                    FrameTime: (_, _) =>
                    {
                        if (++frame == PushFrame && id != GameScreenManager.ScreenID.NONE)
                            GameScreenManager.PushScreen(id, pushBehind: false);
                        return FrameTime;
                    }));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
