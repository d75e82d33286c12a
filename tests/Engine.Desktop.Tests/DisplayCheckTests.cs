using Swivel.Engine.Desktop;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Desktop.Tests;

public sealed class DisplayCheckTests
{
    // raylib crashes the process on a display it cannot open; the check must say so first, in one line.
    [Theory]
    [InlineData(":9999", null, "':9999'")]
    [InlineData("no-such-host:0", null, "'no-such-host:0'")]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("", "", "DISPLAY and WAYLAND_DISPLAY are unset")]
    public void A_display_that_cannot_be_opened_is_named_in_one_line(string? display, string? wayland, string named)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        var problem = DisplayCheck.Problem(display, wayland);

        Assert.NotNull(problem);
        Assert.Contains(named, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [DisplayFact]
    public void The_display_the_tests_run_on_answers() => Assert.Null(DisplayCheck.Problem());
}
