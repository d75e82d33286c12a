namespace Swivel.Engine.Routines;

/// <summary>What a routine can yield besides null (the next frame), another routine's iterator, or a <see cref="RoutineHandle"/>.</summary>
public abstract class Wait
{
    private protected Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>Waits for seconds of scaled time: frozen while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => Cached(s_scaled, seconds, real: false);

    /// <summary>Waits for seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => Cached(s_real, seconds, real: true);

    // A wait holds nothing but its length, so routines that wait the same length share one: a routine started on
    // every contact or sound then costs no wait object each time. A few slots, looked up by the length's bits.
    private const int CacheSlots = 32;
    private static readonly Wait?[] s_scaled = new Wait?[CacheSlots];
    private static readonly Wait?[] s_real = new Wait?[CacheSlots];

    private static Wait Cached(Wait?[] slots, float seconds, bool real)
    {
        var bits = BitConverter.SingleToInt32Bits(seconds);
        var slot = (int)((uint)(bits ^ (bits >> 13)) % CacheSlots);
        if (slots[slot] is { } hit && BitConverter.SingleToInt32Bits(hit.Seconds) == bits)
            return hit;
        Wait wait = real ? new RealWait(seconds) : new ScaledWait(seconds);
        slots[slot] = wait;
        return wait;
    }

    internal abstract bool UsesRealTime { get; }

    private sealed class ScaledWait(float seconds) : Wait(seconds)
    {
        internal override bool UsesRealTime => false;
    }

    private sealed class RealWait(float seconds) : Wait(seconds)
    {
        internal override bool UsesRealTime => true;
    }
}
