using System;
using System.IO;
using Swivel.Engine;
using Swivel.Engine.Devices;
using Swivel.Engine.Hosting;
using Swivel.Engine.Input;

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
            using var runtime = CreateRuntime(device, new ScriptedInput());
            Boot(runtime);
            var frames = 0;
            while (!runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
            {
                runtime.RunFrame(HeadlessFrameTime);
                frames++;
            }
            Shutdown(runtime);
            Console.Out.WriteLine($"headless: ran {frames} frames ({runtime.Clock.RealTime:0.##} s of game time)");
            return 0;
        }

        public const float HeadlessFrameTime = 1f / 60f;
    }
}
