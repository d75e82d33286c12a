using System;
using System.IO;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Hosting;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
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
        public static void Boot(Runtime runtime)
        {
            if (runtime.Content.IsValidScene(FirstScene))
                runtime.LoadSceneNow(FirstScene);
            else
                runtime.Console.Warning($"no first scene '{FirstScene}' in {runtime.Content.Root}");
        }

        /// <summary>Ends a run: the quit relay (services save), then the preference store is flushed so nothing written is lost.</summary>
        public static void Shutdown(Runtime runtime)
        {
            runtime.RaiseApplicationQuit();
            try
            {
                runtime.Preferences.Flush();
            }
            catch (IOException e)
            {
                runtime.Console.Error($"could not save preferences: {e.Message}");
            }
        }

        /// <summary>Runs the game without a window at a fixed frame time; returns the process exit code.</summary>
        public static int RunHeadless(HostOptions options, string dataDirectory)
        {
            var device = new SystemDevice(dataDirectory, () => (540, 960));
            var input = new ScriptedInput();
            using var runtime = CreateRuntime(device, input);
            Boot(runtime);
            var pilot = options.Autoplay ? StartPilot(input, line => Console.Out.WriteLine(line)) : null;
            var frames = 0;
            var limit = options.Frames ?? (pilot is not null ? MaxAutoplayFrames : int.MaxValue);
            while (!runtime.QuitRequested && frames < limit && pilot is not { Finished: true })
            {
                runtime.RunFrame(HeadlessFrameTime);
                frames++;
            }
            Shutdown(runtime);
            if (pilot is null)
            {
                Console.Out.WriteLine($"headless: ran {frames} frames ({runtime.Clock.RealTime:0.##} s)");
                return 0;
            }
            var failed = pilot.AnyFailed || pilot.Rounds.Count == 0 || (!pilot.Finished && options.Frames is null);
            Console.Out.WriteLine($"autoplay: {pilot.Rounds.Count} rounds, {pilot.Rounds.Count(r => r.Completed)} complete, {frames} frames ({runtime.Clock.RealTime:0.#} s){(failed ? ", FAILED" : "")}");
            return failed ? 1 : 0;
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
