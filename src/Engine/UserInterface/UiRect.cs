using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// A layout rectangle: placed inside the nearest layout rectangle above it by anchors, a pivot, an anchored position
/// and a size delta, all in canvas units (reference pixels). Children draw and hit-test in their object's child order.
/// <para>
/// The anchors are fractions of the parent rectangle; the size is the anchors' span plus <see cref="SizeDelta"/>; the
/// pivot sits at <see cref="AnchoredPosition"/> from the anchors' reference point. The object's local position (x, y) and
/// local scale (x, y) are a pose on top of the layout, the part that animation clips move: they shift and scale this
/// rectangle and everything below it about the pivot on screen, without changing how children are laid out.
/// Rotation is not used by the UI.
/// </para>
/// <para>
/// The rectangle of a canvas's own object covers the whole screen; anchored to all of it (anchors (0, 0) and (1, 1)),
/// its offsets inset it. Results are cached: a rectangle is recomputed only
/// when its settings, its pose, its parent's result or the screen changed, so a layout pass over an unchanged screen
/// compares a few numbers per rectangle and allocates nothing.
/// </para>
/// </summary>
public sealed class UiRect : Component, IContentValidation
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private bool _dirty = true;
    private int _settingsVersion;

    // Results: the layout rectangle in canvas units, and the map from canvas units to screen pixels (scale, then offset).
    private UiBox _rect;
    private UiBox _screenRect;
    private Vector2 _toScreenScale = Vector2.One;
    private Vector2 _toScreenOffset;
    private int _version;

    // The inputs the results were computed from.
    private UiRect? _seenParent;
    private int _seenParentVersion;
    private Vector2 _seenPosition;
    private Vector2 _seenScale;
    private Vector2 _seenScreen;
    private float _seenCanvasScale;

    private Canvas? _canvas;
    private LayoutDriver[] _drivers = [];

    /// <summary>Lower-left anchor as fractions (0 to 1) of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    /// <summary>Upper-right anchor as fractions (0 to 1) of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of the rectangle, as fractions of its size, that <see cref="AnchoredPosition"/> places and the pose scales about.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size beyond the anchors' span, in canvas units (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = _sizeDelta - change;
            AnchoredPosition = _anchoredPosition + change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = _sizeDelta + change;
            AnchoredPosition = _anchoredPosition + change * _pivot;
        }
    }

    /// <summary>The layout rectangle in canvas units, from the canvas's lower-left corner, without any pose.</summary>
    public UiBox Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>Where the rectangle is on screen, in pixels from the bottom-left, with the poses of it and its parents.</summary>
    public UiBox ScreenRect
    {
        get
        {
            Refresh();
            return _screenRect;
        }
    }

    /// <summary>Screen pixels per canvas unit along x and y here (canvas scale times the poses' scales).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Refresh();
            return new Vector2(MathF.Abs(_toScreenScale.X), MathF.Abs(_toScreenScale.Y));
        }
    }

    /// <summary>Changes whenever <see cref="Rect"/> or <see cref="ScreenRect"/> changes (a renderer can cache by it).</summary>
    public int LayoutVersion
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>Changes whenever one of the settings changes.</summary>
    public int SettingsVersion => _settingsVersion;

    /// <summary>The canvas this rectangle is the root of, or null.</summary>
    public Canvas? OwnCanvas => _canvas;

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Makes the rectangle cover its parent exactly (anchors at the corners, no offsets).</summary>
    public void FillParent()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>True when the screen pixel lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);

    /// <summary>Converts a screen pixel to canvas units in this rectangle's pose-free layout space.</summary>
    public Vector2 ScreenToLayout(Vector2 pixel)
    {
        Refresh();
        return new Vector2(Div(pixel.X - _toScreenOffset.X, _toScreenScale.X), Div(pixel.Y - _toScreenOffset.Y, _toScreenScale.Y));

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
    }

    public string? ValidateContent()
    {
        if (!Finite(_anchorMin) || !Finite(_anchorMax) || !Finite(_pivot) || !Finite(_anchoredPosition) || !Finite(_sizeDelta))
            return "UiRect: every value must be a finite number";
        if (!InUnit(_anchorMin) || !InUnit(_anchorMax))
            return $"UiRect: anchors must lie between 0 and 1 (AnchorMin {_anchorMin}, AnchorMax {_anchorMax})";
        if (_anchorMin.X > _anchorMax.X || _anchorMin.Y > _anchorMax.Y)
            return $"UiRect: AnchorMin {_anchorMin} must not be above or right of AnchorMax {_anchorMax}";
        return null;

        static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
        static bool InUnit(Vector2 v) => v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    protected override void OnHierarchyChanged() => _dirty = true;

    // ---- layout ----

    internal void BindCanvas(Canvas? canvas)
    {
        _canvas = canvas;
        _dirty = true;
    }

    internal void AddDriver(LayoutDriver driver)
    {
        if (Array.IndexOf(_drivers, driver) >= 0)
            return;
        _drivers = [.. _drivers, driver];
        _dirty = true;
    }

    internal void RemoveDriver(LayoutDriver driver)
    {
        if (Array.IndexOf(_drivers, driver) < 0)
            return;
        _drivers = _drivers.Where(d => d != driver).ToArray();
        _dirty = true;
    }

    /// <summary>The layout rectangle this one is placed in: the nearest one above it, none for a canvas's own rectangle.</summary>
    internal UiRect? FindParentRect()
    {
        if (_canvas is not null)
            return null;
        for (var o = SceneObjectOrNull?.Parent; o is not null; o = o.Parent)
        {
            var rect = o.GetComponent<UiRect>();
            if (rect is not null)
                return rect;
        }
        return null;
    }

    /// <summary>Brings this rectangle and the ones above it up to date (for a caller reading one rectangle).</summary>
    internal void Refresh()
    {
        var parent = FindParentRect();
        parent?.Refresh();
        Update(parent);
    }

    /// <summary>Brings this rectangle up to date, given that <paramref name="parent"/> (the one from <see cref="FindParentRect"/>) is.</summary>
    internal void Update(UiRect? parent)
    {
        var drivers = _drivers;
        for (var i = 0; i < drivers.Length; i++)
            if (drivers[i].IsActiveAndEnabled)
                drivers[i].DriveSelf(this, parent);

        var obj = SceneObjectOrNull;
        if (obj is not null)
        {
            if (_canvas is not null)
                UpdateAsCanvasRoot();
            else
                UpdateInside(parent, obj);
        }

        for (var i = 0; i < drivers.Length; i++)
            if (drivers[i].IsActiveAndEnabled)
                drivers[i].DriveChildren(this);
    }

    // The cached results as they stand, for drivers that run while the layout is being brought up to date.
    internal UiBox CachedRect => _rect;
    internal UiBox CachedScreenRect => _screenRect;
    internal Vector2 CachedToScreenScale => _toScreenScale;
    internal Vector2 CachedToScreenOffset => _toScreenOffset;

    private void UpdateAsCanvasRoot()
    {
        var screen = ScreenSize();
        var scale = _canvas!.ScaleFor(screen);
        if (!_dirty && screen == _seenScreen && scale == _seenCanvasScale)
            return;
        _dirty = false;
        _seenScreen = screen;
        _seenCanvasScale = scale;
        _seenParent = null;
        var box = new UiBox(0f, 0f, screen.X / scale, screen.Y / scale);
        if (_anchorMin == Vector2.Zero && _anchorMax == Vector2.One)
        {
            // Anchored to the whole screen, the offsets inset it (the safe area keeps content clear of a notch this way).
            var min = OffsetMin;
            var max = box.Size + OffsetMax;
            box = new UiBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        Commit(box, new Vector2(scale), Vector2.Zero);
    }

    private void UpdateInside(UiRect? parent, SceneObject obj)
    {
        var local = obj.LocalPosition;
        var position = new Vector2(local.X, local.Y);
        var localScale = obj.LocalScale;
        var poseScale = new Vector2(localScale.X, localScale.Y);
        var parentVersion = parent?._version ?? 0;
        var screen = parent is null ? ScreenSize() : _seenScreen;
        if (!_dirty && parent == _seenParent && parentVersion == _seenParentVersion && position == _seenPosition && poseScale == _seenScale && screen == _seenScreen)
            return;
        _dirty = false;
        _seenParent = parent;
        _seenParentVersion = parentVersion;
        _seenPosition = position;
        _seenScale = poseScale;
        _seenScreen = screen;

        // Outside any canvas the parent is the screen itself, one unit a pixel.
        var parentBox = parent?._rect ?? new UiBox(0f, 0f, screen.X, screen.Y);
        var parentScale = parent?._toScreenScale ?? Vector2.One;
        var parentOffset = parent?._toScreenOffset ?? Vector2.Zero;

        var anchorLow = parentBox.Min + _anchorMin * parentBox.Size;
        var anchorHigh = parentBox.Min + _anchorMax * parentBox.Size;
        var span = anchorHigh - anchorLow;
        var size = span + _sizeDelta;
        var pivotPoint = anchorLow + span * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;

        // This object's pose moves the pivot and scales about it: p -> pivot + position + scale * (p - pivot), then the parent's map.
        var toScreenScale = parentScale * poseScale;
        var toScreenOffset = parentScale * (pivotPoint + position - poseScale * pivotPoint) + parentOffset;
        Commit(new UiBox(min.X, min.Y, size.X, size.Y), toScreenScale, toScreenOffset);
    }

    private void Commit(UiBox rect, Vector2 toScreenScale, Vector2 toScreenOffset)
    {
        if (rect == _rect && toScreenScale == _toScreenScale && toScreenOffset == _toScreenOffset && _version != 0)
            return;
        _rect = rect;
        _toScreenScale = toScreenScale;
        _toScreenOffset = toScreenOffset;
        _screenRect = UiBox.FromCorners(toScreenScale * rect.Min + toScreenOffset, toScreenScale * rect.Max + toScreenOffset);
        _version = _version == int.MaxValue ? 1 : _version + 1;
    }

    private static Vector2 ScreenSize()
    {
        var device = Runtime.CurrentOrNull?.Device;
        return device is null ? Vector2.Zero : new Vector2(device.ScreenWidth, device.ScreenHeight);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        _dirty = true;
        _settingsVersion++;
    }
}
