using Raylib_cs;
using Swivel.Engine.Input;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The game window (raylib allows one per process): opened resizable with a 4x multisampling hint,
/// retried without it when that fails (software GL may refuse multisampled surfaces), and closed
/// once on <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// Units: <see cref="ScreenWidth"/> and <see cref="ScreenHeight"/> (raylib's GetScreenWidth/Height)
/// are the unit of pointer positions (GetMousePosition) and of 2D drawing. <see cref="RenderWidth"/>
/// and <see cref="RenderHeight"/> are the framebuffer's pixels, which only differ on a high-density
/// display; GL viewports and screenshots are in render pixels.
/// </remarks>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Default width: a portrait window.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default height.</summary>
    public const int DefaultHeight = 960;

    private static bool s_open;
    private static bool s_openedBefore;
    private bool _disposed;

    /// <summary>Opens the window.</summary>
    /// <param name="title">Window title.</param>
    /// <param name="width">Width in screen units.</param>
    /// <param name="height">Height in screen units.</param>
    /// <param name="targetFps">Frame rate cap; 0 means uncapped.</param>
    /// <param name="multisample">Ask for 4x multisampling (with a retry without it).</param>
    /// <param name="hidden">Open without showing the window (tests, benchmarks).</param>
    /// <exception cref="InvalidOperationException">Another window is open, there is no display, or GL could not be initialised even without multisampling.</exception>
    public DesktopWindow(string title, int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60, bool multisample = true, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(targetFps);
        if (s_open)
        {
            throw new InvalidOperationException("a desktop window is already open; raylib supports one window per process");
        }
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("cannot open a window: no display (DISPLAY and WAYLAND_DISPLAY are unset); run headless or under xvfb-run");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (s_openedBefore)
        {
            // raylib keeps the previous window's flags (it only ever ORs them in): start from none.
            NativeConfigFlags.TryClear((ConfigFlags)uint.MaxValue);
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0);
        Multisampled = multisample;
        Raylib.SetConfigFlags(flags | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady() && multisample)
        {
            Multisampled = false;
            if (!NativeConfigFlags.TryClear(ConfigFlags.Msaa4xHint))
            {
                throw new InvalidOperationException(
                    $"window creation with 4x multisampling failed ({width} x {height}, '{title}') and this raylib build does not allow retrying without it; open the window with multisample: false");
            }
            Console.Error.WriteLine("window: creation with 4x multisampling failed; retrying without multisampling");
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"window creation failed ({width} x {height}, '{title}', multisampling {(Multisampled ? "on" : "off")}): raylib could not open a GL 3.3 context on this display; see raylib's warnings above");
        }
        s_open = true;
        s_openedBefore = true;
        // Escape is a game key (pause), not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>Whether the window got its 4x multisampling (false after a retry without it).</summary>
    public bool Multisampled { get; }

    /// <summary>Whether the user asked to close the window (close button).</summary>
    public bool ShouldClose => !_disposed && Raylib.WindowShouldClose();

    /// <summary>Width in screen units, the unit of pointer positions and 2D drawing.</summary>
    public int ScreenWidth => Raylib.GetScreenWidth();

    /// <summary>Height in screen units, the unit of pointer positions and 2D drawing.</summary>
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Framebuffer width in device pixels (larger than <see cref="ScreenWidth"/> on a high-density display).</summary>
    public int RenderWidth => Raylib.GetRenderWidth();

    /// <summary>Framebuffer height in device pixels.</summary>
    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Whether the window covers its monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Whether the window has the input focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>
    /// Switches between the window and a borderless window covering the monitor. Borderless rather
    /// than a video-mode change: a portrait game window would otherwise change the monitor's resolution.
    /// </summary>
    public void ToggleFullscreen()
    {
        ThrowIfDisposed();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Toggles fullscreen when F11 was pressed in the frame's input; returns whether it did.</summary>
    public bool HandleFullscreenKey(InputState input)
    {
        ThrowIfDisposed();
        if (!input.WasKeyPressed(Key.F11))
        {
            return false;
        }
        ToggleFullscreen();
        return true;
    }

    /// <summary>Changes the window title.</summary>
    public void SetTitle(string title)
    {
        ThrowIfDisposed();
        Raylib.SetWindowTitle(title);
    }

    /// <summary>Begins a frame cleared to <paramref name="clear"/>; dispose the scope to present it.</summary>
    public FrameScope BeginFrame(Color clear)
    {
        ThrowIfDisposed();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        return new FrameScope(true);
    }

    /// <summary>
    /// Sets the window's icon from a PNG file; false (and the default icon stays) when the file is missing or not an
    /// image raylib can read.
    /// </summary>
    public bool TrySetIcon(string pngPath)
    {
        ThrowIfDisposed();
        if (!File.Exists(pngPath))
            return false;
        var image = Raylib.LoadImage(pngPath);
        try
        {
            if (!Raylib.IsImageValid(image))
                return false;
            // The window system takes 32-bit RGBA icons only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Closes the window (once). Dispose <see cref="DesktopResources"/> first: GPU objects die with the context.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.CloseWindow();
        s_open = false;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
