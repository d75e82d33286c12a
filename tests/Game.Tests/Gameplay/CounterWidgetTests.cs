/*
 * Measures how the on-screen counters move from an old value to a new one, tick by tick. Make
 * builds a widget on its own object, a test then changes the bank, a resource or the experience,
 * and Watch steps frames and records the label texts that appear. FRAME and TICK are powers of
 * two, so frame sums carry no rounding error and landing frames can be asserted exactly. A widget
 * takes its starting value when it is made, so the old amount has to be set first.
 */
using Swivel.Engine;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class CounterWidgetTests : IDisposable
{
    // Ticks of 1/32 s over frames of 1/64 s: one tick every second frame, exactly.
    private const float FRAME = 1f / 64f;
    private const float TICK = 1f / 32f;

    /// <summary>
    /// Each tick adds a quarter of the remaining distance, cut to a whole number but at least 1.
    /// From 0 to 100: 25, then 75/4 gives 18 and 43, then 57/4 gives 14 and 57. From 97 on, the
    /// quarter is below 1 and the minimum step carries it to 100.
    /// </summary>
    private const string UP = "25 43 57 67 75 81 85 88 91 93 94 95 96 97 98 99 100";
    private const string DOWN = "75 57 43 33 25 19 15 12 9 7 6 5 4 3 2 1 0";

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A widget on a fresh object, its fields set before its creation step runs.</summary>
    private static T Make<T>(Action<T, TextLabel> configure) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var label = obj.AddComponent<TextLabel>();
        var widget = obj.AddComponent<T>();
        configure(widget, label);
        // Activation is what triggers the creation step of the components added while the object
        // was off, so configure has to be done by now.
        obj.SetActive(true);
        return widget;
    }

    private static CoinWidget Coins(bool realTime = false) => Make<CoinWidget>((w, label) =>
    {
        w.m_currentMoney = label;
        w.m_valueDelay = TICK;
        w.m_useRealTime = realTime;
    });

    /// <summary>Runs frames and notes each new text with the frame it appeared on.</summary>
    private List<(int Frame, string Text)> Watch(TextLabel label, int frames)
    {
        var seen = new List<(int, string)>();
        // Starting from the current text keeps it out of the result; only later changes are
        // listed, and at most one per frame.
        var last = label.Text;
        for (var f = 1; f <= frames; f++)
        {
            _world.Frames(1, FRAME);
            if (label.Text != last)
                seen.Add((f, last = label.Text));
        }
        return seen;
    }

    /// <summary>
    /// A tick takes two frames at full speed, so 17 ticks land on frame 34. At a time scale of 0.25
    /// a scaled tick takes eight frames, and 17 × 8 is 136.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false, 1f, 34, UP)]
    [InlineData(100, 0, false, 1f, 34, DOWN)]
    // Slow motion: the real-time switch keeps full speed, scaled ticks take four times as long.
    [InlineData(0, 100, true, 0.25f, 34, UP)]
    [InlineData(0, 100, false, 0.25f, 136, UP)]
    public void The_money_counter_counts_a_quarter_of_the_way_per_tick_and_lands_on_the_amount_after_17_ticks(
        long from, long to, bool realTime, float timeScale, int landingFrame, string expected)
    {
        // Set before the widget exists, so that it starts at this amount and does not count
        // towards it.
        SimpleBank.Instance!.OverrideMoney(from);
        var coins = Coins(realTime);
        Clock.TimeScale = timeScale;

        SimpleBank.Instance.OverrideMoney(to);
        var seen = Watch(coins.m_currentMoney!, 200);

        Assert.Equal(expected, string.Join(" ", seen.Select(s => s.Text)));
        Assert.Equal(landingFrame, seen[^1].Frame);
    }

    [Fact]
    public void A_new_amount_while_counting_jumps_to_the_previous_one_first_and_a_repeated_amount_changes_nothing()
    {
        var coins = Coins();
        var label = coins.m_currentMoney!;
        SimpleBank.Instance!.OverrideMoney(100);
        _world.Frames(4, FRAME);
        Assert.Equal("43", label.Text);

        // Four frames were two ticks, 25 and 43. The new target first completes the old count at
        // 100 at once, without a tick, and the next tick adds a quarter of the remaining 100,
        // giving 125.
        SimpleBank.Instance.OverrideMoney(200);
        Assert.Equal("100", label.Text);
        _world.Frames(2, FRAME);
        Assert.Equal("125", label.Text);

        // Adding zero leaves the target at 200. Were it handled as a new amount, the label would
        // jump there instead of staying at 125.
        SimpleBank.Instance.AddMoney(0);
        Assert.Equal("125", label.Text);
        Assert.Equal("200", Watch(label, 100)[^1].Text);
    }

    [Fact]
    public void A_counter_hidden_while_counting_resumes_when_shown_again()
    {
        var coins = Coins();
        SimpleBank.Instance!.OverrideMoney(100);
        _world.Frames(4, FRAME);

        coins.SceneObject.SetActive(false);
        // The amount changes while the widget is hidden halfway through its count to 100, so on
        // return it must reach 200 and not the older target.
        SimpleBank.Instance.OverrideMoney(200);
        _world.Frames(10, FRAME);
        coins.SceneObject.SetActive(true);
        _world.Frames(100, FRAME);

        Assert.Equal("200", coins.m_currentMoney!.Text);
    }

    [Fact]
    public void A_resource_counter_shows_prefix_and_suffix_and_follows_only_its_own_resource()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.RegisterResource("gold");
        resources.OverrideValue("gems", 5);
        var widget = Make<ResourcesWidget>((w, label) =>
        {
            w.m_currentValue = label;
            w.m_resource = "gems";
            w.m_resourcePrefix = "x";
            w.m_resourceSuffix = " gems";
            w.m_valueDelay = TICK;
        });
        var label = widget.m_currentValue!;
        Assert.Equal("x5 gems", label.Text);

        resources.Add("gold", 50);
        Assert.Empty(Watch(label, 20));

        resources.Add("gems", 8);
        // The distance is 8, so the first tick adds 2 and the next adds 6/4 cut to 1; from there
        // the minimum step of 1 leads to 13.
        Assert.Equal("x7 x8 x9 x10 x11 x12 x13", string.Join(" ", Watch(label, 40).Select(s => s.Text.Replace(" gems", ""))));
    }

    [Fact]
    public void The_xp_bar_grows_by_at_least_the_step_and_drops_to_a_lower_value_at_the_next_tick()
    {
        var widget = Make<ExperienceWidget>((w, _) =>
        {
            w.m_progressImage = w.SceneObject.AddComponent<UiImage>();
            w.m_valueDelay = TICK;
        });
        widget.SetValue(0.5f, false);
        var fills = new List<float>();

        ExperienceManager.SendXPChangedEvent(0.55f);
        for (var tick = 0; tick < 4; tick++)
        {
            _world.Frames(2, FRAME);
            fills.Add(widget.m_progressImage!.FillAmount);
        }
        ExperienceManager.SendXPChangedEvent(0.3f);
        fills.Add(widget.m_progressImage!.FillAmount);
        _world.Frames(2, FRAME);
        fills.Add(widget.m_progressImage.FillAmount);

        // The bar climbs from 0.5 by 0.02 per tick and stops at 0.55 instead of overshooting to
        // 0.56, so the fourth tick changes nothing. The fifth value is read straight after the 0.3
        // event, before any tick, and is still 0.55; the sixth shows the drop made in one tick.
        // Rounding hides float error.
        Assert.Equal([0.52f, 0.54f, 0.55f, 0.55f, 0.55f, 0.3f], fills.Select(f => MathF.Round(f, 4)));
    }

    [Fact]
    public void The_level_labels_show_this_level_and_the_next_counted_from_one_and_refresh_on_a_level_up()
    {
        _world.WriteContent("Data/Xp", """{ "assetType": "ExpData", "levelData": [ { "nextLevelXP": 100 }, { "nextLevelXP": 250 }, { "nextLevelXP": 500 }, { "nextLevelXP": 800 } ] }""");
        _world.WriteContent("Prefabs/Xp", """{ "name": "XP", "components": [ { "type": "ExperienceManager" }, { "type": "Experience", "m_xpData": "Data/Xp" } ] }""");
        Runtime.Current.Content.LoadTemplate("Prefabs/Xp").Copy();
        var xp = ExperienceManager.Instance!;
        xp.GiveXP(260);
        // 260 is past both 100 and 250, but one call completes only one level, so the empty gift
        // is needed to complete the second. The level index is then 2, shown as 3.
        xp.GiveXP(0);
        TextLabel? next = null;
        var widget = Make<ExperienceWidget>((w, label) =>
        {
            w.m_levelText = label;
            w.m_nextLevelText = next = w.SceneObject.AddComponent<TextLabel>();
            w.m_prefix = "Level";
        });
        Assert.Equal(("Level 3 ", "Level 4 "), (widget.m_levelText!.Text, next!.Text));

        // The total becomes 560, past the third target of 500, so the index moves to 3 and the
        // labels to 4 and 5.
        xp.GiveXP(300);

        Assert.Equal(("Level 4 ", "Level 5 "), (widget.m_levelText.Text, next.Text));
    }
}
