/*
 * Passes pop-up openings and closings to subscribers, forwarding the count exactly as the sender
 * gives it.
 */
using Swivel.Engine;

namespace TRCore.Events
{
    /// <summary>Pop-ups being opened and closed, with the number alive afterwards.</summary>
    public static class UIEvents
    {
        public delegate void BasicEvent();
        public delegate void BasicEvent1ArgInt(int value);

        public static event BasicEvent1ArgInt? PopUpShown;
        public static event BasicEvent1ArgInt? PopUpClosed;

        /// <summary>
        /// Static events outlive the objects subscribed to them, so the reset drops both handler
        /// lists.
        /// </summary>
        static UIEvents() => StaticState.OnReset(() =>
        {
            PopUpShown = null;
            PopUpClosed = null;
        });

        public static void SendPopUpShownEvent(int totalActivePopUps) => PopUpShown?.Invoke(totalActivePopUps);
        public static void SendPopUpClosedEvent(int totalActivePopUps) => PopUpClosed?.Invoke(totalActivePopUps);
    }
}
