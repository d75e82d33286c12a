namespace Swivel.Engine.Animation;

/// <summary>A keyframed curve evaluated with cubic Hermite segments between its keys.</summary>
public sealed class Curve
{
    private Keyframe[] _keys;
    private CurveWrap _preWrap = CurveWrap.Clamp;
    private CurveWrap _postWrap = CurveWrap.Clamp;

    // The last time evaluated and its value, packed in one word (time bits high, value bits low) so that a reader on
    // any thread sees a matching pair. A clip's curve is shared by every object playing it, and objects that play it
    // in step (a crowd started together) ask for the same time one after another.
    private long _memo = NoMemo;

    // No finite time has these bits (a NaN's), and a NaN time is never remembered.
    private const long NoMemo = unchecked((long)0xFFFF_FFFF_0000_0000UL);

    public Curve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public CurveWrap PreWrap
    {
        get => _preWrap;
        set
        {
            _preWrap = value;
            _memo = NoMemo;
        }
    }

    public CurveWrap PostWrap
    {
        get => _postWrap;
        set
        {
            _postWrap = value;
            _memo = NoMemo;
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public void AddKey(Keyframe key)
    {
        _keys = _keys.Append(key).OrderBy(k => k.Time).ToArray();
        _memo = NoMemo;
    }

    /// <summary>0 to 1 in a straight line over [t0, t1].</summary>
    public static Curve Linear(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        var timeBits = (long)BitConverter.SingleToInt32Bits(time) << 32;
        var memo = Volatile.Read(ref _memo);
        if ((memo & unchecked((long)0xFFFF_FFFF_0000_0000UL)) == timeBits && !float.IsNaN(time))
            return BitConverter.Int32BitsToSingle((int)memo);
        var value = Compute(time);
        if (!float.IsNaN(time))
            Volatile.Write(ref _memo, timeBits | (uint)BitConverter.SingleToInt32Bits(value));
        return value;
    }

    private float Compute(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (keys.Length == 1)
            return keys[0].Value;
        var start = keys[0].Time;
        var end = keys[^1].Time;
        var span = end - start;
        if (time < start)
            time = Wrap(time, start, span, _preWrap);
        else if (time > end)
            time = Wrap(time, start, span, _postWrap);

        // Binary search for the segment [i, i+1] holding time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        var t = (time - a.Time) / dt;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return t < 1f ? a.Value : b.Value; // a stepped key
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float span, CurveWrap wrap)
    {
        if (span <= 0f || wrap == CurveWrap.Clamp)
            return Math.Clamp(time, start, start + span);
        var local = time - start;
        if (wrap == CurveWrap.Loop)
        {
            local %= span;
            if (local < 0f) local += span;
            return start + local;
        }
        var period = span * 2f;
        local %= period;
        if (local < 0f) local += period;
        return start + (local <= span ? local : period - local);
    }
}
