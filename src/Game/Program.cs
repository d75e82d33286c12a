using System;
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
            var dataDirectory = SystemFacts.DataDirectory(options.DataDirectory);
            if (options.Headless)
                return GameHost.RunHeadless(options, dataDirectory);
            return DesktopHost.Run(options, dataDirectory, new DesktopHost.Game(
                CreateRuntime: (device, input) => GameHost.CreateRuntime(device, input),
                Boot: GameHost.Boot,
                Shutdown: GameHost.Shutdown,
                BackPressed: _ => TRCore.Events.CoreEvents.SendSystemBackPressedEvent()));
        }
    }
}
