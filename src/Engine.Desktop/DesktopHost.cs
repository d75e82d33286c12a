using Raylib_cs;
using Swivel.Engine.Content;
using Swivel.Engine.Devices;
using Swivel.Engine.Hosting;
using Swivel.Engine.Input;
using Swivel.Engine.Services;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Runs a runtime in the desktop window: polls the window's input, runs the frame, draws every camera, the canvases
/// and the GUI pass, saves the screenshot the command line asks for, and closes cleanly after the quit relay.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// What the game supplies: how to make its runtime, boot and end it, what the back button does, and what to do
    /// once booted with the window's input in hand (the autopilot steers through it).
    /// </summary>
    public sealed record Game(
        Func<IDevice, IInputSource, Runtime> CreateRuntime,
        Action<Runtime> Boot,
        Action<Runtime> Shutdown,
        Action<Runtime>? BackPressed = null,
        Action<Runtime, DesktopInput>? Started = null,
        string? IconPath = null,
        Action<Runtime, Exception>? Crashed = null,
        Func<Runtime, float, float>? FrameTime = null);

    /// <summary>Runs until the window closes (or for the frames asked); returns the exit code.</summary>
    public static int Run(HostOptions options, string dataDirectory, Game game)
    {
        DesktopWindow window;
        try
        {
            var (width, height) = options.WindowSize ?? (DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
            window = new DesktopWindow("Swivel", width, height, targetFps: 60, multisample: Relaunch.MultisampleWanted);
        }
        catch (WindowCreationException e) when (e.Multisampled && Relaunch.MultisampleWanted)
        {
            Console.Error.WriteLine("window: creation with 4x multisampling failed; starting again without multisampling");
            return Relaunch.WithoutMultisampling();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"swivel: cannot open the window: {e.Message}");
            return 1;
        }
        using (window)
        {
            if (game.IconPath is { } icon && !window.TrySetIcon(icon))
                Console.Error.WriteLine($"swivel: the window icon '{icon}' could not be read; the default icon is used");
            var resources = new DesktopResources(openAudio: true, log: line => Console.Error.WriteLine(line));
            try
            {
                return RunLoop(options, dataDirectory, game, window, resources);
            }
            finally
            {
                resources.Dispose();
            }
        }
    }

    private static int RunLoop(HostOptions options, string dataDirectory, Game game, DesktopWindow window, DesktopResources resources)
    {
        var device = new SystemDevice(dataDirectory, () => (window.ScreenWidth, window.ScreenHeight), DesktopGamepad.Connected);
        var input = new DesktopInput();
        using var runtime = game.CreateRuntime(device, input);
        var renderer = new SceneRenderer(resources, runtime);
        var audio = new DesktopAudioBackend(resources.Audio, runtime);
        // A signal runs the game's own quit, and however the loop ends the game shuts down (and saves).
        using var signals = new QuitSignals(runtime.RequestQuit);
        var exitCode = 0;
        try
        {
            game.Boot(runtime);
            game.Started?.Invoke(runtime, input);
            exitCode = RunFrames(options, game, window, runtime, renderer, audio);
        }
        catch (Exception e) when (e is not ContentException && game.Crashed is { } crashed)
        {
            crashed(runtime, e);
            exitCode = 1;
        }
        finally
        {
            game.Shutdown(runtime);
            audio.Dispose();
        }
        return signals.ExitCode ?? exitCode;
    }

    private static int RunFrames(HostOptions options, Game game, DesktopWindow window, Runtime runtime, SceneRenderer renderer, DesktopAudioBackend audio)
    {
        var exitCode = 0;
        var frames = 0;
        var targetFps = runtime.Clock.TargetFrameRate;
        while (true)
        {
            ApplyWindowMode(window);
            var delta = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            if (game.FrameTime is not null)
                delta = game.FrameTime(runtime, delta);
            runtime.RunFrame(delta);
            window.HandleFullscreenKey(runtime.Input);
            if (runtime.Input.WasKeyPressed(Key.Escape))
                game.BackPressed?.Invoke(runtime);
            if (runtime.Clock.TargetFrameRate != targetFps)
            {
                targetFps = runtime.Clock.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            audio.Update();
            frames++;
            var lastFrame = options.Frames is { } n && frames >= n;
            using (window.BeginFrame(renderer.BackgroundColour))
            {
                renderer.Draw();
                if (lastFrame && options.ScreenshotPath is { } path)
                {
                    if (Screenshot.TrySave(path))
                    {
                        Console.Out.WriteLine($"screenshot: {Path.GetFullPath(path)}");
                    }
                    else
                    {
                        Console.Error.WriteLine($"swivel: the screenshot could not be written to '{Path.GetFullPath(path)}'");
                        exitCode = 1;
                    }
                }
            }
            if (lastFrame || runtime.QuitRequested)
                break;
        }
        return exitCode;
    }

    // The game's fullscreen setting is a request; the window (and F11) decide what the window is.
    private static void ApplyWindowMode(DesktopWindow window)
    {
        WindowMode.HasWindow = true;
        if (WindowMode.FullscreenRequest is { } wanted)
        {
            if (wanted != window.IsFullscreen)
                window.ToggleFullscreen();
            WindowMode.FullscreenRequest = null;
        }
        WindowMode.IsFullscreen = window.IsFullscreen;
    }
}
