namespace Swivel.Engine.Devices;

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDevice
{
    /// <summary>Screen width in pixels, the unit of pointer positions.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    int SystemMemoryMB { get; }
    bool IsInternetReachable { get; }
    /// <summary>Two-letter language code, e.g. "en".</summary>
    string LanguageCode { get; }
    /// <summary>Region code, e.g. "GB"; empty when unknown.</summary>
    string Region { get; }
    SafeArea SafeArea { get; }
    IReadOnlyList<IGamepad> Gamepads { get; }
    /// <summary>Where logs and preferences live.</summary>
    string DataDirectory { get; }
}
