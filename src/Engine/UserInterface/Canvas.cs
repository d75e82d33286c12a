using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// The root of a UI tree drawn over the whole screen, with its scaler: canvas units are reference pixels, and the
/// scale factor (screen pixels per unit) follows the device's screen size against <see cref="ReferenceResolution"/>.
/// Canvases draw in ascending <see cref="SortOrder"/> and are hit-tested from the highest down, so pop-ups on a
/// higher-ordered canvas sit above the screens. A canvas below another canvas is a tree of its own: the outer one
/// neither draws nor hit-tests it.
/// </summary>
public sealed class Canvas : Component, IContentValidation
{
    private static readonly List<Canvas> s_active = new();
    private static bool s_orderDirty;
    private static long s_switchCounter;

    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;
    private int _sortOrder;
    private long _switchOrder;
    private UiRect? _rect;
    private readonly Drawing _drawing = new();

    static Canvas() => StaticState.OnReset(() =>
    {
        s_active.Clear();
        s_orderDirty = false;
        s_switchCounter = 0;
    });

    /// <summary>The screen size the UI is designed for, in pixels; portrait 1080 x 1920 unless set.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 scales with the screen's width, 1 with its height, between them a blend (on a log scale); 0.5 unless set.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = value;
    }

    /// <summary>How the scale factor follows the screen; <see cref="CanvasScaleMode.MatchWidthOrHeight"/> unless set.</summary>
    public CanvasScaleMode ScaleMode { get; set; }

    /// <summary>Canvases with a higher order draw later and catch the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            s_orderDirty = true;
        }
    }

    /// <summary>Always <see cref="CanvasRenderMode.ScreenOverlay"/>.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var device = Runtime.CurrentOrNull?.Device;
            return ScaleFor(device is null ? Vector2.Zero : new Vector2(device.ScreenWidth, device.ScreenHeight));
        }
    }

    /// <summary>The canvas's own layout rectangle: the whole screen in canvas units, less its offsets when it is anchored to all of it.</summary>
    public UiRect Rect => _rect ?? throw new InvalidOperationException($"canvas on '{Name}' has not come to life yet");

    /// <summary>The switched-on canvases in drawing order (ascending sort order; equal orders by the time they were switched on).</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            SortIfNeeded();
            return s_active;
        }
    }

    /// <summary>The scale factor for a screen of <paramref name="screen"/> pixels: 1 when either size is unknown.</summary>
    public float ScaleFor(Vector2 screen) => ScaleMode == CanvasScaleMode.Expand
        ? ExpandScaleFor(screen, _referenceResolution)
        : ScaleFactorFor(screen, _referenceResolution, _matchWidthOrHeight);

    /// <summary>Pixels per unit that fit the whole reference on the screen: the smaller of the width and height ratios (1 when a size is unknown).</summary>
    public static float ExpandScaleFor(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    /// <summary>
    /// Pixels per unit for a screen against a reference resolution: the width and height ratios are blended on a log
    /// scale by <paramref name="match"/>, so a screen twice as wide and half as high as the reference keeps scale 1 at 0.5.
    /// </summary>
    public static float ScaleFactorFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The layout pass: brings every rectangle of the switched-on part of this canvas's tree up to date.</summary>
    public void UpdateLayout()
    {
        var root = Rect;
        root.Update(null);
        WalkChildren(SceneObject, root, null);
    }

    /// <summary>
    /// Lays the tree out and then hands every graphic that would be drawn to <paramref name="visitor"/>, in drawing order
    /// (parents before children, children in their order). A struct visitor passed by reference keeps the walk free of allocation.
    /// </summary>
    public void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : IUiGraphicVisitor
    {
        var root = Rect;
        root.Update(null);
        var drawing = _drawing;
        drawing.Start();
        drawing.Walk(SceneObject, root, root);
        var items = drawing.Items;
        try
        {
            for (var i = 0; i < items.Count; i++)
                visitor.Visit(in CollectionsMarshal.AsSpan(items)[i]);
        }
        finally
        {
            // Holds no graphic between frames.
            items.Clear();
        }
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="pixel"/>, or null (the layout must be up to date).</summary>
    internal UiGraphic? HitTest(Vector2 pixel) => HitObject(SceneObject, pixel, isRoot: true);

    public string? ValidateContent()
    {
        if (!(_referenceResolution.X > 0f && _referenceResolution.Y > 0f) || !float.IsFinite(_referenceResolution.X) || !float.IsFinite(_referenceResolution.Y))
            return $"Canvas: ReferenceResolution must be positive, not {_referenceResolution}";
        if (_matchWidthOrHeight is not (>= 0f and <= 1f))
            return $"Canvas: MatchWidthOrHeight must lie between 0 (width) and 1 (height), not {_matchWidthOrHeight}";
        return null;
    }

    protected override void OnCreate()
    {
        _rect = GetComponent<UiRect>();
        if (_rect is null)
        {
            _rect = SceneObject.AddComponent<UiRect>();
            _rect.FillParent();
        }
        _rect.BindCanvas(this);
    }

    protected override void OnSwitchedOn()
    {
        _switchOrder = ++s_switchCounter;
        s_active.Add(this);
        s_orderDirty = true;
    }

    protected override void OnSwitchedOff() => s_active.Remove(this);

    protected override void OnDestroyed()
    {
        if (_rect is not null && _rect.OwnCanvas == this)
            _rect.BindCanvas(null);
    }

    // ---- walks ----

    private static void SortIfNeeded()
    {
        if (!s_orderDirty)
            return;
        s_orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < s_active.Count; i++)
        {
            var item = s_active[i];
            var j = i - 1;
            while (j >= 0 && Before(item, s_active[j]))
            {
                s_active[j + 1] = s_active[j];
                j--;
            }
            s_active[j + 1] = item;
        }

        static bool Before(Canvas a, Canvas b) => a._sortOrder < b._sortOrder || (a._sortOrder == b._sortOrder && a._switchOrder < b._switchOrder);
    }

    /// <summary>
    /// The one walk of the tree, for the layout pass and for drawing: lays out the children of <paramref name="obj"/>
    /// (whose own rectangle, or else <paramref name="parentRect"/>, is up to date) and walks on below each, in their
    /// order. While drawing, each child's graphics are noted before its children's. Without <paramref name="drawing"/>
    /// it only lays out: the layout pass, and a part hidden by its group (still laid out, as the hit test and the
    /// next frame need its rectangles, just not drawn). The drawing work stays out of this method, so that the layout
    /// pass runs in a small frame with its component look-ups inlined.
    /// </summary>
    private static void WalkChildren(SceneObject obj, UiRect? parentRect, Drawing? drawing)
    {
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null)
                continue;
            var rect = child.GetComponent<UiRect>();
            rect?.Update(parentRect);
            if (drawing is null)
                WalkChildren(child, rect ?? parentRect, null);
            else
                drawing.Walk(child, rect, rect ?? parentRect);
        }
    }

    /// <summary>The alpha below <paramref name="obj"/>: the inherited one times the object's group, and whether the group hides it.</summary>
    private static float GroupAlpha(SceneObject obj, float inherited, out bool hidden)
    {
        var group = obj.GetComponent<UiGroup>();
        if (group is null || !group.IsActiveAndEnabled)
        {
            hidden = false;
            return inherited;
        }
        var alpha = inherited * group.Alpha;
        hidden = alpha <= 0f;
        return alpha;
    }

    private static UiGraphic? HitObject(SceneObject obj, Vector2 pixel, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        if (!isRoot && obj.GetComponent<Canvas>() is not null)
            return null;
        if (obj.GetComponent<UiGroup>() is { IsActiveAndEnabled: true, BlocksPointer: false })
            return null;
        // The topmost graphic is the one drawn last: later children (and their children) before earlier ones, then the object itself.
        var children = obj.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitObject(children[i], pixel, isRoot: false);
            if (hit is not null)
                return hit;
        }
        var components = obj.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UiGraphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled
                && obj.GetComponent<UiRect>() is { } rect && rect.CachedScreenRect.Contains(pixel))
                return graphic;
        }
        return null;
    }

    /// <summary>
    /// The state of a drawing walk: the graphics noted so far in drawing order (kept between frames, so that the walk
    /// allocates nothing) and the group alpha and pressed-button squeeze of the part being walked.
    /// </summary>
    private sealed class Drawing
    {
        public readonly List<UiDrawItem> Items = new();
        public float Alpha;
        public DrawMap Map;

        public void Start()
        {
            Items.Clear();
            Alpha = 1f;
            Map = DrawMap.Identity;
        }

        /// <summary>
        /// Notes the graphics of <paramref name="obj"/> (whose rectangle, <paramref name="rect"/> or null, is up to
        /// date) and walks on below it, its children laid out inside <paramref name="inside"/>; the alpha and squeeze
        /// of the part above are kept for the object's later siblings.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Walk(SceneObject obj, UiRect? rect, UiRect? inside)
        {
            var (alpha, map) = (Alpha, Map);
            WalkChildren(obj, inside, Enter(obj, rect) ? this : null);
            (Alpha, Map) = (alpha, map);
        }

        /// <summary>
        /// Brings the alpha and the squeeze down to <paramref name="obj"/> and notes its graphics (when it has a
        /// rectangle); false when its group hides it and what is below it.
        /// </summary>
        private bool Enter(SceneObject obj, UiRect? rect)
        {
            Alpha = GroupAlpha(obj, Alpha, out var hidden);
            if (hidden)
                return false;
            if (rect is null)
                return true;
            if (obj.GetComponent<Button>() is { IsPressed: true } pressed)
                Map = Map.ScaledAbout(rect.CachedScreenRect.Centre, pressed.PressedScale);
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGraphic graphic || !graphic.IsActiveAndEnabled || !graphic.Draws)
                    continue;
                var scale = rect.CachedToScreenScale;
                Items.Add(new UiDrawItem(graphic, Map.Apply(rect.CachedScreenRect), Alpha * graphic.Colour.A, MathF.Abs(scale.Y) * Map.Scale));
            }
            return true;
        }
    }

    /// <summary>The drawing-only squeeze of pressed buttons: p -> p * Scale + Offset, on top of the layout.</summary>
    private readonly record struct DrawMap(float Scale, Vector2 Offset)
    {
        public static readonly DrawMap Identity = new(1f, Vector2.Zero);

        public DrawMap ScaledAbout(Vector2 centreOnScreen, float factor)
        {
            // Scale about the centre as drawn so far: c' = map(c); p -> c' + factor * (map(p) - c').
            var c = centreOnScreen * Scale + Offset;
            return new DrawMap(Scale * factor, Offset * factor + c * (1f - factor));
        }

        public UiBox Apply(UiBox box) => new(box.X * Scale + Offset.X, box.Y * Scale + Offset.Y, box.Width * Scale, box.Height * Scale);
    }
}
