using System.Numerics;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// Fits its object's layout rectangle to the device's safe area (the screen without notches and rounded corners),
/// by anchors inside its parent; each edge can be left at the parent's edge instead. It is checked at every layout
/// pass, so a rotated or resized screen refits. Put it on a child of the canvas, not on the canvas's own object.
/// </summary>
public sealed class SafeAreaFitter : LayoutDriver
{
    public bool ApplyLeft { get; set; } = true;

    public bool ApplyRight { get; set; } = true;

    public bool ApplyBottom { get; set; } = true;

    public bool ApplyTop { get; set; } = true;

    internal override void DriveSelf(UiRect self, UiRect? parent)
    {
        var device = Runtime.CurrentOrNull?.Device;
        if (device is null)
            return;
        var safe = device.SafeArea;
        var area = parent?.CachedScreenRect ?? new UiBox(0f, 0f, device.ScreenWidth, device.ScreenHeight);
        if (area.Width <= 0f || area.Height <= 0f)
            return;
        var min = new Vector2(
            ApplyLeft ? Fraction(safe.X, area.X, area.Width) : 0f,
            ApplyBottom ? Fraction(safe.Y, area.Y, area.Height) : 0f);
        var max = new Vector2(
            ApplyRight ? Fraction(safe.X + safe.Width, area.X, area.Width) : 1f,
            ApplyTop ? Fraction(safe.Y + safe.Height, area.Y, area.Height) : 1f);
        self.SetAnchors(min, Vector2.Max(min, max));
        self.SizeDelta = Vector2.Zero;
        self.AnchoredPosition = Vector2.Zero;

        static float Fraction(float edge, float start, float length) => Math.Clamp((edge - start) / length, 0f, 1f);
    }
}
