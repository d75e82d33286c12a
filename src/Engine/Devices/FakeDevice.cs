namespace Swivel.Engine.Devices;

/// <summary>A device whose every answer is set by the caller: the headless host and tests use it.</summary>
public sealed class FakeDevice : IDevice
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int SystemMemoryMB { get; set; } = 8192;
    public bool IsInternetReachable { get; set; } = true;
    public string LanguageCode { get; set; } = "en";
    public string Region { get; set; } = "GB";
    public SafeArea? SafeAreaOverride { get; set; }
    public SafeArea SafeArea => SafeAreaOverride ?? new SafeArea(0, 0, ScreenWidth, ScreenHeight);
    public List<IGamepad> GamepadList { get; } = new();
    public IReadOnlyList<IGamepad> Gamepads => GamepadList;
    public string DataDirectory { get; set; } = "";
}
