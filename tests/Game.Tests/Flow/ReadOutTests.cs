/*
 * Checks the read-outs by putting each display component on bare labels, stepping the world's
 * frames and comparing label texts and active flags. The objective and timer tests first write two
 * levels and start a level manager over them, then build their display, while the level read-out
 * test only sets the stored progress. Changes made between frames, such as a collider hit or a new
 * damage value, are asserted after at least one more frame, because the displays pick them up
 * while frames run.
 */
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using static Swivel.Game.Tests.Flow.LevelFixture;

namespace Swivel.Game.Tests.Flow;

/// <summary>The objective, level and timer read-outs over a level manager, each on labels of its own.</summary>
public sealed class ReadOutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so each
    /// case gets its own world and Dispose ends it.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static TextLabel Label(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.SetParent(parent, keepWorldPlacement: false);
        return obj.AddComponent<TextLabel>();
    }

    /// <summary>
    /// The levels must be written before the manager starts over them. The objectives go into L0 as
    /// a sequence, so they become current one after another; L1 has none and is not reached by
    /// these tests.
    /// </summary>
    private LevelManager Start(string objectives, float time = 0f)
    {
        _world.WriteContent("Levels/L0", Level(objectives, sequential: true, time));
        _world.WriteContent("Levels/L1", Level("", sequential: true, name: "Unplayed"));
        return StartManager(_world, 2);
    }

    /// <summary>
    /// The tally gets a parent of its own so that a test can check the holder's active flag apart
    /// from the label's.
    /// </summary>
    private (ObjectiveDisplay Display, TextLabel Text, TextLabel Tally, SceneObject Holder) NewObjectiveDisplay()
    {
        var holder = new SceneObject("TallyHolder");
        var tally = Label("Tally", holder);
        var text = Label("Text");
        var display = new SceneObject("Objective").AddComponent<ObjectiveDisplay>();
        display.m_objectiveText = text;
        display.m_objectiveTally = tally;
        return (display, text, tally, holder);
    }

    [Fact]
    public void The_objective_read_out_tallies_counted_objectives_holds_the_final_count_and_hides_the_tally_for_a_collider()
    {
        var m = Start($"{People("E1", "E2")}, {Exit}, {Smash("A")}");
        var (_, text, tally, holder) = NewObjectiveDisplay();
        _world.Frames(1);
        Assert.Equal(("short Level", "0/2", true), (text.Text, tally.Text, tally.SceneObject.ActiveSelf));

        m.OnHitCollider(m.Col("E1"), false);
        _world.Frames(1);
        Assert.Equal("1/2", tally.Text);

        // This hit finishes the people objective and makes the exit current, yet one frame later
        // the tally must still read 2/2. It may disappear only after FINAL_COUNT_HOLD, hence the
        // extra 0.1 s in the wait.
        m.OnHitCollider(m.Col("E2"), false); // on to the exit, after the final count has stood for a moment
        _world.Frames(1);
        Assert.Equal(("2/2", true), (tally.Text, tally.SceneObject.ActiveSelf));
        _world.Seconds(ObjectiveDisplay.FINAL_COUNT_HOLD + 0.1f);
        Assert.Equal((false, false), (tally.SceneObject.ActiveSelf, holder.ActiveSelf));

        m.OnHitCollider(m.Col("Exit"), true); // on to smashing: the tally comes back with its holder
        _world.Frames(1);
        Assert.Equal(("0/1", true, true), (tally.Text, tally.SceneObject.ActiveSelf, holder.ActiveSelf));

        m.OnHitCollider(m.Col("A"), false); // complete: the final count, then no current objective
        _world.Seconds(ObjectiveDisplay.FINAL_COUNT_HOLD + 0.1f);
        Assert.False(tally.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The amount done loses its fraction instead of being rounded, so 37.9 reads 37, and it is not
    /// capped at the target, so 135 of 100 reads 135/100.
    /// </summary>
    [Theory]
    [InlineData(100f, 37.9f, "37/100")]
    [InlineData(100f, 0f, "0/100")]
    [InlineData(100f, 100f, "100/100")]
    [InlineData(100f, 135f, "135/100")] // past the target, as far as the level's props (120) can pay
    [InlineData(100f, 220f, "220/100")] // the last text made
    [InlineData(100f, 250f, "250/100")] // further than the props can pay: more than the made texts cover
    [InlineData(5000f, 1234.5f, "1234/5000")] // a target too large to make every text for
    public void Damage_shows_whole_units_done_of_the_target(float target, float done, string shown)
    {
        var m = Start(Damage(target));
        var (_, _, tally, _) = NewObjectiveDisplay();
        _world.Frames(1);
        // Sets the damage directly on the objective after the display has already run a frame, so
        // the next frame has to notice a changed value on the same objective.
        m.m_currentLevel!.GetCurrentObjective()!.m_currentDamage = done;
        _world.Frames(1);
        Assert.Equal(shown, tally.Text);
    }

    [Theory]
    [InlineData(0, 1, "", "1")]
    [InlineData(4, 1, "Level ", "Level 5")]
    [InlineData(12, 0, "L", "L12")] // the stored index, not the looped template's
    public void The_level_read_out_writes_progress_plus_offset_once_into_both_labels(int stored, int offset, string prefix, string shown)
    {
        GameProgressManager.Instance!.SetLevel(stored);
        var mesh = Label("Mesh");
        var plain = Label("Plain");
        var obj = new SceneObject("LevelDisplay");
        // The object stays inactive while the fields are set, because activating it makes the
        // display write its text at once; the assert follows with no frame in between.
        obj.SetActive(false);
        var display = obj.AddComponent<LevelDisplay>();
        display.m_textMesh = mesh;
        display.m_text = plain;
        display.m_offset = offset;
        display.m_prefex = prefix;
        obj.SetActive(true);
        Assert.Equal((shown, shown), (mesh.Text, plain.Text));

        // With a stored 4 and offset 1 the sum would now be 6, but the label must keep "Level 5"
        // because the text is written only once.
        GameProgressManager.Instance!.SetLevel(stored + 1);
        _world.Frames(2);
        Assert.Equal(shown, plain.Text);
    }

    /// <summary>
    /// A length of 0 means no limit: the holder is hidden, yet its label is still written, as 00s.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "00s")]
    [InlineData(30f, true, "30s")]
    public void The_timer_read_out_hides_its_holder_without_a_limit_and_writes_the_time_every_frame(float length, bool holderShown, string shown)
    {
        Start(Smash("A"), time: length);
        var holder = new SceneObject("Holder");
        var label = Label("Time", holder);
        var obj = new SceneObject("Timer");
        obj.SetActive(false);
        var display = obj.AddComponent<TimerDisplay>();
        display.m_text = label;
        display.m_holder = holder;
        display.m_suffix = "s";
        obj.SetActive(true);
        _world.Frames(1);
        Assert.Equal((holderShown, shown), (holder.ActiveSelf, label.Text));

        // Overwriting the label shows that the text is rewritten each frame even if the time has
        // not changed, including under a hidden holder.
        label.Text = "stale";
        _world.Frames(1);
        Assert.Equal(shown, label.Text);

        display.m_suffix = " sec"; // a suffix changed in play shows from the next frame
        _world.Frames(1);
        Assert.Equal(shown[..2] + " sec", label.Text);
    }

    [Fact]
    public void The_timer_read_out_follows_the_count_down()
    {
        Start(Smash("A"), time: 30f);
        var label = Label("Time");
        var display = new SceneObject("Timer").AddComponent<TimerDisplay>();
        display.m_text = label;
        display.m_suffix = "s";
        // The count-down runs only from this call. After 2.5 s of 30 s, 27.5 s remain, shown as 27
        // with the fraction dropped.
        TimeManager.Instance!.StartTimer();
        _world.Seconds(2.5f);
        Assert.Equal("27s", label.Text);
    }
}
