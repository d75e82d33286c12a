/*
 * Relays application-wide moments from the code that detects them to the code that reacts.
 * Handlers subscribe to an event, and the matching Send method runs them synchronously in
 * subscription order, or does nothing when there are none. Each Send raises one stage only, so
 * running high priority before low depends on the caller's order of calls.
 */
using System;
using Swivel.Engine;

namespace TRCore.Events
{
    /// <summary>Application-wide moments that are not gameplay: the back button, and pause and quit in a high- and a low-priority stage.</summary>
    public static class CoreEvents
    {
        public static event Action? SystemBackPressed;
        public static event Action<bool>? highPriorityOnApplicationPause;
        public static event Action<bool>? lowPriorityOnApplicationPause;
        public static event Action? highPriorityOnApplicationQuit;
        public static event Action? lowPriorityOnApplicationQuit;

        /// <summary>
        /// Runs on first use of the class, before a handler can be added; without the reset, these
        /// static events would keep old subscribers alive and still call them.
        /// </summary>
        static CoreEvents() => StaticState.OnReset(() =>
        {
            SystemBackPressed = null;
            highPriorityOnApplicationPause = null;
            lowPriorityOnApplicationPause = null;
            highPriorityOnApplicationQuit = null;
            lowPriorityOnApplicationQuit = null;
        });

        public static void SendSystemBackPressedEvent() => SystemBackPressed?.Invoke();
        public static void SendHighPriorityOnApplicationPauseEvent(bool pause) => highPriorityOnApplicationPause?.Invoke(pause);
        public static void SendLowPriorityOnApplicationPauseEvent(bool pause) => lowPriorityOnApplicationPause?.Invoke(pause);
        public static void SendHighPriorityOnApplicationQuitEvent() => highPriorityOnApplicationQuit?.Invoke();
        public static void SendLowPriorityOnApplicationQuitEvent() => lowPriorityOnApplicationQuit?.Invoke();
    }
}
