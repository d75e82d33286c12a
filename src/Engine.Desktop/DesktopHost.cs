using System.Runtime.ExceptionServices;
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
    /// What the game supplies: how to make its runtime, boot and end it, what to do
    /// once booted with the window's input in hand (the autopilot steers through it), and what to do once the first
    /// frame's drawing is issued (<paramref name="FirstFrameDrawn"/>, called once on the window's thread while the
    /// driver still draws it, before it is presented). A game program sets
    /// <paramref name="RestartWithoutMultisampling"/> so that a window refused with multisampling is tried again in a
    /// fresh process without it; a host inside another program (tests, tools) reports the failure instead, since
    /// starting that program again would run all of it twice. <paramref name="Restarting"/> runs just before that fresh
    /// process starts, once this one's runtime has ended, for what must be done before the two share the data
    /// directory (a file the next process will write too).
    /// </summary>
    public sealed record Game(
        Func<IDevice, IInputSource, Runtime> CreateRuntime,
        Action<Runtime> Boot,
        Action<Runtime> Shutdown,
        Action<Runtime, DesktopInput>? Started = null,
        string? IconPath = null,
        Action<Runtime, Exception>? Crashed = null,
        Func<Runtime, float, float>? FrameTime = null,
        bool RestartWithoutMultisampling = false,
        Action? FirstFrameDrawn = null,
        Action? Restarting = null);

    /// <summary>Runs until the window closes (or for the frames asked); returns the exit code.</summary>
    public static int Run(HostOptions options, string dataDirectory, Game game)
    {
        // Opening the window is the longest part of the start, and the window's thread goes to it at once. The signal
        // listener, the runtime with its first scene loaded, and the fonts rasterised are made on worker threads
        // meanwhile: none of it needs the GL context, and each takes about as long as opening the window does. Until
        // the window is open the device reports the size asked for and no gamepads.
        var (width, height) = options.WindowSize ?? (DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
        DesktopWindow? window = null;
        Runtime? running = null;
        var device = new SystemDevice(
            dataDirectory,
            () => Volatile.Read(ref window) is { } w ? (w.ScreenWidth, w.ScreenHeight) : (width, height),
            () => Volatile.Read(ref window) is null ? [] : DesktopGamepad.Connected());
        var input = new DesktopInput();
        var made = new TaskCompletionSource<Made>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own: the thread pool's first task would start the pool on this thread first, which takes
        // a couple of milliseconds; the worker starts it instead.
        var startup = Task.Factory.StartNew(
            () => Start(game, device, input, () => Volatile.Read(ref running)?.RequestQuit(), made),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            Volatile.Write(ref window, new DesktopWindow("Swivel", width, height, targetFps: 60, multisample: Relaunch.MultisampleWanted));
        }
        catch (WindowCreationException e) when (e.Multisampled && Relaunch.MultisampleWanted && game.RestartWithoutMultisampling)
        {
            Console.Error.WriteLine("window: creation with 4x multisampling failed; starting again without multisampling");
            // The started runtime ends before the next process starts on the same data.
            Abandon(made.Task, startup);
            game.Restarting?.Invoke();
            return Relaunch.WithoutMultisampling();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"swivel: cannot open the window: {e.Message}");
            Abandon(made.Task, startup);
            return 1;
        }
        using (window)
        {
            if (game.IconPath is { } icon && !window.TrySetIcon(icon))
                Console.Error.WriteLine($"swivel: the window icon '{icon}' could not be read; the default icon is used");
            // The audio device is opened once the first frame is on screen: opening it takes milliseconds (much longer
            // with a sound server to reach), nothing of it is seen, and the voices started meanwhile are kept and
            // carried over to it from where they are.
            var resources = new DesktopResources(openAudio: true, log: line => Console.Error.WriteLine(line), openAudioLater: true);
            try
            {
                var (runtime, signals, fonts) = made.Task.GetAwaiter().GetResult();
                using (signals)
                using (runtime)
                {
                    Volatile.Write(ref running, runtime);
                    if (signals.Received is not null)
                        runtime.RequestQuit();
                    // The renderer (shaders, meshes, the fonts' upload) is made while the boot may still be running.
                    SceneRenderer renderer;
                    try
                    {
                        renderer = new SceneRenderer(resources, runtime, fonts);
                    }
                    catch
                    {
                        // The runtime is not disposed under a boot that is still using it.
                        WaitOut(startup);
                        throw;
                    }
                    var bootFailure = startup.GetAwaiter().GetResult();
                    return RunLoop(options, game, window, resources, runtime, renderer, bootFailure, input, signals);
                }
            }
            finally
            {
                resources.Dispose();
            }
        }
    }

    /// <summary>What the worker makes first: the signal listener, the runtime and the fonts being rasterised.</summary>
    private sealed record Made(Runtime Runtime, QuitSignals Signals, IReadOnlyDictionary<string, Task<FontFaceData>> Fonts);

    /// <summary>
    /// Listens for the signals that end a session, makes the runtime (both handed over through <paramref name="made"/>
    /// at once), then boots it; returns how the boot failed, if it did.
    /// </summary>
    private static ExceptionDispatchInfo? Start(Game game, IDevice device, DesktopInput input, Action requestQuit, TaskCompletionSource<Made> made)
    {
        _ = Task.Run(MouseButtonEvents.Prepare);
        Runtime runtime;
        QuitSignals? signals = null;
        try
        {
            // A signal runs the game's own quit, and however the loop ends the game shuts down (and saves).
            signals = new QuitSignals(requestQuit);
            runtime = game.CreateRuntime(device, input);
            made.SetResult(new Made(runtime, signals, FontLibrary.PrepareDefaults(runtime.Content.Root)));
        }
        catch (Exception e)
        {
            signals?.Dispose();
            made.TrySetException(e);
            throw;
        }
        try
        {
            game.Boot(runtime);
            // What the boot changed is written here, while the window opens, instead of in the first frame.
            runtime.Preferences.SaveIfDue();
            // The console's writers take milliseconds to make, and the window's thread needs them right after the first
            // frame (the audio device is opened with the streams silenced, which makes them first): they are made here.
            _ = Console.Out;
            _ = Console.Error;
            return null;
        }
        catch (Exception e)
        {
            // Raised again on the window's thread, where a failed boot is handled as it always was.
            return ExceptionDispatchInfo.Capture(e);
        }
    }

    private static void WaitOut(Task startup)
    {
        try
        {
            startup.Wait();
        }
        catch (AggregateException)
        {
            // Its failure is reported by whoever reads the start-up's result.
        }
    }

    /// <summary>
    /// Waits for a start-up that will not be used and ends its runtime (nothing was played, so nothing is saved). The
    /// window's failure is the one the exit code reports; a start-up that failed as well is told in a line of its own.
    /// </summary>
    private static void Abandon(Task<Made> made, Task startup)
    {
        try
        {
            WaitOut(startup);
            var abandoned = made.GetAwaiter().GetResult();
            abandoned.Signals.Dispose();
            abandoned.Runtime.Dispose();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"swivel: bad content: {e.Message}");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"swivel: the game's start-up failed as well: {e.Message}");
        }
    }

    private static int RunLoop(HostOptions options, Game game, DesktopWindow window, DesktopResources resources, Runtime runtime, SceneRenderer renderer,
        ExceptionDispatchInfo? bootFailure, DesktopInput input, QuitSignals signals)
    {
        var audio = new DesktopAudioBackend(resources.Audio, runtime);
        var exitCode = 0;
        try
        {
            bootFailure?.Throw();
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
                if (frames == 1)
                    game.FirstFrameDrawn?.Invoke();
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
            if (frames == 1)
                audio.OpenDevice();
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
