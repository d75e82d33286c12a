/*
 * Checks how mouse button events get from the window into the engine's input state. One test looks
 * up native function names in the raylib library; the other raises button events as the window
 * would, then calls BeginFrame and Poll, in that order, to see what one frame reports. The window
 * comes from a class fixture, so raylib's button state outlives a single DesktopInput.
 */
using Raylib_cs;
using Swivel.Engine.Input;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Desktop.Tests;

public sealed class InputEventTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [Fact]
    public void The_windowing_functions_are_found_in_the_shipped_library_and_not_in_other_files()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(File.Exists(library), $"no raylib library at {library}");
        var found = LibrarySymbols.ReadFunctions(File.ReadAllBytes(library), ["glfwSetMouseButtonCallback", "InitWindow", "NoSuchFunction"]);
        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], found.Keys.Order());
        // Bytes that are not an ELF file, or no bytes, must give an empty result instead of an
        // exception.
        Assert.Empty(LibrarySymbols.ReadFunctions("not an ELF file at all, just some text"u8.ToArray(), ["InitWindow"]));
        Assert.Empty(LibrarySymbols.ReadFunctions([], ["InitWindow"]));
    }

    [DisplayFact]
    public void A_press_and_release_inside_one_frame_reach_the_frame_and_raylib_still_hears_each_event()
    {
        // Reading the property comes first because the listener needs an open window to attach to.
        _ = fixture.Window!;
        var input = new DesktopInput();
        Assert.True(input.SeesEveryClick, "the mouse button listener could not be installed on this raylib build");
        var state = new InputState();

        MouseButtonEvents.RaiseAsWindow(0, down: true);
        Assert.True(Raylib.IsMouseButtonDown(MouseButton.Left), "raylib's own listener did not get the press");
        MouseButtonEvents.RaiseAsWindow(0, down: false);
        Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left));
        // The right button is passed on but is not the primary pointer.
        MouseButtonEvents.RaiseAsWindow(1, down: true);
        MouseButtonEvents.RaiseAsWindow(1, down: false);

        state.BeginFrame();
        input.Poll(state);
        // Both events came before this frame, so the button is already up: both edges are
        // reported, but not held.
        Assert.True(state.PrimaryPressed && state.PrimaryReleased && !state.PrimaryHeld);

        state.BeginFrame();
        input.Poll(state);
        // No event was raised since the last poll, so an edge seen here would be the old click
        // reported twice.
        Assert.False(state.PrimaryPressed || state.PrimaryReleased);

        // Installing again (a second input on the same window) must not chain the listener to itself.
        var again = new DesktopInput();
        MouseButtonEvents.RaiseAsWindow(0, down: true);
        state.BeginFrame();
        again.Poll(state);
        Assert.True(state.PrimaryPressed && state.PrimaryHeld);
        // Leaves the button up in raylib's state, which the shared window keeps.
        MouseButtonEvents.RaiseAsWindow(0, down: false);
    }
}
