using System;
using System.Collections.Generic;
using System.Globalization;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>
/// A HUD stopwatch and countdown in scaled game time: writes the time to a label, calls back when a countdown runs
/// out, and fires editor-wired actions as a countdown passes given whole seconds (at most one per change of the
/// whole second, the highest time first).
/// </summary>
public class TimerWidget : Component
{
    public enum Format
    {
        /// <summary>Minutes and seconds, two digits each at least: 125.7 s reads 02:05.</summary>
        MINUTES_SECONDS = 0,
        /// <summary>Whole seconds: 9.99 s reads 9.</summary>
        SECONDS = 1,
        /// <summary>Whole seconds plus one: 9.99 s reads 10, 0 reads 1.</summary>
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An action fired on the first frame whose whole second is at or below <see cref="time"/>.</summary>
    public class TimeAction
    {
        public int time;
        public CallbackList action = new();
    }

    public TextLabel? m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    /// <summary>Actions still to fire, highest time first once created.</summary>
    public List<TimeAction> m_timeActions = new();
    [NotContent] public float m_timer;
    [NotContent] public bool m_running;
    [NotContent] public bool m_countDown;
    [NotContent] public float m_time;
    [NotContent] public int m_lastSecond = -1;
    [NotContent] public Action? m_countDownFinishedCallback;

    private static int s_actionTime;

    // The text last written and what it showed, so a label is rewritten only when its whole second changes.
    private string? m_shownText;
    private (Format Format, int Minutes, int Second) m_shown;

    static TimerWidget() => StaticState.OnReset(() => s_actionTime = 0);

    /// <summary>The whole second at which the most recent action of any timer fired.</summary>
    public static int ActionTime => s_actionTime;

    protected override void OnCreate() => m_timeActions.Sort(static (a, b) => b.time.CompareTo(a.time));

    public void SetDisplay(TextLabel? display)
    {
        m_display = display;
        m_shownText = null;
    }

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    /// <summary>Counts up from 0.</summary>
    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    /// <summary>Counts down from <paramref name="seconds"/>; <paramref name="callback"/> runs when it reaches 0.</summary>
    public void StartCountDown(float seconds, Action? callback = null)
    {
        m_time = seconds;
        m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void PauseTimer() => m_running = false;

    public void ResumeTimer() => m_running = true;

    /// <summary>Back to the countdown's start, or to 0 when counting up; running or not stays as it is.</summary>
    public void Reset() => m_timer = m_countDown ? m_time : 0f;

    /// <summary>Adds time in either direction (a countdown gains time).</summary>
    public void AddTime(float seconds) => m_timer += seconds;

    protected override void OnEveryFrame()
    {
        if (!m_running)
            return;
        if (m_countDown)
        {
            m_timer -= Clock.Delta;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Clock.Delta;
        }
        var s = (int)MathF.Floor(m_timer);
        if (m_display is not null)
            WriteTime(m_display, s);
        if (m_timeActions.Count > 0 && s != m_lastSecond)
        {
            if (s <= m_timeActions[0].time)
            {
                s_actionTime = s;
                var fired = m_timeActions[0];
                m_timeActions.RemoveAt(0);
                fired.action.Invoke();
            }
            m_lastSecond = s;
        }
    }

    private void WriteTime(TextLabel label, int s)
    {
        var minutes = m_displayFormat == Format.MINUTES_SECONDS ? (int)MathF.Floor(m_timer / 60f) : 0;
        var shown = (m_displayFormat, minutes, s);
        if (shown == m_shown && m_shownText is not null && ReferenceEquals(label.Text, m_shownText))
            return;
        var text = m_displayFormat switch
        {
            Format.MINUTES_SECONDS => minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture),
            Format.SECONDS => s.ToString(CultureInfo.InvariantCulture),
            _ => (s + 1).ToString(CultureInfo.InvariantCulture),
        };
        label.Text = text;
        m_shownText = text;
        m_shown = shown;
    }
}
