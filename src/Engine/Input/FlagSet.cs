using System.Runtime.CompilerServices;

namespace Swivel.Engine.Input;

/// <summary>
/// A set of values of a small enumeration (at most 64 members, values 0 to 63) held as one bit each: a plain value
/// that copies, compares and records as a single number, so a frame's input stays a small struct.
/// </summary>
public readonly struct FlagSet<T> : IEquatable<FlagSet<T>> where T : unmanaged, Enum
{
    public FlagSet(ulong bits) => Bits = bits;

    /// <summary>One bit per member, bit n for the member of value n.</summary>
    public ulong Bits { get; }

    public bool IsEmpty => Bits == 0;

    public bool Contains(T value) => (Bits & Bit(value)) != 0;

    public FlagSet<T> With(T value) => new(Bits | Bit(value));

    public FlagSet<T> Without(T value) => new(Bits & ~Bit(value));

    /// <summary>The set with <paramref name="value"/> in it when <paramref name="present"/>, without it otherwise.</summary>
    public FlagSet<T> With(T value, bool present) => present ? With(value) : Without(value);

    public bool Equals(FlagSet<T> other) => Bits == other.Bits;

    public override bool Equals(object? obj) => obj is FlagSet<T> other && Equals(other);

    public override int GetHashCode() => Bits.GetHashCode();

    public static bool operator ==(FlagSet<T> a, FlagSet<T> b) => a.Bits == b.Bits;

    public static bool operator !=(FlagSet<T> a, FlagSet<T> b) => a.Bits != b.Bits;

    public override string ToString()
    {
        var names = new List<string>();
        foreach (var value in Enum.GetValues<T>())
            if (Contains(value))
                names.Add(value.ToString());
        return "{" + string.Join(", ", names) + "}";
    }

    private static ulong Bit(T value)
    {
        var n = Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, ushort>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => (int)Unsafe.As<T, long>(ref value),
        };
        if ((uint)n > 63)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{typeof(T).Name} values of a flag set lie in 0 to 63");
        return 1UL << n;
    }
}
