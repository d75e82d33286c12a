using System;
using Swivel.Engine;
using TRCore.Utils;

namespace TRCore.Platform;

/// <summary>
/// Relays the operating system's application messages to the framework. The desktop sends none but the memory
/// warning has its event, so code written against it runs unchanged; nothing on this platform raises it.
/// </summary>
public sealed class AppDelegateLoudspeaker : BaseBehaviour
{
    public const string OBJECT_NAME = "AppDelegateLoudspeaker";

    public static event Action? ReceivedMemoryWarning;

    static AppDelegateLoudspeaker() => StaticState.OnReset(() => ReceivedMemoryWarning = null);

    /// <summary>True once start-up has said that its handlers are in place.</summary>
    public bool ReadyForMessages { get; private set; }

    public void SetReadyForMessages() => ReadyForMessages = true;

    public static void SendReceivedMemoryWarningEvent() => ReceivedMemoryWarning?.Invoke();
}
