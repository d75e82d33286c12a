using System;
using System.IO;
using System.Threading.Tasks;
using Swivel.Engine.Content;
using Swivel.Engine.Desktop;
using Swivel.Engine.Devices;
using Swivel.Engine.Hosting;

namespace Swivel
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            var options = HostOptions.Parse(args, out var error);
            if (options is null)
            {
                Console.Error.WriteLine($"swivel: {error}; {HostOptions.Usage}");
                return 2;
            }
            if (options.Help)
            {
                Console.Out.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (options.Version)
            {
                Console.Out.WriteLine($"swivel {GameVersion.Text}");
                return 0;
            }
            var dataDirectory = SystemFacts.DataDirectory(options.DataDirectory);
            try
            {
                return Run(options, dataDirectory);
            }
            catch (ContentException e)
            {
                // Broken content names its file and the place in it; the player gets that line, not a stack trace.
                Console.Error.WriteLine($"swivel: bad content: {e.Message}");
                return 1;
            }
        }

        private static int Run(HostOptions options, string dataDirectory)
        {
            if (options.Headless && options.ReplayPath is not null)
                return GameHost.RunReplay(options, Console.Out.WriteLine, Console.Error.WriteLine);
            if (options.Headless)
                return GameHost.RunHeadless(options, dataDirectory);
            try
            {
                if (options.ReplayPath is not null)
                    return ReplayInWindow(options, dataDirectory);
                return DesktopHost.Run(options, dataDirectory, Window with
                {
                    CreateRuntime = Profiled(dataDirectory, Window.CreateRuntime),
                    Started = (_, input) =>
                    {
                        if (!options.Autoplay)
                            return;
                        input.Override = new Swivel.Engine.Input.ScriptedInput();
                        GameHost.StartPilot(input.Override, line => Console.Out.WriteLine(line));
                    },
                    Crashed = GameHost.ReportCrash,
                });
            }
            finally
            {
                AwaitJitProfile();
            }
        }

        /// <summary>
        /// A window's start is what a player waits for: the runtime compiles ahead, on a spare core, the code the last
        /// start had to compile on the way to its first frame. The profile is started on the start-up worker, as the
        /// first thing it does, so that the window's thread goes straight to opening the window.
        /// </summary>
        private static Func<IDevice, Swivel.Engine.Input.IInputSource, Swivel.Engine.Runtime> Profiled(
            string dataDirectory, Func<IDevice, Swivel.Engine.Input.IInputSource, Swivel.Engine.Runtime> createRuntime) =>
            (device, input) =>
            {
                StartJitProfile(dataDirectory);
                return createRuntime(device, input);
            };

        /// <summary>The file in the data directory where the runtime keeps the methods a start compiled, for the next one.</summary>
        internal const string JitProfileFile = "startup.jitprofile";

        /// <summary>
        /// Starts the runtime's start-up profile in the data directory: it notes the methods this start compiles and,
        /// from the second start on, compiles those on a background thread before they are needed. False (and no
        /// profile) when the directory cannot be made; the game starts the same, only without the head start.
        /// </summary>
        internal static bool StartJitProfile(string dataDirectory)
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDirectory);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
            s_jitProfileStarted = true;
            return true;
        }

        private static bool s_jitProfileStarted;
        private static Task? s_jitProfileWritten;

        /// <summary>
        /// Ends the start-up profile's recording once the first frame is drawn (what the start compiled on its way there
        /// is what the next start needs ahead) and writes its file on a worker, since the runtime writes it in thousands
        /// of small pieces: that happens while the frame is rasterised and presented, when the window's thread compiles
        /// nothing (the runtime holds back compiling while it writes), instead of at the process's exit.
        /// </summary>
        internal static void FinishJitProfile()
        {
            if (s_jitProfileStarted)
                s_jitProfileWritten ??= Task.Run(() => System.Runtime.ProfileOptimization.StartProfile(null));
        }

        /// <summary>Waits until the profile's file is complete, so the process never ends halfway through writing it.</summary>
        internal static void AwaitJitProfile()
        {
            // A start that ended before its first frame writes the profile here, as the runtime would at exit.
            FinishJitProfile();
            s_jitProfileWritten?.GetAwaiter().GetResult();
        }

        /// <summary>
        /// What every run in the window shares: the game's runtime, boot and shutdown, its icon, a restart without
        /// multisampling, and the start-up profile ended at the first frame. A restart writes this process's short
        /// profile before the new process starts, so the new one's full profile is the one left for the next start.
        /// </summary>
        private static readonly DesktopHost.Game Window = new(
            CreateRuntime: (device, input) => GameHost.CreateRuntime(device, input),
            Boot: GameHost.Boot,
            Shutdown: GameHost.Shutdown,
            IconPath: Path.Combine(AppContext.BaseDirectory, "Content", "Icon", "swivel.png"),
            RestartWithoutMultisampling: true,
            FirstFrameDrawn: FinishJitProfile,
            Restarting: AwaitJitProfile);

        /// <summary>Plays a recorded round back in the window at its recorded pace, then shows its finish for a few seconds.</summary>
        private static int ReplayInWindow(HostOptions options, string dataDirectory)
        {
            if (GameHost.LoadReplay(options.ReplayPath!, Console.Error.WriteLine) is not { } replay)
                return 1;
            using var playback = new ReplayPlayback(replay);
            // The window opens at the size the round was played at, so what is drawn is laid out as it was then.
            options = options with { WindowSize = options.WindowSize ?? (replay.ScreenWidth, replay.ScreenHeight) };
            var tail = 0f;
            string? refused = null;
            var code = DesktopHost.Run(options, dataDirectory, Window with
            {
                CreateRuntime = Profiled(dataDirectory, (device, input) => GameHost.CreateRuntime(playback.Device(device), new LiveQuit(input, playback))),
                Boot = playback.Boot,
                FrameTime = (runtime, live) =>
                {
                    // The round begins on the window's thread, just before the first frame is drawn.
                    if (!playback.Begun && refused is null)
                    {
                        try
                        {
                            playback.BeginRound(runtime, GameHost.HeadlessFrameTime);
                        }
                        catch (ReplayFormatException e)
                        {
                            refused = e.Message;
                            runtime.RaiseApplicationQuit();
                        }
                    }
                    if (playback.Finished && (tail += live) > ReplayTailSeconds)
                        runtime.RaiseApplicationQuit();
                    return playback.NextDelta(live);
                },
            });
            if (refused is not null)
            {
                Console.Error.WriteLine($"swivel: replay {options.ReplayPath}: {refused}");
                return 1;
            }
            if (!GameHost.ReportPlayback(playback, options.ReplayPath!, Console.Out.WriteLine, Console.Error.WriteLine))
                return code == 0 ? 1 : code;
            return code;
        }

        /// <summary>Seconds the window stays on a played-back round after its last recorded frame.</summary>
        private const float ReplayTailSeconds = 3f;

        /// <summary>The recorded input, except that the window's close button still closes the play-back.</summary>
        private sealed class LiveQuit(Swivel.Engine.Input.IInputSource window, ReplayPlayback playback) : Swivel.Engine.Input.IInputSource
        {
            public void Poll(Swivel.Engine.Input.InputState state)
            {
                window.Poll(state);
                var quit = state.QuitRequested;
                playback.Poll(state);
                state.QuitRequested |= quit;
            }
        }
    }
}
