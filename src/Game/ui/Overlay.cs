using TRCore.Utils;

namespace UI
{
    /// <summary>
    /// A panel over the screens (pause, settings, the quit prompt) on the overlay canvas. Unlike a pushed screen it
    /// leaves the screen below it switched on, so a round's screen keeps its state while the overlay is up. The back
    /// button closes the top overlay unless it says otherwise.
    /// </summary>
    public class Overlay : BaseBehaviour
    {
        /// <summary>The back button (Escape, Backspace, the gamepad's B) while this overlay is on top.</summary>
        public virtual void OnBack() => Close();

        /// <summary>Takes this overlay off the stack; the one below it shows again.</summary>
        public void Close() => OverlayManager.Instance?.Close(this);

        /// <summary>Called when the overlay leaves the stack, before it is destroyed.</summary>
        public virtual void OnClosed()
        {
        }
    }
}
