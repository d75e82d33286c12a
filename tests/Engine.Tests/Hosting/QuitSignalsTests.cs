using System.Runtime.InteropServices;
using Swivel.Engine.Hosting;

namespace Swivel.Engine.Tests.Hosting;

public sealed class QuitSignalsTests
{
    // A signal to this very process: with the registration in place it must only ask for the quit.
    [Fact]
    public async Task A_hang_up_asks_for_the_quit_instead_of_ending_the_process_and_names_its_exit_code()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var asked = new TaskCompletionSource();
        using var signals = new QuitSignals(() => asked.TrySetResult());
        Assert.Null(signals.ExitCode);

        Assert.Equal(0, kill(Environment.ProcessId, 1 /* SIGHUP */));
        await asked.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(PosixSignal.SIGHUP, signals.Received);
        Assert.Equal(129, signals.ExitCode);
        Assert.Equal("SIGHUP", signals.Name);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
