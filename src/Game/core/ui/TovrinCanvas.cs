using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.UserInterface;

namespace TRCore.UI;

/// <summary>
/// Keeps a screen's content clear of the device's unsafe edges (notches, rounded corners, system bars): it fits the
/// layout rectangle of its own object, a full-screen child of <see cref="m_canvas"/>, to the safe area at the top and
/// the bottom, and gives the optional background image its sprite. The canvas's own rectangle always covers the whole
/// screen, so the rectangle that moves is the one of the object this component sits on.
/// </summary>
public class TovrinCanvas : Swivel.Engine.Scene.Component
{
    protected Canvas? m_canvas;
    protected UiImage? m_backgroundImage;
    protected string? m_bgSprite;
    protected bool m_useTopSafeArea = true;
    protected bool m_useBottomSafeArea = true;
    [NotContent] protected UiRect? rect;

    protected override void OnFirstFrame()
    {
        if (m_canvas is not null)
            rect = SceneObject.GetComponent<UiRect>();
        if (m_backgroundImage is not null)
        {
            if (!string.IsNullOrEmpty(m_bgSprite))
                m_backgroundImage.Sprite = m_bgSprite;
            else
                m_backgroundImage.SceneObject.SetActive(false);
        }
        FitSafeArea();
    }

    protected override void OnHierarchyChanged() => FitSafeArea();

    /// <summary>
    /// Anchors the rectangle to its whole parent, then, only when the safe area's bottom edge is above the screen's,
    /// moves the lower edge up by the bottom inset and the upper edge down by the top inset, scaled from screen
    /// pixels to the canvas's height.
    /// </summary>
    public void FitSafeArea()
    {
        if (rect is null)
            return;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        var device = Runtime.Current.Device;
        var safe = device.SafeArea;
        float screenHeight = device.ScreenHeight;
        // The full height the rectangle spans without insets: measuring the rectangle itself would shrink the insets
        // at every refit once the first one was applied.
        float height = m_canvas is { IsAlive: true } canvas ? canvas.Rect.Rect.Height : rect.Rect.Height;
        if (safe.Y <= 0f || screenHeight <= 0f)
            return;
        if (m_useBottomSafeArea)
            rect.OffsetMin = new Vector2(0f, safe.Y / screenHeight * height);
        if (m_useTopSafeArea)
            rect.OffsetMax = new Vector2(0f, (safe.Y + safe.Height) / screenHeight * height - height);
    }
}
