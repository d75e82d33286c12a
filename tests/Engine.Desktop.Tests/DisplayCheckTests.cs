using System.Diagnostics;
using System.Runtime.InteropServices;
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

    // An X server without GLX gives the window library no context, and it crashes; the check names the reason.
    [DisplayFact]
    public void A_display_without_OpenGL_is_named_with_the_reason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        // The X server without GLX is a virtual one of the test's own; a desktop without the virtual server installed
        // cannot make it (CI installs it and requires the window tests).
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));
        if (!onPath && !DisplayFactAttribute.DisplayRequired)
            return;
        using var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 320x240x24 -extension GLX")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var display = ":" + server.StandardOutput.ReadLine();
            var problem = GlProblemOn(display);
            Assert.NotNull(problem);
            Assert.Contains($"'{display}'", problem);
            Assert.Contains("no GLX extension", problem);
            Assert.DoesNotContain('\n', problem);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    [DisplayFact]
    public void The_display_the_tests_run_on_makes_the_windows_context()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        Assert.Null(GlProblemOn(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    /// <summary>The GL check on a connection of its own to <paramref name="display"/>, closed afterwards.</summary>
    private static string? GlProblemOn(string display)
    {
        var connection = XOpenDisplay(display);
        Assert.NotEqual(0, connection);
        try
        {
            return GlCheck.Problem(connection, display);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
