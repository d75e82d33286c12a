using Xunit;

namespace Swivel.Tests.Shared;

/// <summary>A table of cases that needs a display for a real window; skipped with the reason when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "needs a display for a window: DISPLAY is unset (run the tests under xvfb-run)";
        }
    }
}
