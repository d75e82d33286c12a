using TRCore.UI;
using TRCore.Utils;

namespace UI
{
    /// <summary>
    /// The base of every full-screen page: the component on the root of a screen template. The screen manager creates
    /// it under the root canvas, switches it off while another screen covers it, and destroys it when it leaves the stack.
    /// </summary>
    public class Screen : BaseBehaviour
    {
        protected ScreenID m_screenID;
        // The screen's animator, set in the template; the stack itself never plays it.
        protected UIAnimator? m_uiAnimator;

        public ScreenID GetScreenID() => m_screenID;

        /// <summary>Meant for the screen's back control: leaves this screen for the one below it.</summary>
        public virtual void OnBackPressed() => ScreenManager.Instance?.PopScreen();

        /// <summary>Meant for the screen's dimmed backdrop: leaves this screen for the one below it.</summary>
        public virtual void OnBlackClicked() => ScreenManager.Instance?.PopScreen();
    }
}
