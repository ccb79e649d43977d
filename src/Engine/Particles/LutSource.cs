using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Prismfall.Engine.Particles;

/// <summary>
/// What a lifetime table was last sampled from, byte for byte (mode, constants and every key), so that an unchanged
/// curve or gradient is not sampled again. Any change, an edited key included, reads as a change.
/// </summary>
internal sealed class LutSource
{
    // The fixed part of a source, compared in one go; the key arrays follow in seen, in order.
    private struct Head
    {
        public int Mode;
        public int NullParts; // a bit per key array that is missing
        public int Length0, Length1, Length2, Length3;
        public Color A, B;
        public float Multiplier;
    }

    // Keys up to this size (a curve or gradient of a handful of keys, nearly all of them) are kept in the object
    // itself: the check asked every frame reads one object less.
    private const int InlineBytes = 160;

    [InlineArray(InlineBytes)]
    private struct InlineKeys { private byte first; }

    private Head seenHead;
    private bool hasSeen;
    private InlineKeys inline;
    private byte[] spilled = Array.Empty<byte>();

    public bool Changed(in MinMaxCurve c)
    {
        var min = c.CurveMin?.Keys;
        var max = c.CurveMax?.Keys;
        var head = new Head
        {
            Mode = (int)c.Mode,
            NullParts = (min is null ? 1 : 0) | (max is null ? 2 : 0),
            A = new Color(c.ConstantMin, c.ConstantMax, 0f, 0f),
            Multiplier = c.Multiplier,
        };
        return Changed(ref head, Bytes(min), Bytes(max), default, default);
    }

    public bool Changed(in MinMaxGradient g)
    {
        var minColors = g.GradientMin?.ColorKeys;
        var minAlphas = g.GradientMin?.AlphaKeys;
        var maxColors = g.GradientMax?.ColorKeys;
        var maxAlphas = g.GradientMax?.AlphaKeys;
        var head = new Head
        {
            Mode = (int)g.Mode,
            NullParts = (minColors is null ? 1 : 0) | (minAlphas is null ? 2 : 0) | (maxColors is null ? 4 : 0) | (maxAlphas is null ? 8 : 0),
            A = g.ColorMin,
            B = g.ColorMax,
        };
        return Changed(ref head, Bytes(minColors), Bytes(minAlphas), Bytes(maxColors), Bytes(maxAlphas));
    }

    private static ReadOnlySpan<byte> Bytes<T>(T[]? keys) where T : unmanaged => keys is null ? default : MemoryMarshal.AsBytes(keys.AsSpan());

    private bool Changed(ref Head head, ReadOnlySpan<byte> p0, ReadOnlySpan<byte> p1, ReadOnlySpan<byte> p2, ReadOnlySpan<byte> p3)
    {
        head.Length0 = p0.Length;
        head.Length1 = p1.Length;
        head.Length2 = p2.Length;
        head.Length3 = p3.Length;
        int total = p0.Length + p1.Length + p2.Length + p3.Length;
        // Asked every frame and nearly always unchanged: compare in place, copy nothing.
        if (hasSeen && AsBytes(ref head).SequenceEqual(AsBytes(ref seenHead)))
        {
            // Same lengths as last time, so the same storage as last time.
            ReadOnlySpan<byte> s = total <= InlineBytes ? inline : spilled;
            int at = 0;
            if (p0.SequenceEqual(s.Slice(at, p0.Length)) && p1.SequenceEqual(s.Slice(at += p0.Length, p1.Length))
                && p2.SequenceEqual(s.Slice(at += p1.Length, p2.Length)) && p3.SequenceEqual(s.Slice(at + p2.Length, p3.Length)))
                return false;
        }
        if (total > InlineBytes && spilled.Length < total) spilled = new byte[total * 2];
        Span<byte> into = total <= InlineBytes ? inline : spilled;
        p0.CopyTo(into);
        p1.CopyTo(into = into[p0.Length..]);
        p2.CopyTo(into = into[p1.Length..]);
        p3.CopyTo(into[p2.Length..]);
        seenHead = head;
        hasSeen = true;
        return true;
    }

    private static ReadOnlySpan<byte> AsBytes(ref Head head) => MemoryMarshal.AsBytes(new ReadOnlySpan<Head>(ref head));
}
