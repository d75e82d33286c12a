using System;
using Swivel.Engine.Content;
using Swivel.Engine.UserInterface;

namespace TRCore.UI;

/// <summary>Opens the information pop-up from the templates its delegate supplies.</summary>
public sealed class CoreUI
{
    /// <summary>Supplies the pop-up templates and the canvas pop-ups are shown on.</summary>
    public interface IDelegate
    {
        Template? GetInfoPopUp();

        Template? GetForceConnectionPopUp();

        Canvas? GetCanvas();
    }

    private IDelegate? m_delegate;

    public void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>Shows the information pop-up; a non-empty <paramref name="overrideBodyText"/> replaces the template's body text.</summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
    {
        if (m_delegate?.GetInfoPopUp() is not { } template)
            return;
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(template, closedCallback);
        if (popUp is not null && !string.IsNullOrEmpty(overrideBodyText))
            popUp.Init(overrideBodyText);
    }

    /// <summary>The pop-up canvas, or null without a delegate.</summary>
    public Canvas? GetCanvas() => m_delegate?.GetCanvas();
}
