using System.Numerics;
using Swivel.Engine;

/// <summary>
/// The drag anchor shared by the chair and the drag controller: the anchor trails the finger on a leash of the dead-zone
/// length, and the drag direction is the unit vector from the anchor to the finger.
/// </summary>
public static class DragLeash
{
    public const float DEADZONE_DISTANCE = 15f;

    /// <summary>The dead zone in pixels for the current screen: 15 % of its width, truncated.</summary>
    public static int DeadZoneForScreen() => (int)(Runtime.Current.Device.ScreenWidth * DEADZONE_DISTANCE / 100f);

    /// <summary>Moves the anchor so it trails the pointer by the dead zone when the pointer is further away, and returns the unit drag direction.</summary>
    public static Vector3 Follow(ref Vector3 anchor, Vector3 pointer, int deadZone)
    {
        var d = pointer - anchor;
        var len = d.Length();
        var u = len <= 0.00001f ? Vector3.Zero : d / len;
        if (len > deadZone)
            anchor = pointer - u * deadZone;
        return u;
    }

    public static Vector3 Pointer()
    {
        var p = Swivel.Engine.Input.PointerInput.Position;
        return new Vector3(p.X, p.Y, 0f);
    }
}
