using System.Runtime.InteropServices;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Runs a native call with the process's stdout and stderr pointed at /dev/null, for libraries that print pages of
/// their own diagnostics where one line of ours says what happened (the sound library's "cannot find card" noise on
/// a machine without a sound card, the X library's refusal of a display). The streams are put back afterwards, also
/// when the call throws.
/// </summary>
internal static class NativeOutput
{
    private const int O_WRONLY = 1;

    public static T Silenced<T>(Func<T> call)
    {
        if (OperatingSystem.IsWindows())
            return call();
        // The console's writers lock themselves for every write: holding both while the streams point elsewhere makes
        // another thread's line (the game booting while the window opens) wait for them instead of being lost.
        lock (Console.Out)
        {
            lock (Console.Error)
            {
                return SilencedLocked(call);
            }
        }
    }

    private static T SilencedLocked<T>(Func<T> call)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        int sink = open("/dev/null", O_WRONLY);
        if (sink < 0)
            return call();
        int savedOut = dup(1), savedErr = dup(2);
        try
        {
            if (savedOut >= 0)
                dup2(sink, 1);
            if (savedErr >= 0)
                dup2(sink, 2);
            return call();
        }
        finally
        {
            if (savedOut >= 0)
            {
                dup2(savedOut, 1);
                close(savedOut);
            }
            if (savedErr >= 0)
            {
                dup2(savedErr, 2);
                close(savedErr);
            }
            close(sink);
        }
    }

    public static void Silenced(Action call) => Silenced(() =>
    {
        call();
        return 0;
    });

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int dup(int fd);

    [DllImport("libc")]
    private static extern int dup2(int from, int to);

    [DllImport("libc")]
    private static extern int close(int fd);
}
