using Swivel.Engine.UserInterface;

namespace TRCore.UI;

/// <summary>The information pop-up: a title, a body text and a close control.</summary>
public class PopUpInfo : PopUpBase
{
    protected TextLabel? m_bodyText;

    /// <summary>Replaces the body text when <paramref name="bodyTextOverride"/> is not empty.</summary>
    public void Init(string? bodyTextOverride)
    {
        if (!string.IsNullOrEmpty(bodyTextOverride) && m_bodyText is not null)
            m_bodyText.Text = bodyTextOverride;
    }

    public string BodyText => m_bodyText?.Text ?? "";
}
