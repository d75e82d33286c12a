using System.Runtime.InteropServices;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Finds out, before the window library tries, whether an X display can give the window what it draws with: an
/// OpenGL 3.3 core context. Asked for one that the display cannot make (an X server without GLX, an older GL driver),
/// the window library prints its failure and then crashes the process, so a player would see no reason at all. The
/// check asks GLX itself, on the connection the display check holds: a window-capable colour configuration, then a
/// 3.3 core context made and at once destroyed. The driver it loads stays loaded for the window to use.
/// </summary>
internal static class GlCheck
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static int s_errors;

    /// <summary>
    /// Why the display on <paramref name="connection"/> (an open X display, named <paramref name="display"/>) cannot
    /// give a 3.3 core context, in one line, or null when it can or when GLX cannot be asked at all.
    /// </summary>
    public static unsafe string? Problem(nint connection, string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
            return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "no OpenGL library (libGL.so.1) is installed; the window draws with OpenGL 3.3 (install the system's Mesa GL packages), or run with --headless";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
            return null;

        int errorBase, eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) == 0)
            return $"the display '{display}' (DISPLAY) offers no OpenGL: its X server has no GLX extension, and the window draws with OpenGL 3.3; run with --headless, or on a display with OpenGL";

        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        var wanted = stackalloc int[]
        {
            GlxXRenderable, 1,
            GlxDrawableType, GlxWindowBit,
            GlxRenderType, GlxRgbaBit,
            GlxDoubleBuffer, 1,
            0,
        };
        int count;
        var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(connection, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            if (configs != null)
                ((delegate* unmanaged<nint, int>)free)((nint)configs);
            return $"the display '{display}' (DISPLAY) offers no double-buffered colour configuration for an OpenGL window; run with --headless, or on a display with OpenGL 3.3";
        }

        var name = Marshal.StringToCoTaskMemUTF8("glXCreateContextAttribsARB");
        nint createContext;
        try
        {
            createContext = ((delegate* unmanaged<nint, nint>)getProcAddress)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        try
        {
            if (createContext == 0)
                return $"the display '{display}' (DISPLAY) cannot make an OpenGL 3.3 core context (its GLX has no glXCreateContextAttribsARB); run with --headless, or on a display with OpenGL 3.3";
            var attributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3,
                GlxContextMinorVersion, 3,
                GlxContextProfileMask, GlxContextCoreProfileBit,
                0,
            };
            // A refusal comes as an X error, which the X library's default handler answers by ending the process: a
            // handler of ours counts it instead, for as long as the attempt and its round trip last.
            s_errors = 0;
            var previous = ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setErrorHandler)(&CountError);
            nint context;
            try
            {
                context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createContext)(connection, configs[0], 0, 1, attributes);
                ((delegate* unmanaged<nint, int, int>)sync)(connection, 0);
            }
            finally
            {
                ((delegate* unmanaged<nint, nint>)setErrorHandler)(previous);
            }
            if (context == 0 || s_errors > 0)
            {
                if (context != 0)
                    ((delegate* unmanaged<nint, nint, void>)destroyContext)(connection, context);
                return $"the display '{display}' (DISPLAY) cannot make an OpenGL 3.3 core context, which the window draws with (an older GL driver, or none for this display); run with --headless, or on a display with OpenGL 3.3";
            }
            ((delegate* unmanaged<nint, nint, void>)destroyContext)(connection, context);
            return null;
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)free)((nint)configs);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint error)
    {
        s_errors++;
        return 0;
    }
}
