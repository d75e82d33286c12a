using Swivel.Engine.Scene;

/// <summary>
/// Listens for the collider overlay's key (F3) every frame, so the overlay can be switched on before any level with
/// visualisers is in the world. Visualisers listen too; the overlay flips once per key press either way.
/// </summary>
public class ColliderOverlayToggle : Component
{
    protected override void OnEveryFrame() => ColliderVisualiser.PollToggleKey();
}
