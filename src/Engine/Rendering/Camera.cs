using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Rendering;

/// <summary>
/// A perspective view from its object: it looks along the object's +z with +y up (left-handed world). Every enabled
/// camera is drawn, lowest <see cref="Order"/> first, into its normalized viewport of the device screen. Conversions
/// between world, viewport (0..1 inside this camera's rect, origin bottom-left) and screen pixels use the device's
/// screen size.
/// </summary>
public sealed class Camera : Component, IContentValidation
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_drawOrder = new();
    private static int s_sortedVersion = -1;
    [NotContent] private int _order;

    static Camera() => StaticState.OnReset(() =>
    {
        s_drawOrder.Clear();
        s_sortedVersion = -1;
    });

    /// <summary>Drawing order: lower first, so a higher one draws over it.</summary>
    public int Order
    {
        get => _order;
        set
        {
            if (_order == value)
                return;
            _order = value;
            s_sortedVersion = -1;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.Colour;

    public Rgba ClearColour { get; set; } = Rgba.Hex("#E9E4DC");

    /// <summary>This camera's part of the screen.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera; null when none is on.</summary>
    public static Camera? Main
    {
        get
        {
            var all = SwitchedOnList<Camera>.Items;
            for (var i = 0; i < all.Count; i++)
                if (all[i].SceneObject.Tag == MainCameraTag)
                    return all[i];
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>Enabled cameras in drawing order (by <see cref="Order"/>; equal orders in the order they were switched on).</summary>
    public static IReadOnlyList<Camera> DrawOrder
    {
        get
        {
            var version = SwitchedOnList<Camera>.Version;
            if (s_sortedVersion != version)
            {
                s_drawOrder.Clear();
                var all = SwitchedOnList<Camera>.Items;
                for (var i = 0; i < all.Count; i++)
                {
                    // Insertion keeps equal orders stable without a comparer allocation.
                    var c = all[i];
                    var at = s_drawOrder.Count;
                    while (at > 0 && s_drawOrder[at - 1]._order > c._order)
                        at--;
                    s_drawOrder.Insert(at, c);
                }
                s_sortedVersion = version;
            }
            return s_drawOrder;
        }
    }

    /// <summary>Width over height of this camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = ScreenSize();
            var aspect = w * Viewport.Width / (h * Viewport.Height);
            return float.IsFinite(aspect) && aspect > 0f ? aspect : 1f;
        }
    }

    /// <summary>This camera's viewport in screen pixels (origin bottom-left): x, y, width, height.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            return new ViewportRect(Viewport.X * w, Viewport.Y * h, Viewport.Width * w, Viewport.Height * h);
        }
    }

    // ---- conversions ----

    /// <summary>
    /// Viewport position of a world point: x and y in 0..1 inside this camera's rect when visible, z the distance in
    /// front of the camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - SceneObject.Position, Quaternion.Inverse(SceneObject.Rotation));
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var z = view.Z;
        if (MathF.Abs(z) < 1e-6f)
            z = z < 0f ? -1e-6f : 1e-6f;
        return new Vector3(
            0.5f + 0.5f * view.X / (z * tanHalf * Aspect),
            0.5f + 0.5f * view.Y / (z * tanHalf),
            view.Z);
    }

    /// <summary>The world point at viewport position (x, y) and <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var z = viewport.Z;
        var view = new Vector3((viewport.X - 0.5f) * 2f * z * tanHalf * Aspect, (viewport.Y - 0.5f) * 2f * z * tanHalf, z);
        return SceneObject.Position + Vector3.Transform(view, SceneObject.Rotation);
    }

    /// <summary>Screen pixel position (origin bottom-left) of a world point; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel position (origin bottom-left), <paramref name="screen"/>.Z units in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(SafeDivide(screen.X - r.X, r.Width), SafeDivide(screen.Y - r.Y, r.Height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var direction = Vector3.Normalize(near - SceneObject.Position);
        return new Ray(near, direction);
    }

    /// <summary>The ray from the near plane through a screen pixel position (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public string? ValidateContent()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
            return $"Camera.FieldOfView must be between 0 and 180 degrees, got {FieldOfView}";
        if (!(NearClip > 0f) || !(FarClip > NearClip) || !float.IsFinite(FarClip))
            return $"Camera clipping needs 0 < NearClip < FarClip, got {NearClip} and {FarClip}";
        var v = Viewport;
        if (!(v.Width > 0f && v.Height > 0f) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Width) || !float.IsFinite(v.Height))
            return $"Camera.Viewport needs a width and height above zero, got {v}";
        return null;
    }

    protected override void OnSwitchedOn() => SwitchedOnList<Camera>.Add(this);

    protected override void OnSwitchedOff() => SwitchedOnList<Camera>.Remove(this);

    private static (float Width, float Height) ScreenSize()
    {
        var device = Runtime.CurrentOrNull?.Device;
        var w = device?.ScreenWidth ?? 0;
        var h = device?.ScreenHeight ?? 0;
        return (w > 0 ? w : 1f, h > 0 ? h : 1f);
    }

    private static float SafeDivide(float a, float b) => b != 0f ? a / b : 0f;
}
