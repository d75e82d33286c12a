using System.Diagnostics;
using System.Runtime.InteropServices;
using Swivel.Engine.Hosting;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Starts this program again, with the same arguments and streams, with multisampling switched off
/// (<see cref="MultisampleVariable"/> = 0), and waits for it: the window library cannot be started a second time in
/// a process whose first window creation failed. Signals that end a session are passed on to the new process so it
/// can save, and its exit code becomes ours.
/// </summary>
internal static class Relaunch
{
    /// <summary>Set to 0 to open the window without multisampling.</summary>
    public const string MultisampleVariable = "SWIVEL_MULTISAMPLE";

    /// <summary>Whether this process was asked for multisampling (a relaunched one is not, so it never relaunches again).</summary>
    public static bool MultisampleWanted => Environment.GetEnvironmentVariable(MultisampleVariable) != "0";

    public static int WithoutMultisampling()
    {
        var program = Environment.ProcessPath;
        if (string.IsNullOrEmpty(program))
            return Failed("the program's own path is unknown");
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();
        // Run through the dotnet host, the first argument is the program's assembly, which the host needs again.
        var first = Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
        for (var i = first; i < args.Length; i++)
            start.ArgumentList.Add(args[i]);
        start.Environment[MultisampleVariable] = "0";
        Process child;
        try
        {
            child = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return Failed(e.Message);
        }
        using (child)
        {
            var registrations = OperatingSystem.IsWindows()
                ? []
                : QuitSignals.SessionEnding.Select(signal => PosixSignalRegistration.Create(signal, context =>
                {
                    // Ctrl+C reaches the whole process group, the new process included; the others are passed on.
                    context.Cancel = true;
                    if (context.Signal != PosixSignal.SIGINT)
                        kill(child.Id, QuitSignals.Number(context.Signal)!.Value);
                })).ToArray();
            try
            {
                child.WaitForExit();
                return child.ExitCode;
            }
            finally
            {
                foreach (var registration in registrations)
                    registration.Dispose();
            }
        }
    }

    private static int Failed(string why)
    {
        Console.Error.WriteLine($"swivel: cannot start again without multisampling ({why}); set {MultisampleVariable}=0 and start the game again");
        return 1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
