using System.Numerics;
using System.Runtime.CompilerServices;
using Swivel.Engine.Content;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// Stacks the layout rectangles of its switched-on children from the top down, in child order, inside its padding
/// and with <see cref="Spacing"/> between them. Each child keeps its height; its width spans the padded width
/// (<see cref="StretchWidth"/>) or stays as it is, placed by <see cref="ChildAlignment"/>. The stack is laid out again
/// when children are added, removed, reordered, switched on or off, or change their settings.
/// </summary>
public sealed class VerticalLayout : LayoutDriver, IContentValidation
{
    private float _spacing;
    private float _paddingLeft;
    private float _paddingRight;
    private float _paddingTop;
    private float _paddingBottom;
    private HorizontalPlacement _childAlignment = HorizontalPlacement.Centre;
    private bool _stretchWidth = true;
    private bool _dirty = true;
    private int _signature;

    /// <summary>Gap between two children, in canvas units.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    public float PaddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }

    public float PaddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }

    public float PaddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }

    /// <summary>Kept free below the last child (it does not move the stack, which starts at the top).</summary>
    public float PaddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }

    /// <summary>Where children that keep their own width sit across the padded width.</summary>
    public HorizontalPlacement ChildAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value)
                return;
            _childAlignment = value;
            _dirty = true;
        }
    }

    /// <summary>True: every child spans the padded width; false: children keep their width.</summary>
    public bool StretchWidth
    {
        get => _stretchWidth;
        set
        {
            if (_stretchWidth == value)
                return;
            _stretchWidth = value;
            _dirty = true;
        }
    }

    /// <summary>Height the stacked children take, padding included, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    public string? ValidateContent()
    {
        foreach (var (name, value) in new[] { (nameof(Spacing), _spacing), (nameof(PaddingLeft), _paddingLeft), (nameof(PaddingRight), _paddingRight), (nameof(PaddingTop), _paddingTop), (nameof(PaddingBottom), _paddingBottom) })
            if (!float.IsFinite(value))
                return $"VerticalLayout: {name} must be a finite number, not {value}";
        return null;
    }

    protected override void OnHierarchyChanged() => _dirty = true;

    internal override void DriveChildren(UiRect self)
    {
        var signature = Signature(self);
        if (!_dirty && signature == _signature)
            return;
        _dirty = false;

        var anchorX = _childAlignment switch { HorizontalPlacement.Left => 0f, HorizontalPlacement.Right => 1f, _ => 0.5f };
        var x = _childAlignment switch
        {
            HorizontalPlacement.Left => _paddingLeft,
            HorizontalPlacement.Right => -_paddingRight,
            _ => (_paddingLeft - _paddingRight) * 0.5f,
        };
        var top = _paddingTop;
        var placed = 0;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var rect = child.GetComponent<UiRect>();
            if (rect is null)
                continue;
            // The child's size as it stands, before it is moved.
            rect.Update(self);
            var size = rect.CachedRect.Size;
            if (placed++ > 0)
                top += _spacing;
            if (_stretchWidth)
            {
                rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
                rect.Pivot = new Vector2(0f, 1f);
                rect.SizeDelta = new Vector2(-(_paddingLeft + _paddingRight), size.Y);
                rect.AnchoredPosition = new Vector2(_paddingLeft, -top);
            }
            else
            {
                rect.SetAnchors(new Vector2(anchorX, 1f), new Vector2(anchorX, 1f));
                rect.Pivot = new Vector2(anchorX, 1f);
                rect.SizeDelta = size;
                rect.AnchoredPosition = new Vector2(x, -top);
            }
            top += size.Y;
        }
        ContentHeight = top + _paddingBottom;
        _signature = Signature(self);
    }

    /// <summary>A digest of everything the stack depends on; equal digests mean the last layout still holds.</summary>
    private int Signature(UiRect self)
    {
        var hash = new HashCode();
        var box = self.CachedRect;
        hash.Add(box.Width);
        hash.Add(box.Height);
        var children = SceneObject.ChildList;
        hash.Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            hash.Add(RuntimeHelpers.GetHashCode(child));
            hash.Add(child.ActiveSelf && !child.IsDestroyed);
            hash.Add(child.GetComponent<UiRect>()?.SettingsVersion ?? -1);
        }
        return hash.ToHashCode();
    }

    private void Set(ref float field, float value)
    {
        if (field == value)
            return;
        field = value;
        _dirty = true;
    }
}
