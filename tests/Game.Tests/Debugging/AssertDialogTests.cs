/*
 * Exercises the in-game error dialog from the raised error to the clicked button. An error given
 * to the assert manager stops the clock, is shown or queued, and is drawn through a recording GUI.
 * The world is built first, then Debugger.Init runs, and only then is Debugger.Asserts read and
 * the fake installed as ImmediateGui.Current. Tests raise errors and call Pass to run a frame and
 * a GUI pass and get the label back. The clock, the GUI surface and the logger are static state
 * shared with the code under test.
 */
using Swivel.Engine.Gui;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRCore.Debugging;

namespace Swivel.Game.Tests.Debugging;

public sealed class AssertDialogTests : IDisposable
{
    private readonly GameWorld m_world = new();
    private readonly FakeGui m_gui = new();
    private readonly AssertManager m_asserts;

    public AssertDialogTests()
    {
        Debugger.Init(typeof(SharedSystems.Systems));
        m_asserts = Debugger.Asserts!;
        ImmediateGui.Current = m_gui;
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>One frame and one GUI pass; the label shown, or null when the dialog drew nothing.</summary>
    private string? Pass(string? click = null)
    {
        m_world.Frames(1);
        m_gui.Drawn.Clear();
        m_gui.Click = click;
        m_world.Runtime.RunGuiPass();
        // No label gives null. Two labels in one pass make SingleOrDefault throw, so two dialogs
        // drawn at once would fail the test.
        return m_gui.Drawn.Where(d => d.Kind == "label").Select(d => d.Text).SingleOrDefault();
    }

    [Fact]
    public void An_error_freezes_the_game_until_closed_and_then_restores_the_time_scale()
    {
        Clock.TimeScale = 0.5f;
        m_asserts.HandleError("CORE", "the level has no spawn point");

        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal("CORE\nthe level has no spawn point", Pass());
        // The pass that takes the click has already recorded its label, so it still returns the
        // text. The closing shows at once in the clock, but in the drawing only one pass later.
        Assert.Equal("CORE\nthe level has no spawn point", Pass(click: AssertDialog.CLOSE_TEXT));
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Null(Pass());
        Assert.Null(Find.First<AssertDialog>());
        // Closing deactivates the dialog object and does not destroy it, so it is found only when
        // inactive objects are included.
        Assert.False(Find.First<AssertDialog>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_dialog_lays_out_a_box_a_label_and_two_buttons_on_the_screen()
    {
        m_asserts.HandleError("CORE", "boom");
        Pass();

        var grey = new Rgba(0.5f, 0.5f, 0.5f);
        // Derived from the fake's 1000 by 2000 surface. The box keeps 5% of the width and 7.5% of
        // the height free on each side. The label is inset by a tenth of the box, so 50 + 90 = 140
        // and 150 + 170 = 320. Each button is half the box wide and a tenth high, ending at the
        // box's lower edge: 150 + 1700 - 170 = 1680.
        Assert.Equal(
            [
                ("box", new GuiRect(50, 150, 900, 1700), "ASSERT", 70),
                ("label", new GuiRect(140, 320, 720, 1360), "CORE\nboom", 40),
                ("button", new GuiRect(50, 1680, 450, 170), "IGNORE", 60),
                ("button", new GuiRect(500, 1680, 450, 170), "CLOSE", 60),
            ],
            m_gui.Drawn.Select(d => (d.Kind, Round(d.Rect), d.Text, d.Style.FontSize)));
        Assert.All(m_gui.Drawn, d => Assert.Equal((grey, Rgba.White), (d.Style.Background, d.Style.Content)));
    }

    /// <summary>
    /// Rounds away float noise from the layout arithmetic, because the rectangles are compared for
    /// exact equality.
    /// </summary>
    private static GuiRect Round(GuiRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void Errors_wait_their_turn_and_the_time_scale_before_the_first_comes_back()
    {
        Clock.TimeScale = 0.25f;
        m_asserts.HandleError("AUDIO", "first");
        m_asserts.HandleError("AUDIO", "second");

        // Only the waiting error counts as pending; the one on screen does not.
        Assert.Equal(1, m_asserts.PendingCount);
        Assert.Equal("AUDIO\nfirst", Pass(click: AssertDialog.CLOSE_TEXT));
        // The clock stays stopped between the two errors. The scale that returns at the end is
        // 0.25, from before the first error, not the 0 in force when the second arrived.
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal("AUDIO\nsecond", Pass(click: AssertDialog.CLOSE_TEXT));
        Assert.Equal(0.25f, Clock.TimeScale);
        Assert.Null(Pass());
    }

    [Fact]
    public void Ignoring_an_error_suppresses_its_queued_twin_and_later_repeats()
    {
        m_asserts.HandleError("CORE", "again");
        m_asserts.HandleError("CORE", "again");
        Assert.Equal(1, m_asserts.PendingCount);

        // One click settles both copies: the shown one closes and its queued twin is dropped, so
        // the count falls from 1 to 0 and the clock runs again.
        Pass(click: AssertDialog.IGNORE_TEXT);

        Assert.Equal(0, m_asserts.PendingCount);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Null(Pass());
        m_asserts.HandleError("CORE", "again");
        Assert.Null(Pass());
        Assert.Equal(1f, Clock.TimeScale);

        m_asserts.HandleError("CORE", "something else");
        Assert.Equal("CORE\nsomething else", Pass());
    }

    [Fact]
    public void Headless_the_dialog_draws_nothing_and_the_game_stays_frozen()
    {
        // With no GUI surface nobody can click CLOSE, so the dialog object stays active and the
        // time scale stays 0.
        ImmediateGui.Current = null;
        m_asserts.HandleError("CORE", "boom");
        m_world.Frames(3);
        m_world.Runtime.RunGuiPass();

        Assert.Empty(m_gui.Drawn);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(AssertManager.DIALOG_OBJECT_NAME, Find.First<AssertDialog>()!.SceneObject.Name);
    }

    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("CORE\nboom", "056DF5E763B9AF754DB01F326DBF5BE4")]
    public void An_error_is_keyed_by_the_md5_of_its_text_in_upper_case_hex(string text, string expected) =>
        Assert.Equal(expected, AssertManager.Digest(text));

    /// <summary>
    /// The text is reduced to ASCII before hashing, one question mark for the one accented letter,
    /// so these two different texts share a key.
    /// </summary>
    [Fact]
    public void Characters_outside_seven_bit_ascii_key_as_question_marks()
    {
        Assert.Equal(AssertManager.Digest("caf?"), AssertManager.Digest("café"));
    }
}
