using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A UI group: its <see cref="Alpha"/> multiplies the opacity of every graphic on its object and below it (animation
/// clips fade panels through it); it can also make the controls below it ignore the pointer, or let the pointer pass through.
/// </summary>
public sealed class UiGroup : Component, IAlphaTarget, IContentValidation
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1; values outside (an overshooting ease) read clamped.</summary>
    public float Alpha
    {
        get => float.IsNaN(_alpha) ? 0f : Math.Clamp(_alpha, 0f, 1f);
        set => _alpha = value;
    }

    /// <summary>False makes every control below ignore presses (they still catch the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the whole subtree to whatever lies behind it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of the alphas of the switched-on groups on <paramref name="obj"/> and above it, up to its canvas.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiGroup>() is { IsActiveAndEnabled: true } group)
                alpha *= group.Alpha;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return alpha;
    }

    /// <summary>False when a switched-on group on <paramref name="obj"/> or above it, up to its canvas, is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiGroup>() is { IsActiveAndEnabled: true, Interactable: false })
                return false;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return true;
    }

    public string? ValidateContent() =>
        _alpha is >= 0f and <= 1f ? null : $"UiGroup: Alpha must lie between 0 and 1, not {_alpha}";
}
