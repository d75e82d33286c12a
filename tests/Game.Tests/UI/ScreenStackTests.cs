/*
 * Checks how ScreenManager pushes, replaces and pops UI screens by looking at the stack, the
 * canvas's children and the events that RecordingScreen logs. xUnit builds a new instance for each
 * test, so the constructor sets up a fresh world, templates and root canvas, and Dispose ends that
 * world. The log is static and outlives an instance, so the constructor clears it, and Stack
 * clears it again to leave only the events of the call under test. Destruction happens at the end
 * of a frame, so tests run a frame before they look for it.
 */
using System.Numerics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using UI;

namespace Swivel.Game.Tests.UI;

public sealed class ScreenStackTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly Canvas _canvas;
    private readonly ScreenManager _manager;

    public ScreenStackTests()
    {
        RecordingScreen.Log.Clear();
        // S0 to S2 are the screens Stack can push. New is kept apart from them, so a test can tell
        // the incoming screen by its name.
        foreach (var name in new[] { "S0", "S1", "S2", "New" })
            WriteScreen(name);
        // Has a UiRect but no screen component, so PushScreen can find the template and must still
        // refuse it.
        _world.WriteContent("Prefabs/Screens/NotAScreen", """{ "name": "NotAScreen", "components": [ { "type": "UiRect" } ] }""");
        _canvas = new SceneObject("RootCanvas").AddComponent<Canvas>();
        // The field initializer has already built _world when this reads the singleton. The canvas
        // is set before any push because new screens become its children.
        _manager = ScreenManager.Instance!;
        _manager.SetRootCanvas(_canvas);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With $$ a single brace is plain JSON and only {{name}} is filled in. Tests tell screens
    /// apart by name, since the templates share one screen ID. The y position of 10 is there to be
    /// checked after a push.
    /// </summary>
    private void WriteScreen(string name) => _world.WriteContent($"Prefabs/Screens/{name}", $$"""
        {
          "name": "{{name}}",
          "position": [0, 10, 0],
          "components": [
            { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "Swivel.Game.Tests.UI.RecordingScreen", "m_screenID": "START_SCREEN" }
          ],
          "children": [ { "name": "Title", "components": [ { "type": "TextLabel", "Text": "{{name}}" } ] } ]
        }
        """);

    private static string Path(string name) => $"Prefabs/Screens/{name}";

    /// <summary>
    /// Pushes S0 first, so the highest number ends on top. The count can be at most 3, because only
    /// S0 to S2 have templates; 0 leaves the stack empty.
    /// </summary>
    private void Stack(int count)
    {
        for (var i = 0; i < count; i++)
            _manager.PushScreen(Path($"S{i}"), pushBehind: false);
        RecordingScreen.Log.Clear();
    }

    /// <summary>The names on the stack from the bottom up.</summary>
    private string[] StackNames() => _manager.GetScreenStack().Reverse().Select(s => s.Name).ToArray();

    /// <summary>
    /// Lists direct children of the canvas in sibling order. The IsDestroyed test is needed because
    /// these names are also read before the frame that finishes a removal has ended.
    /// </summary>
    private string[] SwitchedOn() => _canvas.SceneObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.Name).ToArray();

    [Fact]
    public void Push_onto_an_empty_stack_creates_the_screen_under_the_canvas_and_touches_nothing_else()
    {
        var screen = _manager.PushScreen(Path("New"), pushBehind: false);

        Assert.Same(screen, _manager.GetCurrentScreen());
        Assert.Equal(ScreenID.START_SCREEN, screen.GetScreenID());
        Assert.Same(_canvas.SceneObject, screen.SceneObject.Parent);
        Assert.Equal(new Vector3(0, 10, 0), screen.SceneObject.LocalPosition);
        Assert.Equal(new[] { "New.create", "New.on" }, RecordingScreen.Log);
        // A wrongly destroyed screen would log it only when the frame ends, so the check needs
        // this frame.
        _world.Frames(1);
        Assert.DoesNotContain(RecordingScreen.Log, e => e.EndsWith(".destroyed") || e.EndsWith(".off"));
    }

    [Fact]
    public void A_new_screen_comes_to_life_before_the_one_it_covers_is_switched_off()
    {
        Stack(1);

        _manager.PushScreen(Path("New"), pushBehind: false);

        // The exact order matters: New is created and switched on before S0 goes off, so there is
        // no moment without a live screen.
        Assert.Equal(new[] { "New.create", "New.on", "S0.off" }, RecordingScreen.Log);
        Assert.Equal(new[] { "S0", "New" }, StackNames());
        Assert.Equal(new[] { "New" }, SwitchedOn());
    }

    [Fact]
    public void Push_behind_takes_the_sibling_index_of_the_covered_screen()
    {
        // The three decorations take sibling indexes 0 to 2, so S0 lands at 3 and a result of 0
        // cannot pass by accident.
        for (var i = 0; i < 3; i++)
            new SceneObject($"Decor{i}").SetParent(_canvas.SceneObject);
        var old = _manager.PushScreen(Path("S0"), pushBehind: false);
        Assert.Equal(3, old.SceneObject.SiblingIndex);

        var pushed = _manager.PushScreen(Path("New"), pushBehind: true);

        // New takes index 3 and moves S0 up to 4. Being behind affects only the sibling order: New
        // is still the current screen and S0 is still switched off.
        Assert.Equal(3, pushed.SceneObject.SiblingIndex);
        Assert.Equal(4, old.SceneObject.SiblingIndex);
        Assert.False(old.SceneObject.ActiveSelf);
        Assert.Same(pushed, _manager.GetCurrentScreen());
    }

    /// <summary>
    /// A stack level counts from 0 at the bottom, and replace-at removes that level and everything
    /// above it: level 1 of S0, S1, S2 removes S1 and S2 and leaves S0, New. A level at or past the
    /// count, such as 2 or 5 with two screens, removes nothing and acts as a push. The level is
    /// ignored by the other operations.
    /// </summary>
    public static TheoryData<int, string, int, string[], string[]> Removals => new()
    {
        // screens on the stack, operation, stack level; then the stack afterwards (bottom up) and the screens destroyed
        { 1, "replace", 0, ["New"], ["S0"] },
        { 3, "replace", 0, ["S0", "S1", "New"], ["S2"] },
        { 3, "replace-all", 0, ["New"], ["S2", "S1", "S0"] },
        { 3, "replace-at", 1, ["S0", "New"], ["S2", "S1"] },
        { 2, "replace-at", 2, ["S0", "S1", "New"], [] },
        { 2, "replace-at", 5, ["S0", "S1", "New"], [] },
        { 2, "pop", 0, ["S0"], ["S1"] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Screens_that_leave_the_stack_are_switched_off_at_once_and_destroyed_at_the_end_of_the_frame(
        int count, string operation, int level, string[] expectedStack, string[] expectedDestroyed)
    {
        Stack(count);

        switch (operation)
        {
            case "replace": _manager.ReplaceScreen(Path("New"), pushBehind: false); break;
            case "replace-all": _manager.ReplaceAllScreens(Path("New")); break;
            case "replace-at": _manager.ReplaceScreenAtStackLevel(Path("New"), level); break;
            case "pop": _manager.PopScreen(); break;
        }

        Assert.Equal(expectedStack, StackNames());
        // No frame has run yet, so the removed screens may be switched off but not destroyed.
        Assert.DoesNotContain(RecordingScreen.Log, e => e.EndsWith(".destroyed"));
        Assert.Equal(new[] { expectedStack[^1] }, SwitchedOn());
        RecordingScreen.Log.Clear();
        _world.Frames(1);

        // Both sides are sorted, so the order in which screens are destroyed is left open; only
        // the set and the number of them count.
        Assert.Equal(expectedDestroyed.Select(n => $"{n}.destroyed").OrderBy(e => e), RecordingScreen.Log.Where(e => e.EndsWith(".destroyed")).OrderBy(e => e));
        Assert.All(_manager.GetScreenStack(), s => Assert.True(s.IsAlive));
        Assert.Equal(expectedStack.Length, _manager.GetScreenStackCount());
    }

    [Fact]
    public void Pop_switches_the_revealed_screen_back_on()
    {
        Stack(2);

        _manager.PopScreen();

        Assert.Equal(new[] { "S1.off", "S0.on" }, RecordingScreen.Log);
        Assert.True(_manager.GetCurrentScreen()!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Pop_with_fewer_than_two_screens_does_nothing(int count)
    {
        Stack(count);

        _manager.PopScreen();
        _world.Frames(1);

        Assert.Equal(count, _manager.GetScreenStackCount());
        Assert.Empty(RecordingScreen.Log);
        // With one screen the pop must leave S0 on the stack and switched on, so the last screen
        // cannot be popped away.
        Assert.Equal(count == 1 ? new[] { "S0" } : [], SwitchedOn());
    }

    [Fact]
    public void Back_control_of_a_screen_pops_it()
    {
        Stack(1);
        var top = _manager.PushScreen(Path("New"), pushBehind: false);

        top.OnBackPressed();

        Assert.Equal(new[] { "S0" }, StackNames());
        Assert.True(_manager.GetCurrentScreen()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_template_without_a_screen_is_an_error_at_the_call_and_leaves_nothing_behind()
    {
        Stack(1);

        // The error must come from the call itself, not from a later frame, and before S0 is
        // switched off or the stack changes.
        var error = Assert.Throws<InvalidOperationException>(() => _manager.PushScreen(Path("NotAScreen"), pushBehind: false));

        Assert.Contains("Prefabs/Screens/NotAScreen", error.Message);
        Assert.Equal(new[] { "S0" }, StackNames());
        Assert.Equal(new[] { "S0" }, SwitchedOn());
    }

    [Theory]
    [InlineData("replace")]
    [InlineData("replace-at")]
    public void Replacing_on_an_empty_stack_is_an_error_that_creates_nothing(string operation)
    {
        // Level 0 equals the count here, yet it is an error, while level 2 on two screens is
        // accepted: an empty stack is a case of its own.
        Action replace = operation == "replace"
            ? () => _manager.ReplaceScreen(Path("New"), pushBehind: false)
            : () => _manager.ReplaceScreenAtStackLevel(Path("New"), 0);

        Assert.Throws<InvalidOperationException>(replace);
        Assert.Empty(_canvas.SceneObject.Children);
        Assert.Equal(0, _manager.GetScreenStackCount());
    }

    [Fact]
    public void Canvas_sizes_come_from_the_scaler_and_the_canvas_rectangle()
    {
        _world.Device.ScreenWidth = 540;
        _world.Device.ScreenHeight = 960;

        // The window is half of 1080 by 1920 in both directions, so both sizes come out equal, and
        // a result given in window pixels would fail.
        Assert.Equal(new Vector2(1080, 1920), _manager.GetCanvasRefResolution());
        Assert.Equal(new Vector2(1080, 1920), _manager.GetCanvasResolution());
        Assert.Same(_canvas, _manager.GetCanvas());
    }
}
