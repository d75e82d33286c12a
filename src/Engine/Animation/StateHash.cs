namespace Swivel.Engine.Animation;

/// <summary>
/// The fixed hash of animation state names: FNV-1a, 32 bits, over the UTF-8 bytes of the name, read as a signed
/// integer (offset basis 2166136261, prime 16777619). A state's full-path hash is the hash of
/// "&lt;layer name&gt;.&lt;state name&gt;".
/// </summary>
public static class StateHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The hash of a state's short name (or of any text).</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return unchecked((int)Add(OffsetBasis, name.AsSpan()));
    }

    /// <summary>The hash of "<paramref name="layer"/>.<paramref name="state"/>", computed without building the text.</summary>
    public static int OfPath(string layer, string state)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(state);
        var h = Add(OffsetBasis, layer.AsSpan());
        h = unchecked((h ^ (byte)'.') * Prime);
        return unchecked((int)Add(h, state.AsSpan()));
    }

    private static uint Add(uint hash, ReadOnlySpan<char> text)
    {
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
                hash = unchecked((hash ^ utf8[i]) * Prime);
        }
        return hash;
    }

    /// <summary>True when <paramref name="text"/> equals "<paramref name="layer"/>.<paramref name="state"/>".</summary>
    internal static bool IsPath(string text, string layer, string state) =>
        text.Length == layer.Length + 1 + state.Length
        && text.AsSpan(0, layer.Length).SequenceEqual(layer)
        && text[layer.Length] == '.'
        && text.AsSpan(layer.Length + 1).SequenceEqual(state);
}
