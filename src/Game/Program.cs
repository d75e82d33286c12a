using System;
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
            Console.Error.WriteLine("swivel: the desktop window is not built yet; run with --headless");
            return 1;
        }
    }
}
