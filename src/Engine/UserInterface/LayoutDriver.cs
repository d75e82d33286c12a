using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A component that sets layout rectangles during the layout pass: its own object's rectangle before that is computed
/// (fitting it to the safe area), or its children's after (stacking them). It adds a layout rectangle to its object if
/// there is none.
/// </summary>
public abstract class LayoutDriver : Component
{
    private UiRect? _rect;

    private protected LayoutDriver()
    {
    }

    /// <summary>The layout rectangle this driver works on.</summary>
    public UiRect Rect => _rect ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not come to life yet");

    /// <summary>Sets <paramref name="self"/>'s settings; <paramref name="parent"/> is up to date (its cached results may be read).</summary>
    internal virtual void DriveSelf(UiRect self, UiRect? parent)
    {
    }

    /// <summary>Sets the children's settings; <paramref name="self"/> is up to date.</summary>
    internal virtual void DriveChildren(UiRect self)
    {
    }

    protected sealed override void OnCreate()
    {
        _rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        _rect.AddDriver(this);
    }

    protected sealed override void OnDestroyed() => _rect?.RemoveDriver(this);
}
