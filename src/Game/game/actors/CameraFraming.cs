using System;
using System.Numerics;

/// <summary>
/// Where the follow camera may slide from straight above-behind the chair, as a shift on the ground (world x, z):
/// the chair always stays well inside the picture; within that, the room's walls are kept at the picture's edges
/// (so a chair near a wall or in a corner does not leave most of the screen showing what lies beyond them; a room
/// narrower than the picture is centred); within that, the current target or exit is brought into the picture.
/// Every limit is a place in the picture (viewport units, 0 to 1 from the bottom-left) turned into a ground
/// distance through the camera's own rotation and lens, so it holds at any window shape and zoom. Depth is settled
/// first: how far up the picture the chair ends decides how wide the picture is on its row.
/// </summary>
public static class CameraFraming
{
    /// <summary>The chair stays inside this part of the picture (the top is left to the objective read-out).</summary>
    public const float ChairLeft = 0.12f, ChairRight = 0.88f, ChairBottom = 0.12f, ChairTop = 0.78f;

    /// <summary>The target is brought inside this part of the picture.</summary>
    public const float TargetLeft = 0.1f, TargetRight = 0.9f, TargetBottom = 0.1f, TargetTop = 0.82f;

    /// <summary>The side walls may come this far into the picture, measured along the row the chair sits on.</summary>
    public const float WallSide = 0.04f;

    /// <summary>The south wall (behind the chair, low) may rise this far up the picture's bottom edge.</summary>
    public const float WallSouth = 0.04f;

    /// <summary>The north wall (ahead, tall) stays at or above this height of the picture.</summary>
    public const float WallNorth = 0.6f;

    /// <summary>A camera's view of the ground: its place relative to the point it follows, its rotation and lens.</summary>
    public readonly record struct View(Vector3 Eye, Quaternion Rotation, float FieldOfView, float Aspect)
    {
        private float TanHalf => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

        /// <summary>The ground point (x, z relative to the followed point) seen at viewport (u, v).</summary>
        public Vector2 Ground(float u, float v)
        {
            var direction = Vector3.Transform(new Vector3((2f * u - 1f) * TanHalf * Aspect, (2f * v - 1f) * TanHalf, 1f), Rotation);
            // A ray at or above the horizon never meets the ground: take a point far along it instead.
            var along = direction.Y < -1e-3f ? -Eye.Y / direction.Y : 200f / direction.Length();
            var hit = Eye + direction * along;
            return new Vector2(hit.X, hit.Z);
        }

        /// <summary>The viewport row (v) of a ground point (x, z relative to the followed point).</summary>
        public float Row(Vector2 ground)
        {
            var view = Vector3.Transform(new Vector3(ground.X, 0f, ground.Y) - Eye, Quaternion.Inverse(Rotation));
            return view.Z > 1e-3f ? 0.5f + 0.5f * view.Y / (view.Z * TanHalf) : 1f;
        }
    }

    /// <summary>
    /// The camera's shift on the ground (x, z) for a chair at <paramref name="chair"/> (world x, z);
    /// <paramref name="room"/> and <paramref name="target"/> (world x, z) are optional.
    /// </summary>
    public static Vector2 Shift(in View view, Vector2 chair, GroundRect? room, Vector2? target)
    {
        var z = 0f;
        if (target is { } t)
            z = Math.Clamp(z, t.Y - chair.Y - view.Ground(0.5f, TargetTop).Y, t.Y - chair.Y - view.Ground(0.5f, TargetBottom).Y);
        if (room is { } r)
            z = ClampOrCentre(z, r.MinZ - chair.Y - view.Ground(0.5f, WallSouth).Y, r.MaxZ - chair.Y - view.Ground(0.5f, WallNorth).Y);
        z = ClampDepth(view, z);
        // The chair sits at minus the shift in the camera's ground frame.
        var row = Math.Clamp(view.Row(new Vector2(0f, -z)), 0f, 1f);
        var x = 0f;
        if (target is { } goal)
        {
            var targetRow = Math.Clamp(view.Row(new Vector2(0f, goal.Y - chair.Y - z)), 0f, 1f);
            x = Math.Clamp(x, goal.X - chair.X - view.Ground(TargetRight, targetRow).X, goal.X - chair.X - view.Ground(TargetLeft, targetRow).X);
        }
        if (room is { } area)
            x = ClampOrCentre(x, area.MinX - chair.X - view.Ground(WallSide, row).X, area.MaxX - chair.X - view.Ground(1f - WallSide, row).X);
        return new Vector2(ClampAcross(view, x, row), z);
    }

    /// <summary>The shift brought back to where the chair is well inside the picture (straight above-behind always counts as inside).</summary>
    public static Vector2 KeepChairInside(in View view, Vector2 shift)
    {
        var z = ClampDepth(view, shift.Y);
        return new Vector2(ClampAcross(view, shift.X, Math.Clamp(view.Row(new Vector2(0f, -z)), 0f, 1f)), z);
    }

    private static float ClampDepth(in View view, float z) =>
        Math.Clamp(z, MathF.Min(0f, -view.Ground(0.5f, ChairTop).Y), MathF.Max(0f, -view.Ground(0.5f, ChairBottom).Y));

    private static float ClampAcross(in View view, float x, float row) =>
        Math.Clamp(x, MathF.Min(0f, -view.Ground(ChairRight, row).X), MathF.Max(0f, -view.Ground(ChairLeft, row).X));

    /// <summary>The value clamped to [low, high]; the middle when the range is empty (the room is smaller than the picture).</summary>
    private static float ClampOrCentre(float value, float low, float high) =>
        low > high ? (low + high) * 0.5f : Math.Clamp(value, low, high);
}
