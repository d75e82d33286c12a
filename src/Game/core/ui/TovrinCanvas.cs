using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.UserInterface;

namespace TRCore.UI;

/// <summary>
/// Keeps a canvas's content clear of the device's unsafe edges (notches, rounded corners, system bars): it fits the
/// layout rectangle of <see cref="m_canvas"/> to the safe area at the top and the bottom, so everything on the canvas
/// lays out inside it, and gives the optional background image its sprite. It may sit on the canvas itself.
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
        if (m_canvas is { IsAlive: true })
            rect = m_canvas.Rect;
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
    /// pixels to the rectangle's height.
    /// </summary>
    public void FitSafeArea()
    {
        if (rect is null || !rect.IsAlive)
            return;
        // Re-anchored from elsewhere it starts from no offsets; already anchored, it keeps the last fit's.
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.One)
            rect.FillParent();
        var device = Runtime.Current.Device;
        var safe = device.SafeArea;
        float screenHeight = device.ScreenHeight;
        if (safe.Y <= 0f || screenHeight <= 0f)
            return;
        // The rectangle's current height with the insets of an earlier fit taken back out, so a refit gives the same
        // insets instead of shrinking them each time.
        float height = rect.Rect.Height - (rect.OffsetMax.Y - rect.OffsetMin.Y);
        if (m_useBottomSafeArea)
            rect.OffsetMin = new Vector2(0f, safe.Y / screenHeight * height);
        if (m_useTopSafeArea)
            rect.OffsetMax = new Vector2(0f, (safe.Y + safe.Height) / screenHeight * height - height);
    }
}
