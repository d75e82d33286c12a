using System.Numerics;

/// <summary>A rectangle on the ground: world x from <see cref="MinX"/> to <see cref="MaxX"/>, world z from <see cref="MinZ"/> to <see cref="MaxZ"/>.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(Vector2 xz) => xz.X >= MinX && xz.X <= MaxX && xz.Y >= MinZ && xz.Y <= MaxZ;
}
