using System;
using System.IO;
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
            if (options.Headless)
                return GameHost.RunHeadless(options, dataDirectory);
            return DesktopHost.Run(options, dataDirectory, new DesktopHost.Game(
                CreateRuntime: (device, input) => GameHost.CreateRuntime(device, input),
                Boot: GameHost.Boot,
                Shutdown: GameHost.Shutdown,
                BackPressed: _ => TRCore.Events.CoreEvents.SendSystemBackPressedEvent(),
                Started: (_, input) =>
                {
                    if (!options.Autoplay)
                        return;
                    input.Override = new Swivel.Engine.Input.ScriptedInput();
                    GameHost.StartPilot(input.Override, line => Console.Out.WriteLine(line));
                },
                IconPath: Path.Combine(AppContext.BaseDirectory, "Content", "Icon", "swivel.png"),
                Crashed: GameHost.ReportCrash));
        }
    }
}
