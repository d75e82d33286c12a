using Xunit;

namespace Swivel.Tests.Shared;

/// <summary>
/// A fact that needs a display for a real window; skipped with the reason when there is none, unless
/// <see cref="RequireVariable"/> is set (CI sets it), in which case it runs and fails, so window tests never pass by skipping.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>Set to 1 to make the window tests run, and fail, when there is no display.</summary>
    public const string RequireVariable = "SWIVEL_REQUIRE_DISPLAY";

    public DisplayFactAttribute()
    {
        if (!HasDisplay && !DisplayRequired)
        {
            Skip = "needs a display for a window: DISPLAY is unset (run the tests under xvfb-run)";
        }
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireVariable) is "1" or "true";

    /// <summary>Throws when the window tests must run but there is no display; answers whether there is one.</summary>
    public static bool CheckDisplay()
    {
        if (!HasDisplay && DisplayRequired)
            throw new InvalidOperationException($"the window tests must run ({RequireVariable} is set) but there is no display: DISPLAY is unset");
        return HasDisplay;
    }
}
