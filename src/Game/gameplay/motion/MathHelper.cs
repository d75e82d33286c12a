/// <summary>Linear mapping of a value from one range onto another.</summary>
public static class MathHelper
{
    /// <summary>Maps <paramref name="value"/> from [inMin, inMax] onto [outMin, outMax], extrapolating outside; an empty input range gives an infinite or NaN result.</summary>
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>As <see cref="MapFloatUnclamped"/>, then held to outMin below it and to outMax above it (tested in that order).</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        var r = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (r < outMin)
            return outMin;
        if (r > outMax)
            return outMax;
        return r;
    }
}
