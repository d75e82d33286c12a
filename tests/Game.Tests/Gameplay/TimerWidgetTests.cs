/*
 * Checks the timer widget's countdown, its timed actions and its minute display by advancing the
 * world in fixed frames and reading the label. Make assembles the widget, its label and its
 * actions on an inactive object and then activates it; each test starts the timer itself.
 */
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using Format = TRGameplay.TimerWidget.Format;

namespace Swivel.Game.Tests.Gameplay;

public sealed class TimerWidgetTests : IDisposable
{
    /// <summary>
    /// A power of two, so sums of frames are exact: 640 frames are 10 s with no remainder.
    /// </summary>
    private const float FRAME = 1f / 64f;

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static TimerWidget Make(Format format, params int[] actionTimes) => Make(format, actionTimes, null);

    private static TimerWidget Make(Format format, int[] actionTimes, Action<int>? fired)
    {
        var obj = new SceneObject("timer");
        obj.SetActive(false);
        var widget = obj.AddComponent<TimerWidget>();
        widget.m_display = obj.AddComponent<TextLabel>();
        widget.m_displayFormat = format;
        foreach (var t in actionTimes)
        {
            var action = new TimerWidget.TimeAction { time = t };
            // Each action captures its own t, so the callback can tell which entry fired; without
            // a callback it does nothing.
            action.action.Add(() => fired?.Invoke(t));
            widget.m_timeActions.Add(action);
        }
        obj.SetActive(true);
        return widget;
    }

    /// <summary>
    /// After one frame 9.98 s remain, shown as 9, or 10 with the added one. Frame 639 leaves 1/64 s
    /// and still counts as running; frame 640 reaches exactly zero, where SECONDS_PLUS_1 keeps
    /// showing "1".
    /// </summary>
    [Theory]
    [InlineData(Format.SECONDS_PLUS_1, "10", "1", "1")]
    [InlineData(Format.SECONDS, "9", "0", "0")]
    public void A_countdown_shows_its_first_and_last_seconds_and_calls_back_once_when_it_reaches_zero(Format format, string first, string lastRunning, string atZero)
    {
        var timer = Make(format);
        var finished = 0;
        timer.StartCountDown(10f, () => finished++);

        _world.Frames(1, FRAME);
        Assert.Equal(first, timer.m_display!.Text);
        _world.Frames(638, FRAME);
        Assert.Equal(lastRunning, timer.m_display.Text);
        Assert.True(timer.IsRunning());
        _world.Frames(1, FRAME);
        Assert.Equal((atZero, false, 0f, 1), (timer.m_display.Text, timer.IsRunning(), timer.GetTime(), finished));

        _world.Frames(64, FRAME);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The list is given out of order and with a duplicate, so the result shows both the sorting
    /// and the limit of one action per second change. Entries leave m_timeActions once fired.
    /// </summary>
    [Fact]
    public void Time_actions_fire_once_each_highest_first_one_per_change_of_the_whole_second()
    {
        var fired = new List<string>();
        var timer = Make(Format.SECONDS, [3, 5, 3], t => fired.Add($"{t} at {TimerWidget.ActionTime}"));
        timer.StartCountDown(10f);

        _world.Frames(64 * 12, FRAME);

        // The second action at 3 waits for the next change of the whole second.
        Assert.Equal(["5 at 5", "3 at 3", "3 at 2"], fired);
        Assert.Empty(timer.m_timeActions);
    }

    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(125.7f, "02:05")]
    [InlineData(6000f, "100:00")]
    public void Minutes_and_seconds_read_two_digits_each_at_least(float seconds, string expected)
    {
        var timer = Make(Format.MINUTES_SECONDS);
        timer.StartTimer();
        // The frame that follows adds FRAME back, so the display is drawn at exactly the wanted
        // time. Parts of a second are cut off: 125.7 is 2 minutes and 5.7 seconds, read as
        // "02:05".
        timer.AddTime(seconds - FRAME);

        _world.Frames(1, FRAME);

        Assert.Equal(expected, timer.m_display!.Text);
    }
}
