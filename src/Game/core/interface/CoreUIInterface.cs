using Swivel.Engine.Content;
using Swivel.Engine.UserInterface;
using TRCore.UI;
using TRCore.Utils;

namespace TRCore.Interface;

/// <summary>The scene's pop-up templates and the canvas they are shown on, handed to the pop-up services.</summary>
public class CoreUIInterface : BaseBehaviour, CoreUI.IDelegate
{
    protected Template? m_infoPopUp;
    protected Template? m_forceConnectionPopUp;
    protected Canvas? m_canvas;

    public Template? GetInfoPopUp() => m_infoPopUp;

    public Template? GetForceConnectionPopUp() => m_forceConnectionPopUp;

    public Canvas? GetCanvas() => m_canvas;
}
