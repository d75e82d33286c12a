using Swivel.Engine.Routines;

namespace TRGameplay;

/// <summary>
/// The pause a widget's routine yields between ticks, in scaled or real seconds, made once and reused while the
/// length and the clock stay the same, so a counter that ticks for the whole session makes no garbage per tick.
/// </summary>
internal sealed class TickWait
{
    private Wait? m_wait;
    private float m_seconds;
    private bool m_realTime;

    public Wait For(float seconds, bool realTime)
    {
        if (m_wait is null || m_seconds != seconds || m_realTime != realTime)
        {
            m_wait = realTime ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
            m_seconds = seconds;
            m_realTime = realTime;
        }
        return m_wait;
    }
}
