using System;
using System.IO;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Hosting;
using Swivel.Engine.Input;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using TRCore.Debugging;
using System.Linq;

namespace Swivel
{
    /// <summary>Creates the game's runtime and boots its first scene; shared by the program, the headless host and the tests.</summary>
    public static class GameHost
    {
        public const string FirstScene = "Main";

        /// <summary>A runtime over the shipped Content folder with the game's types registered for content.</summary>
        public static Runtime CreateRuntime(IDevice device, IInputSource input, string? contentRoot = null, int? seed = null) =>
            new(new RuntimeOptions
            {
                ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"),
                DataDirectory = device.DataDirectory,
                Device = device,
                Input = input,
                Seed = seed,
                ContentAssemblies = [typeof(GameHost).Assembly],
            });

        /// <summary>Loads the first scene; its start-up object brings every service and game object to life.</summary>
        /// <exception cref="ContentException">The Content folder or its first scene is missing: the game cannot start.</exception>
        public static void Boot(Runtime runtime)
        {
            var root = runtime.Content.Root;
            if (!Directory.Exists(root))
                throw new ContentException(root, "", "the Content folder is missing; the game's files are not installed beside the program");
            if (!runtime.Content.IsValidScene(FirstScene))
                throw new ContentException(Path.Combine(root, ContentLibrary.ScenesFolder, FirstScene + ".json"), "", "the first scene is missing; the game cannot start without it");
            runtime.LoadSceneNow(FirstScene);
        }

        /// <summary>
        /// Ends a run: the quit relay (services save), then the preference store is saved so nothing written is lost.
        /// Never throws: a quit relay that fails (after a crash the scene may be half-made) is logged and the store is
        /// still saved.
        /// </summary>
        public static void Shutdown(Runtime runtime)
        {
            try
            {
                runtime.RaiseApplicationQuit();
            }
            catch (Exception e)
            {
                runtime.Console.Fault($"the quit did not finish ({e.GetType().Name}: {e.Message}); saving what is kept", e.ToString());
            }
            try
            {
                runtime.Preferences.Save();
            }
            catch (Exception e)
            {
                runtime.Console.Fault($"the last save did not finish ({e.GetType().Name}: {e.Message})", e.ToString());
            }
            SessionLog.Note("session ended");
        }

        /// <summary>
        /// An exception that escaped a frame: its stack goes to the session log, stderr gets one line, and the caller
        /// shuts down (which saves) and exits with 1.
        /// </summary>
        public static void ReportCrash(Runtime runtime, Exception e)
        {
            var where = Debugger.LogFilePath is { } log ? $"; the details are in {log}" : "";
            runtime.Console.Fault($"the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}{where}", e.ToString());
        }

        /// <summary>Runs the game without a window at a fixed frame time; returns the process exit code.</summary>
        public static int RunHeadless(HostOptions options, string dataDirectory)
        {
            // Headless, --window sets the screen the layout and the camera see.
            var screen = options.WindowSize ?? (540, 960);
            var device = new SystemDevice(dataDirectory, () => screen);
            var input = new ScriptedInput();
            using var runtime = CreateRuntime(device, input);
            return RunHeadless(runtime, input, options);
        }

