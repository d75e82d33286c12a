using Swivel.Engine.Scene;
using TRCore.Utils;

namespace TRCore.UI;

/// <summary>A busy indicator shown while at least one request is pending; it counts requests and never goes below none.</summary>
public class LoadingSpinnerWidget : BaseBehaviour
{
    protected SceneObject[] m_turnOnObjects = [];
    protected int m_numPendingRequests;

    public int PendingRequests => m_numPendingRequests;

    protected override void OnCreate() => ActivateSpinner(false);

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests > 0)
            return;
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    /// <summary>Switches the extra objects, in order, and then the spinner's own object.</summary>
    public void ActivateSpinner(bool activate)
    {
        ActivateTurnOnObjects(activate);
        SceneObject.SetActive(activate);
    }

    public void ActivateTurnOnObjects(bool activate)
    {
        foreach (var obj in m_turnOnObjects)
            obj?.SetActive(activate);
    }
}
