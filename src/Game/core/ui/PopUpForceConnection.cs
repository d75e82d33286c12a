using Swivel.Engine.Content;
using Swivel.Engine.Timing;

namespace TRCore.UI;

/// <summary>Asks the player to go online and closes itself once the device is; the back button does not close it.</summary>
public class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1f;

    [NotContent] protected float m_timer = CHECK_TIME;

    // The connection is polled once a second, not every frame.
    protected override void OnEveryFrame()
    {
        m_timer -= Clock.Delta;
        if (m_timer > 0f)
            return;
        if (Umbrella.Instance.Core is { } core && !core.IsAirplaneMode())
            Close();
        m_timer = CHECK_TIME;
    }

    public override bool AllowHardBackButtonPress() => false;
}
