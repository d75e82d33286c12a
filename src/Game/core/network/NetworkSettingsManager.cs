using System;
using TRCore.UI;

namespace TRCore.Network;

/// <summary>The connection check: whether the game may be played now. This game plays offline, so the answer is always yes.</summary>
public sealed class NetworkSettingsManager
{
    private NetworkSettings m_settings = new();
    private CoreUI.IDelegate? m_delegate;

    public NetworkSettings Settings => m_settings;

    /// <summary>The supplier of the pop-up templates; the force-connection pop-up would come from it.</summary>
    public CoreUI.IDelegate? Delegate => m_delegate;

    public void Initialise(CoreUI.IDelegate? del)
    {
        m_delegate = del;
        m_settings = new NetworkSettings();
    }

    public bool IsInAirplaneMode() => m_settings.IsAirplaneMode();

    /// <summary>True in every connection state; nothing is shown and <paramref name="closeCallback"/> is not called.</summary>
    public bool CheckCanPlay(Action? closeCallback) => true;
}
