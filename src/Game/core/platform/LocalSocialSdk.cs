using System;
using TRCore.Debugging;

namespace TRGameplay;

/// <summary>
/// The social-network back end of this build: no service is contacted and nothing leaves the machine; it reports
/// itself initialised at once, and each call is written as a line of the logger's social system.
/// </summary>
public sealed class LocalSocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Number of app activations reported.</summary>
    public int Activations { get; private set; }

    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        Debugger.Log("social: init (local, nothing is sent)", (int)SharedSystems.Systems.SOCIAL_HELPER);
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        Debugger.Log("social: app activation (local, nothing is sent)", (int)SharedSystems.Systems.SOCIAL_HELPER);
    }
}
