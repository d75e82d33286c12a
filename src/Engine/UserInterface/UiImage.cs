using Swivel.Engine.Content;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A filled rectangle, optionally showing a sprite (an image file under Content named by resource path) and rounded
/// corners, of which only <see cref="FillAmount"/> is shown, growing from one edge (progress bars).
/// </summary>
public sealed class UiImage : UiGraphic, IContentValidation
{
    private float _fillAmount = 1f;

    /// <summary>Resource path of the sprite, e.g. "Sprites/Star"; null or empty draws the plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>The shown part, 0 to 1; values outside read clamped.</summary>
    public float FillAmount
    {
        get => float.IsNaN(_fillAmount) ? 0f : Math.Clamp(_fillAmount, 0f, 1f);
        set => _fillAmount = value;
    }

    public FillDirection FillDirection { get; set; } = FillDirection.FromLeft;

    /// <summary>Corner radius in canvas units; 0 for square corners. Drawing caps it at half the shorter side.</summary>
    public float CornerRadius { get; set; }

    public bool HasSprite => !string.IsNullOrEmpty(Sprite);

    public string? ValidateContent()
    {
        if (_fillAmount is not (>= 0f and <= 1f))
            return $"UiImage: FillAmount must lie between 0 and 1, not {_fillAmount}";
        if (!(CornerRadius >= 0f) || !float.IsFinite(CornerRadius))
            return $"UiImage: CornerRadius must be 0 or more, not {CornerRadius}";
        return HasSprite ? ContentFileCheck.Problem("UiImage", nameof(Sprite), Sprite!) : null;
    }
}
