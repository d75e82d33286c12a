using System.Numerics;

namespace Swivel.Engine.Rendering;

/// <summary>
/// A short shake of the final view (haptic feedback on the desktop): an offset the renderer adds to what it draws,
/// never a change of any scene placement. Runs on real time, so it feels the same in slow motion.
/// </summary>
public static class ViewShake
{
    private static float s_strength;
    private static float s_endsAt;
    private static float s_length = 1f;

    static ViewShake() => StaticState.OnReset(() => { s_strength = 0f; s_endsAt = 0f; s_length = 1f; Pulses = 0; Enabled = true; });

    /// <summary>The player's switch: while off, <see cref="Add"/> starts nothing and a running shake stops at once.</summary>
    public static bool Enabled
    {
        get => s_enabled;
        set
        {
            s_enabled = value;
            if (!value)
                s_endsAt = 0f;
        }
    }

    private static bool s_enabled = true;

    /// <summary>Starts or strengthens a shake: <paramref name="strength"/> is a fraction of the view height.</summary>
    public static void Add(float strength, float seconds)
    {
        if (!s_enabled)
            return;
        var now = Runtime.CurrentOrNull?.Clock.RealTime ?? 0f;
        var remaining = Math.Max(0f, s_endsAt - now) / s_length * s_strength;
        s_strength = Math.Max(remaining, strength);
        s_length = Math.Max(seconds, 1e-3f);
        s_endsAt = now + s_length;
        Pulses++;
    }

    /// <summary>Shakes started since the runtime began.</summary>
    public static int Pulses { get; private set; }

    /// <summary>The offset to apply now, as a fraction of the view height in x and y; zero when no shake runs.</summary>
    public static Vector2 CurrentOffset
    {
        get
        {
            var now = Runtime.CurrentOrNull?.Clock.RealTime ?? 0f;
            var left = s_endsAt - now;
            if (left <= 0f)
                return Vector2.Zero;
            var amplitude = s_strength * (left / s_length);
            var phase = now * 90f;
            return new Vector2(MathF.Sin(phase) * amplitude, MathF.Cos(phase * 1.3f) * amplitude);
        }
    }
}