        /// <summary>
        /// The headless loop over a made runtime: boots it, runs until the game quits, the frames are done, the pilot
        /// has played every level or a signal asks to stop, and shuts down whatever ended it.
        /// </summary>
        public static int RunHeadless(Runtime runtime, ScriptedInput input, HostOptions options)
        {
            using var signals = new QuitSignals(runtime.RequestQuit);
            Autopilot? pilot = null;
            var frames = 0;
            try
            {
                Boot(runtime);
                pilot = options.Autoplay ? StartPilot(input, line => Console.Out.WriteLine(line)) : null;
                var limit = options.Frames ?? (pilot is not null ? MaxAutoplayFrames : int.MaxValue);
                while (!runtime.QuitRequested && frames < limit && pilot is not { Finished: true })
                {
                    runtime.RunFrame(HeadlessFrameTime);
                    frames++;
                }
            }
            catch (Exception e) when (e is not ContentException)
            {
                ReportCrash(runtime, e);
                return 1;
            }
            finally
            {
                Shutdown(runtime);
            }
            var stopped = signals.Name is { } signal ? $", stopped by {signal}" : "";
            if (pilot is null)
            {
                Console.Out.WriteLine($"headless: ran {frames} frames ({runtime.Clock.RealTime:0.##} s){stopped}");
                return signals.ExitCode ?? 0;
            }
            var failed = pilot.AnyFailed || pilot.Rounds.Count == 0 || (!pilot.Finished && options.Frames is null && signals.Received is null);
            Console.Out.WriteLine($"autoplay: {pilot.Rounds.Count} rounds, {pilot.Rounds.Count(r => r.Completed)} complete, {frames} frames ({runtime.Clock.RealTime:0.#} s){stopped}{(failed ? ", FAILED" : "")}");
            return signals.ExitCode ?? (failed ? 1 : 0);
        }

        /// <summary>
        /// Plays a recorded round back without a window, as fast as it runs, and prints its round line; a file that is
        /// not a sound replay, or a round that comes out differently from its recording, is one line on stderr and exit code 1.
        /// </summary>
        public static int RunReplay(HostOptions options, Action<string> output, Action<string> error)
        {
            var path = options.ReplayPath!;
            if (LoadReplay(path, error) is not { } replay)
                return 1;
            using var playback = new ReplayPlayback(replay);
            using (var runtime = CreateRuntime(playback.Device(), playback))
            {
                try
                {
                    playback.Boot(runtime);
                    playback.BeginRound(runtime, HeadlessFrameTime);
                }
                catch (ReplayFormatException e)
                {
                    error($"swivel: replay {path}: {e.Message}");
                    return 1;
                }
                playback.PlayToEnd(runtime);
                Shutdown(runtime);
            }
            return ReportPlayback(playback, path, output, error) ? 0 : 1;
        }

        /// <summary>Reads a replay file to play back; one that is not a sound replay is one line on <paramref name="error"/> and null.</summary>
        public static Replay? LoadReplay(string path, Action<string> error)
        {
            try
            {
                return Replay.Load(path);
            }
            catch (ReplayFormatException e)
            {
                error($"swivel: replay {path}: {e.Message}");
                return null;
            }
        }

        /// <summary>
        /// Prints an ended play-back's warnings (a round recorded by another version) on <paramref name="error"/> and its
        /// round line; a round that came out differently from its recording is one line on <paramref name="error"/> and false.
        /// </summary>
        public static bool ReportPlayback(ReplayPlayback playback, string path, Action<string> output, Action<string> error)
        {
            foreach (var warning in playback.Warnings)
                error($"swivel: replay {path}: {warning}");
            if (playback.Result is { } result)
                output(result.ToString());
            if (playback.Mismatch is not { } mismatch)
                return true;
            error($"swivel: replay {path}: did not play back as recorded: {mismatch}");
            return false;
        }

        /// <summary>Enough frames for every level at its time limit and more; a pilot still playing then has failed.</summary>
        public const int MaxAutoplayFrames = 60 * 60 * 30;

        /// <summary>Puts the built-in pilot in the scene, steering through <paramref name="input"/>.</summary>
        public static Autopilot StartPilot(ScriptedInput input, Action<string>? report = null)
        {
            var obj = new SceneObject("Autopilot");
            obj.PersistAcrossSceneLoads();
            var pilot = obj.AddComponent<Autopilot>();
            pilot.Drive(input);
            if (report is not null)
                pilot.RoundFinished += record => report(record.ToString());
            return pilot;
        }

        public const float HeadlessFrameTime = 1f / 60f;
    }
}
