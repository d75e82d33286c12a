/*
 * Combines facts fixed at construction with live ones: locale and memory are read once, while
 * screen size, gamepads and network state are queried again on each property read.
 */
namespace Swivel.Engine.Devices;

/// <summary>The real machine: memory, locale, network and data directory from the system; screen size and gamepads from the host.</summary>
public sealed class SystemDevice : IDevice
{
    private readonly Func<(int Width, int Height)> _screen;
    private readonly Func<IReadOnlyList<IGamepad>> _gamepads;
    private readonly (string Language, string Region) _locale = SystemFacts.Locale();
    private readonly int _memory = SystemFacts.SystemMemoryMB();

    public SystemDevice(string dataDirectory, Func<(int Width, int Height)> screen, Func<IReadOnlyList<IGamepad>>? gamepads = null)
    {
        DataDirectory = dataDirectory;
        _screen = screen;
        // Without a gamepad source the list is empty, not null.
        _gamepads = gamepads ?? (() => Array.Empty<IGamepad>());
    }

    public int ScreenWidth => _screen().Width;
    public int ScreenHeight => _screen().Height;
    public int SystemMemoryMB => _memory;
    public bool IsInternetReachable => SystemFacts.IsInternetReachable();
    public string LanguageCode => _locale.Language;
    public string Region => _locale.Region;
    /// <summary>
    /// Spans the full screen with no margins, calling the screen delegate once for each side.
    /// </summary>
    public SafeArea SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public IReadOnlyList<IGamepad> Gamepads => _gamepads();
    public string DataDirectory { get; }
}
