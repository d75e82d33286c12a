namespace TRCore.Platform;

/// <summary>Local notifications. The desktop has no notification centre the game uses, so every operation does nothing.</summary>
public sealed class LocalPushNotification
{
    /// <summary>The identifier answered for a notification that was not scheduled.</summary>
    public const int NO_NOTIFICATION = -1;

    /// <summary>Would schedule a notification in <paramref name="inMilisecons"/>; answers <see cref="NO_NOTIFICATION"/>.</summary>
    public int SendNotification(long inMilisecons, string title, string messageBody, string cancelKey) => NO_NOTIFICATION;

    public void CancelNotification(string cancelKey)
    {
    }

    public void DoOnApplicationPause(bool pause)
    {
    }
}
