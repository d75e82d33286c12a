using Swivel.Engine.Timing;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// Sets the frame-rate target and starts the analytics and social-network back ends, telling the social one of every
/// app activation (launch and each return to the foreground).
/// </summary>
public sealed class Analytics : Component
{
    public const int TARGET_FRAME_RATE = 60;

    private readonly LocalAnalyticsSdk m_analytics = new();
    private readonly LocalSocialSdk m_social = new();

    public LocalAnalyticsSdk AnalyticsSdk => m_analytics;

    public LocalSocialSdk SocialSdk => m_social;

    protected override void OnCreate()
    {
        Clock.TargetFrameRate = TARGET_FRAME_RATE;
        m_social.Init(InitCallback);
    }

    private void InitCallback()
    {
        if (m_social.IsInitialized)
            m_social.ActivateApp();
    }

    protected override void OnFirstFrame() => m_analytics.Start();

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause && m_social.IsInitialized)
            m_social.ActivateApp();
    }
}
