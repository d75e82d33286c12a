namespace Swivel.Engine.Devices;

/// <summary>
/// Whether the game window covers the monitor: game code asks for a mode, the desktop host applies the request at
/// the start of its next frame and reports what the window is. Without a window (headless, tests) requests stay
/// pending and <see cref="IsFullscreen"/> stays false.
/// </summary>
public static class WindowMode
{
    static WindowMode() => StaticState.OnReset(() =>
    {
        FullscreenRequest = null;
        IsFullscreen = false;
        HasWindow = false;
    });

    /// <summary>The mode the game asked for and the host has not applied yet; null when nothing is pending.</summary>
    public static bool? FullscreenRequest { get; set; }

    /// <summary>Whether the window covers the monitor now (set by the host each frame).</summary>
    public static bool IsFullscreen { get; set; }

    /// <summary>True while a host with a window applies requests.</summary>
    public static bool HasWindow { get; set; }
}
