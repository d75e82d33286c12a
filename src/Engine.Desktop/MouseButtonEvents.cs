using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Swivel.Engine.Input;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order. raylib keeps only the button's state at the end of
/// its event poll, so a click whose press and release arrive in one poll (a quick tap, a touchpad's tap-to-click)
/// would never be seen; this puts a listener in front of raylib's own on the window's button events, notes each one
/// in a <see cref="PressLatch"/>, and passes it on unchanged. Where the listener cannot be installed the caller
/// falls back on raylib's frame-end edges.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static nint s_previous;

    // Finding the windowing layer's function reads the raylib file's symbol table (a few milliseconds): done once, on
    // whichever thread asks first (the host asks on a worker while the window opens).
    private static readonly Lazy<nint> s_setCallback = new(() => LibrarySymbols.Find("glfwSetMouseButtonCallback"));

    /// <summary>Looks up what <see cref="TryInstall"/> needs, on any thread, before the window is open.</summary>
    public static void Prepare() => _ = s_setCallback.Value;

    /// <summary>The left button's events since the last frame took them; null until <see cref="TryInstall"/> succeeds.</summary>
    public static PressLatch? Left { get; private set; }

    /// <summary>Installs the listener on the open window; false when this raylib build does not allow it.</summary>
    public static bool TryInstall()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return false;
        var setCallback = s_setCallback.Value;
        if (setCallback == 0)
            return false;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> listener = &OnButton;
        var previous = set(window, (nint)listener);
        // Installed twice on one window, the listener must not pass events on to itself, and the events it holds stay.
        if (previous == (nint)listener && Left is not null)
            return true;
        if (previous != (nint)listener)
            s_previous = previous;
        var latch = new PressLatch();
        latch.Reset(Raylib.IsMouseButtonDown(MouseButton.Left));
        Left = latch;
        return true;
    }

    /// <summary>Calls the button listener the window holds now, as the windowing layer does when an event arrives.</summary>
    internal static void RaiseAsWindow(int button, bool down)
    {
        var window = (nint)Raylib.GetWindowHandle();
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)s_setCallback.Value;
        var current = set(window, 0);
        set(window, current);
        if (current != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)current)(window, button, down ? Press : Release, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
            Left?.Record(action == Press);
        if (s_previous != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_previous)(window, button, action, mods);
    }
}
