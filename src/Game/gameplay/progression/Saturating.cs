namespace TRGameplay;

/// <summary>Sums that stop at the type's limits instead of wrapping: a bank at its limit stays full rather than turning negative.</summary>
public static class Saturating
{
    public static long Add(long a, long b)
    {
        var sum = unchecked(a + b);
        // Overflow happened when both operands share a sign the result does not.
        if (((a ^ sum) & (b ^ sum)) < 0)
            return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    public static int Add(int a, int b) => (int)System.Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
