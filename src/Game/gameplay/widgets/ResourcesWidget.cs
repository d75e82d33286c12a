using System;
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
public class ResourcesWidget : CountingWidget
{
    public TextLabel? m_currentValue;
    /// <summary>Id of the resource shown.</summary>
    public string m_resource = "";
    public string? m_resourceSuffix;
    public string? m_resourcePrefix;
    /// <summary>Not consulted.</summary>
    public bool m_enabled;

    protected override void OnCreate()
    {
        ResourcesManager.ResourceValueChanged += HandleResourceChanged;
        Init();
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

    protected override void Show(long amount)
    {
        if (m_currentValue is not null)
            m_currentValue.Text = CounterText.Format(m_resourcePrefix, amount, m_resourceSuffix);
    }
}
