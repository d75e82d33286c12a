using Xunit;

namespace Swivel.Tests.Shared;

/// <summary>A fact that needs a display for a real window; skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display for a window: DISPLAY is unset (run the tests under xvfb-run)";
        }
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
