using TRCore.Debugging;

namespace TRGameplay;

/// <summary>
/// The analytics back end of this build: no service is contacted and nothing leaves the machine; each call is
/// written as a line of the logger's analytics system instead.
/// </summary>
public sealed class LocalAnalyticsSdk
{
    public bool Started { get; private set; }

    public void Start()
    {
        Started = true;
        Debugger.Log("analytics: start (local, nothing is sent)", (int)SharedSystems.Systems.ANALYTICS);
    }
}
