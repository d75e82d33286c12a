using System.Runtime.InteropServices;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Finds out, before the window library tries, whether the display can be opened at all: asked to open a display
/// that is not there, the library prints its failure and later crashes the process. On Linux the window library
/// talks X11, so the X library itself is asked to open the display named by DISPLAY, and GLX whether that display
/// can make the OpenGL context the window needs (<see cref="GlCheck"/>).
/// </summary>
internal static class DisplayCheck
{
    private static unsafe nint OpenDisplay(nint export, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged<nint, nint>)export)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>Why no window can be opened here, in one line, or null when a display answers (or cannot be checked).</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary><see cref="Problem()"/> for the given DISPLAY and WAYLAND_DISPLAY values.</summary>
    public static unsafe string? Problem(string? display, string? wayland)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under xvfb-run"
                : null;
        // The library stays loaded: unloading it after a connection was made leaves handlers it registered
        // pointing at unmapped code, and the window library loads it anyway.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreadsExport)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return null;
        // The window library makes the X library thread-safe, which only holds when that is the X library's first
        // call in the process: so it is made here, before the connection (a second call does nothing).
        ((delegate* unmanaged<int>)initThreadsExport)();
        // The first attempt is not silenced: silencing the process's streams makes its console writers first, which
        // takes milliseconds of the start, and a display that answers prints nothing. A refusal prints the server's
        // one-line reason ("Authorization required...") before ours.
        var connection = OpenDisplay(openExport, display);
        // A server in the middle of a reset (its last client just left) drops new clients for a moment: ask again,
        // without the server's reason each time.
        for (var attempt = 1; connection == 0 && attempt < OpenAttempts; attempt++)
        {
            Thread.Sleep(RetryDelayMilliseconds);
            connection = NativeOutput.Silenced(() => OpenDisplay(openExport, display));
        }
        if (connection == 0)
            return $"the display '{display}' (DISPLAY) cannot be opened: no X server answers there or it refuses this user; run with --headless, or under xvfb-run";
        // An X server resets when its last client disconnects and drops a client that connects during the reset,
        // which the window library answers by crashing the process. The first connection made is therefore held for
        // the life of the process: closing one window and opening the next never leaves the server without a client.
        if (Interlocked.CompareExchange(ref s_held, connection, 0) != 0)
            ((delegate* unmanaged<nint, int>)closeExport)(connection);
        // The GL check is made once: what the display offers does not change while the process holds it.
        if (!s_glChecked)
        {
            s_glProblem = GlCheck.Problem(s_held, display);
            s_glChecked = true;
        }
        return s_glProblem;
    }

    private static nint s_held;
    private static bool s_glChecked;
    private static string? s_glProblem;

    private const int OpenAttempts = 4;
    private const int RetryDelayMilliseconds = 100;
}
