using System.Runtime.InteropServices;

namespace Swivel.Engine.Hosting;

/// <summary>
/// Turns the signals that end a desktop session (SIGTERM at shutdown or from a process manager, SIGINT from Ctrl+C,
/// SIGHUP when the terminal or the session goes away) into a request for the game's own quit, so the quit relay and
/// its save run on the game's thread before the process ends. A second signal, when the first one has not ended the
/// game yet, ends the process at once as the signal would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action _requestQuit;
    private int _received;

    /// <param name="requestQuit">Called on the signal's thread; it must only ask (for example <see cref="Runtime.RequestQuit"/>).</param>
    public QuitSignals(Action requestQuit)
    {
        _requestQuit = requestQuit;
        _registrations = SessionEnding.Select(signal => PosixSignalRegistration.Create(signal, Handle)).ToArray();
    }

    /// <summary>The signals that end a session on this system (there is no SIGHUP on Windows).</summary>
    public static IReadOnlyList<PosixSignal> SessionEnding { get; } = OperatingSystem.IsWindows()
        ? [PosixSignal.SIGINT, PosixSignal.SIGTERM]
        : [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>The POSIX number of one of <see cref="SessionEnding"/> (SIGTERM is 15), or null for another signal.</summary>
    public static int? Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => null,
    };

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var n and not 0 ? (PosixSignal)n : null;

    /// <summary>The exit code a shell gives a process ended by the first signal (128 plus its number), or null without one.</summary>
    public int? ExitCode => Received is { } signal ? (128 + Number(signal)) ?? 1 : null;

    /// <summary>The signal's usual name ("SIGTERM"), or null.</summary>
    public string? Name => Received?.ToString();

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) != 0)
            return; // the second one: not cancelled, so the process ends as the signal says
        context.Cancel = true;
        _requestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
