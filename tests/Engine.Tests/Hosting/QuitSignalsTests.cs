using System.Runtime.InteropServices;
using Swivel.Engine.Hosting;

namespace Swivel.Engine.Tests.Hosting;

public sealed class QuitSignalsTests
{
    // A signal to this very process, sent by the number the relaunched game's parent passes it on with: with the
    // registration in place it must only ask for the quit.
    [Theory]
    [InlineData(PosixSignal.SIGHUP, 129)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public async Task A_session_ending_signal_asks_for_the_quit_instead_of_ending_the_process_and_names_its_exit_code(PosixSignal signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Contains(signal, QuitSignals.SessionEnding);
        var asked = new TaskCompletionSource();
        using var signals = new QuitSignals(() => asked.TrySetResult());
        Assert.Null(signals.ExitCode);

        Assert.Equal(0, kill(Environment.ProcessId, QuitSignals.Number(signal)!.Value));
        await asked.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(signal, signals.Received);
        Assert.Equal(exitCode, signals.ExitCode);
        Assert.Equal(signal.ToString(), signals.Name);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
