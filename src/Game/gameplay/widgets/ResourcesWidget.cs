using System;
using System.Collections;
using Swivel.Engine.Content;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace TRGameplay;

/// <summary>
/// Shows one named resource of the resources manager as text and counts towards each new amount of that resource,
/// as the money counter does; changes of other resources are ignored. The resource must be registered before the
/// widget is created.
/// </summary>
/// <remarks>
/// Ticks wait scaled time unless <see cref="m_useRealTime"/> is on. The count resumes when the widget is shown
/// again after being hidden.
/// </remarks>
public class ResourcesWidget : Component, IContentValidation
{
    public TextLabel? m_currentValue;
    /// <summary>Id of the resource shown.</summary>
    public string m_resource = "";
    public string? m_resourceSuffix;
    public string? m_resourcePrefix;
    /// <summary>Divisor of the remaining distance per tick.</summary>
    public int m_valueInterpSpeed = 4;
    /// <summary>Seconds between ticks.</summary>
    public float m_valueDelay = 0.03f;
    /// <summary>Not consulted.</summary>
    public ulong m_moneyToAdd;
    /// <summary>Not consulted.</summary>
    public bool m_enabled;
    /// <summary>Tick in real seconds instead of scaled ones.</summary>
    public bool m_useRealTime;
    [NotContent] public long m_value;
    [NotContent] public long m_followValue;

    private readonly TickWait m_tick = new();
    private RoutineHandle? m_counting;

    protected override void OnCreate()
    {
        ResourcesManager.ResourceValueChanged += HandleResourceChanged;
        Init();
    }

    protected override void OnSwitchedOn()
    {
        if (m_counting is null || m_counting.IsDone)
            m_counting = StartRoutine(Count());
    }

    protected override void OnDestroyed() => ResourcesManager.ResourceValueChanged -= HandleResourceChanged;

    /// <summary>Shows the resource's current amount at once.</summary>
    public void Init()
    {
        m_value = ResourcesManager.Instance?.GetResource(m_resource) ?? 0;
        SetValue(m_value, false);
    }

    public void HandleResourceChanged(string resource, long newAmmount)
    {
        if (string.Equals(resource, m_resource, StringComparison.Ordinal))
            SetValue(newAmmount, true);
    }

    /// <summary>Sets the amount to count to; see <see cref="CoinWidget.SetValue"/>.</summary>
    public void SetValue(long newValue, bool animate = true)
    {
        long shown;
        if (animate)
        {
            if (newValue != m_value)
                m_followValue = m_value;
            shown = m_followValue;
        }
        else
        {
            m_followValue = newValue;
            shown = newValue;
        }
        m_value = newValue;
        Show(shown);
    }

    public string? ValidateContent() => m_valueInterpSpeed >= 1 ? null : $"ResourcesWidget: m_valueInterpSpeed must be 1 or more, not {m_valueInterpSpeed}";

    private IEnumerator Count()
    {
        while (true)
        {
            if (m_value != m_followValue)
            {
                m_followValue = CounterText.Step(m_followValue, m_value, m_valueInterpSpeed);
                Show(m_followValue);
            }
            yield return m_tick.For(m_valueDelay, m_useRealTime);
        }
    }

    private void Show(long amount)
    {
        if (m_currentValue is not null)
            m_currentValue.Text = CounterText.Format(m_resourcePrefix, amount, m_resourceSuffix);
    }
}
