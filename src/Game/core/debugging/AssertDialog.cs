using System;
using Swivel.Engine;
using Swivel.Engine.Gui;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace TRCore.Debugging;

/// <summary>
/// The modal dialog of <see cref="AssertManager"/>: a box titled "ASSERT" with the error text and
/// two buttons, drawn in the GUI pass. Showing it sets the time scale to 0; either button puts the
/// time scale back, then "IGNORE" suppresses this error for the session and "CLOSE" dismisses it.
/// </summary>
public sealed class AssertDialog : Component
{
    public const string TITLE = "ASSERT";
    public const string IGNORE_TEXT = "IGNORE";
    public const string CLOSE_TEXT = "CLOSE";

    private static readonly Rgba s_grey = new(0.5f, 0.5f, 0.5f);

    private AssertManager.ErrorContainer m_errorContainer;
    private float m_previousTimeScale = 1f;
    private Action? m_closedCallback;
    private Action<string>? m_ignoreCallback;

    private static GuiStyle? s_myBoxStyle;
    private static GuiStyle? s_myLabelStyle;
    private static GuiStyle? s_myButtonStyle;

    static AssertDialog() => StaticState.OnReset(() =>
    {
        s_myBoxStyle = null;
        s_myLabelStyle = null;
        s_myButtonStyle = null;
    });

    /// <summary>The error text on show.</summary>
    public string ErrorText => m_errorContainer.message ?? "";

    /// <summary>Shows <paramref name="error"/> and freezes the game until a button is pressed.</summary>
    public void Show(AssertManager.ErrorContainer error, Action closedCallback, Action<string> ignoreCallback)
    {
        m_errorContainer = error;
        m_closedCallback = closedCallback;
        m_ignoreCallback = ignoreCallback;
        m_previousTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
    }

    protected override void OnGui()
    {
        var gui = ImmediateGui.Current;
        if (gui is null)
            return;
        s_myBoxStyle ??= new GuiStyle { FontSize = 70, Background = s_grey, Content = Rgba.White };
        s_myLabelStyle ??= new GuiStyle { FontSize = 40, Background = s_grey, Content = Rgba.White };
        s_myButtonStyle ??= new GuiStyle { FontSize = 60, Background = s_grey, Content = Rgba.White };

        float w = gui.Width;
        float h = gui.Height;
        gui.Box(GuiRect.Centred(0.5f * w, 0.5f * h, 0.9f * w, 0.85f * h), TITLE, s_myBoxStyle);
        gui.Label(GuiRect.Centred(0.5f * w, 0.5f * h, 0.9f * 0.8f * w, 0.85f * 0.8f * h), ErrorText, s_myLabelStyle);

        // Both buttons sit along the inside bottom edge of the box, side by side from its left edge.
        float buttonWidth = 0.45f * w;
        float buttonHeight = 0.085f * h;
        float top = 0.5f * h + 0.425f * h - buttonHeight;
        bool ignore = gui.Button(new GuiRect(0.5f * w - buttonWidth, top, buttonWidth, buttonHeight), IGNORE_TEXT, s_myButtonStyle);
        bool close = gui.Button(new GuiRect(0.5f * w, top, buttonWidth, buttonHeight), CLOSE_TEXT, s_myButtonStyle);
        if (ignore)
        {
            Clock.TimeScale = m_previousTimeScale;
            m_ignoreCallback?.Invoke(m_errorContainer.encrypt);
        }
        else if (close)
        {
            Clock.TimeScale = m_previousTimeScale;
            m_closedCallback?.Invoke();
        }
    }
}
