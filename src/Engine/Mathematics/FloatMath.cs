using System.Numerics;

namespace Swivel.Engine.Mathematics;

/// <summary>Float helpers shared by engine and game code.</summary>
public static class FloatMath
{
    /// <summary>The tolerance of <see cref="Approximately(float, float)"/>: 1e-6 relative to the larger magnitude, never below 1e-6 absolute.</summary>
    public const float Tolerance = 1e-6f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= MathF.Max(Tolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Tolerance);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    /// <summary>A vector with its length limited to <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        var len = v.Length();
        return len > maxLength && len > 0f ? v * (maxLength / len) : v;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var len = v.Length();
        return len < 1e-9f ? Vector3.Zero : v / len;
    }
}
