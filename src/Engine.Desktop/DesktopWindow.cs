using Raylib_cs;
using Swivel.Engine.Input;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The game window (raylib allows one per process): opened resizable with a 4x multisampling hint
/// and closed once on <see cref="Dispose"/>. A display that cannot be opened is found before raylib
/// tries (raylib crashes on it). When creation fails with the hint, <see cref="WindowCreationException"/>
/// says so: the window library cannot be started twice in one process, so the desktop host retries
/// without multisampling in a fresh process (software GL may refuse multisampled surfaces).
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
    private static bool s_initFailed;
    private static ConfigFlags s_flagsGiven;
    private bool _disposed;

    /// <summary>Opens the window.</summary>
    /// <param name="title">Window title.</param>
    /// <param name="width">Width in screen units.</param>
    /// <param name="height">Height in screen units.</param>
    /// <param name="targetFps">Frame rate cap; 0 means uncapped.</param>
    /// <param name="multisample">Ask for 4x multisampling.</param>
    /// <param name="hidden">Open without showing the window (tests, benchmarks).</param>
    /// <exception cref="InvalidOperationException">Another window is open, the display cannot be opened, or an earlier creation failed.</exception>
    /// <exception cref="WindowCreationException">raylib could not create the window (its GL context) on a display that answers.</exception>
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
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            throw new InvalidOperationException(noDisplay);
        }
        if (s_initFailed)
        {
            throw new InvalidOperationException("an earlier window creation failed in this process, and the window library cannot be started twice");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib only ever adds flags (SetConfigFlags ORs them in and nothing takes one back), so a later window in
        // the same process is given the earlier windows' flags too; the window states among them are cleared below,
        // once the window exists. The multisampling hint cannot be withdrawn and stays.
        ConfigFlags flags = ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0) | (multisample ? ConfigFlags.Msaa4xHint : 0);
        s_flagsGiven |= flags;
        Multisampled = (s_flagsGiven & ConfigFlags.Msaa4xHint) != 0;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            s_initFailed = true;
            throw new WindowCreationException(
                $"window creation failed ({width} x {height}, '{title}', multisampling {(Multisampled ? "on" : "off")}): raylib could not open a GL 3.3 context on this display; see raylib's warnings above",
                Multisampled);
        }
        if (!hidden && (s_flagsGiven & ConfigFlags.HiddenWindow) != 0)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        s_open = true;
        // Escape is a game key (pause), not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>Whether the window was opened with the 4x multisampling hint (given to an earlier window of the process, it stays).</summary>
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
