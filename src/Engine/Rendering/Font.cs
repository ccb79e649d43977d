/*
 * Parses a TrueType file once, in the constructor, into flat lookups from codepoint to glyph index
 * and from glyph index to advance in font units. Measuring then goes from codepoint to glyph to
 * advance, scaled by size over UnitsPerEm, without touching the file again. The codepoints to
 * rasterise are a separate set: RequestCharacters grows it, CharactersVersion signals the growth,
 * and GetRequestedCodepoints hands out a snapshot. After construction only that set, the version
 * and the record of logged gaps change, under one lock.
 */
using System.Buffers.Binary;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// A TrueType font as the engine measures it: the metrics come from the file itself, so text lays out the same with
/// or without a window. Sizes are pixels per em. The backend draws glyphs at the positions these metrics give.
/// Codepoints asked for through <see cref="RequestCharacters"/> are the ones the backend rasterises (ASCII, Latin-1 and
/// Cyrillic always are); a codepoint the font lacks is logged once and measured as the font's fallback glyph.
/// </summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "Fonts/DejaVuSans";

    /// <summary>
    /// Indexed directly by codepoint; 0 means the font has no glyph, and glyph 0 is also the
    /// fallback that gets measured.
    /// </summary>
    private readonly ushort[] bmpGlyphs = new ushort[65536];
    private readonly Dictionary<int, int> supplementaryGlyphs = new();
    /// <summary>
    /// Font units, one entry per glyph, including glyphs that have no advance of their own in the
    /// file.
    /// </summary>
    private readonly ushort[] advances;
    /// <summary>
    /// Shared by GetAdvance and RequestCharacters, so a gap met by both is still logged once per
    /// font.
    /// </summary>
    private readonly HashSet<int> loggedMissing = new();
    private readonly HashSet<int> requested = new();
    private readonly object gate = new();

    /// <summary>
    /// The order matters: GlyphCount must be set before ReadCmap, which rejects glyph indices
    /// against it, and the character map must be filled before HasCharacter prunes the requested
    /// set.
    /// </summary>
    private Font(string path, byte[] data)
    {
        FilePath = path;
        var tables = ReadTables(data);
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var hmtx = Table(data, tables, "hmtx");
        var cmap = Table(data, tables, "cmap");
        var maxp = Table(data, tables, "maxp");

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        // The metrics divide by this value, so zero is refused here instead of giving infinite or
        // NaN widths later.
        if (UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is zero");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);

        advances = new ushort[Math.Max(GlyphCount, numHMetrics)];
        // Only the first numHMetrics glyphs have a 4-byte record that starts with an advance;
        // later glyphs repeat the last one. With three records of 500, 600 and 700, glyph 3 and up
        // get 700. A table cut short repeats its last readable advance in the same way.
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            if (g < numHMetrics && g * 4 + 2 <= hmtx.Length) last = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            advances[g] = last;
        }
        ReadCmap(cmap);
        for (int c = 32; c < 127; c++) requested.Add(c);
        for (int c = 0xA0; c < 0x100; c++) requested.Add(c);
        for (int c = 0x400; c < 0x460; c++) requested.Add(c);
        // Iterating a string yields UTF-16 units, which works here because each of these
        // characters fits in one; a character above U+FFFF would be split into two surrogates.
        foreach (int c in "–—‘’“”„…•€№×÷−✓★♥") requested.Add(c);
        // Drops defaults the font lacks without logging them, so the set holds only codepoints
        // that have a glyph.
        requested.RemoveWhere(c => !HasCharacter(c));
    }

    public string FilePath { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Below the baseline: negative, in font units.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Bumped when new codepoints are requested (the backend re-rasterises).</summary>
    public int CharactersVersion { get; private set; }

    /// <summary>Reads a TTF file; null (and a log line) when it is missing or damaged.</summary>
    public static Font? Load(string filePath)
    {
        // The parser does few length checks of its own: slicing past the end of a table throws
        // ArgumentOutOfRangeException, which the filter below turns into a log line and null.
        try
        {
            var f = new Font(filePath, File.ReadAllBytes(filePath)) { Name = Path.GetFileNameWithoutExtension(filePath) };
            return f;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"Font '{filePath}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The game's one font (DejaVu Sans from content); null only when the content is broken.</summary>
    public static Font? Default => Resources.Load<Font>(DefaultPath);

    // ---- metrics ----

    public float GetAscent(float size) => Ascender * size / UnitsPerEm;
    /// <summary>Distance below the baseline, positive.</summary>
    public float GetDescent(float size) => -Descender * size / UnitsPerEm;
    /// <summary>Baseline to baseline.</summary>
    public float GetLineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        // The cast makes a negative codepoint a huge number, so it skips the array and ends as 0
        // through the dictionary.
        if ((uint)codepoint < 65536u) return bmpGlyphs[codepoint];
        return supplementaryGlyphs.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>Horizontal advance of one codepoint. Missing ones log once and advance like the fallback glyph.</summary>
    public float GetAdvance(int codepoint, float size)
    {
        int g = GlyphIndex(codepoint);
        if (g == 0 && codepoint >= 32 && !IsControlOrJoiner(codepoint))
        {
            bool first;
            // Add returns true only the first time, so one caller logs even when several threads
            // measure the same text; the logging itself happens outside the lock.
            lock (gate) first = loggedMissing.Add(codepoint);
            if (first) Log.Warning($"Font '{Name}' has no glyph for U+{codepoint:X4}");
        }
        // Zero width applies even when the font does have a glyph for such a codepoint.
        if (codepoint < 32 || IsControlOrJoiner(codepoint)) return 0f;
        // An advance of 1024 in a font with 2048 units per em, at size 32, gives 16 pixels.
        return advances[g < advances.Length ? g : 0] * size / UnitsPerEm;
    }

    /// <summary>Width of a run of text on one line (no tags, no line breaks).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        // A plain sum of advances, with no kerning. A surrogate pair counts as one codepoint,
        // while a lone surrogate is measured as itself.
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += GetAdvance(cp, size);
        }
        return w;
    }

    /// <summary>Reads the codepoint at <paramref name="index"/> and how many chars it takes.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, int index, out int charCount)
    {
        // The index must lie inside the text. Callers step by charCount; an unpaired surrogate
        // comes back unchanged with a count of 1.
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            charCount = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        charCount = 1;
        return c;
    }

    private static bool IsControlOrJoiner(int cp) => cp < 32 || cp == 0x7F || cp == 0x200B || cp == 0x200C || cp == 0x200D || cp == 0xFEFF;

    // ---- codepoints for the backend ----

    /// <summary>Makes sure every codepoint of the text will be drawn (call with the game's text tables at load).</summary>
    public void RequestCharacters(string text)
    {
        bool added = false;
        lock (gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodepointAt(text, i, out int n);
                // The loop adds one itself, so only the second half of a pair needs skipping here.
                i += n - 1;
                if (cp < 32 || requested.Contains(cp)) continue;
                if (!HasCharacter(cp))
                {
                    if (!IsControlOrJoiner(cp) && loggedMissing.Add(cp)) Log.Warning($"Font '{Name}' has no glyph for U+{cp:X4}");
                    continue;
                }
                requested.Add(cp);
                added = true;
            }
            // One bump per call however many codepoints were added, and none when nothing is new,
            // so repeated requests cause no new rasterising.
            if (added) CharactersVersion++;
        }
    }

    /// <summary>The codepoints to rasterise, sorted.</summary>
    public int[] GetRequestedCodepoints()
    {
        lock (gate)
        {
            // The caller gets its own array, copied under the lock; sorting is needed because a
            // HashSet promises no order.
            var a = new int[requested.Count];
            requested.CopyTo(a);
            Array.Sort(a);
            return a;
        }
    }

    // ---- reading the file ----

    private static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("too short for a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType font");
        int n = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag, checksum (not read), offset and
            // length. If a tag occurs twice, the later record wins.
            var rec = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off < 0 || len < 0 || off + len > span.Length) throw new InvalidDataException($"table '{tag}' runs past the file");
            tables[tag] = (off, len);
        }
        return tables;
    }

    /// <summary>
    /// Returns a view into the file's bytes, not a copy. A missing table throws, which makes Load
    /// return null.
    /// </summary>
    private static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"no '{tag}' table");
        return data.AsSpan(t.Offset, t.Length);
    }

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (off + 2 > cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[off..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = off;
            else if (format == 4 && best4 < 0) best4 = off;
        }
        // Format 4 goes first so that format 12, which also reaches codepoints above U+FFFF,
        // overwrites it where both map the same codepoint.
        if (best4 >= 0) ReadFormat4(cmap[best4..]);
        if (best12 >= 0) ReadFormat12(cmap[best12..]);
        if (best4 < 0 && best12 < 0) throw new InvalidDataException("no Unicode character map");
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(t[6..]);
        int seg = segX2 / 2;
        // Four parallel arrays of segX2 bytes each, with a 2-byte pad after the end codes. For
        // segX2 = 8 they start at 14, 24, 32 and 40.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < seg; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeOffPos = ranges + s * 2;
            int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(t[rangeOffPos..]);
            // U+FFFF is skipped because the format's closing segment uses it as an end marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 65536: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts bytes from its own slot in the ranges array, hence
                    // rangeOffPos as the base, plus two bytes per codepoint into the segment.
                    int pos = rangeOffPos + rangeOff + (c - start) * 2;
                    if (pos + 2 > t.Length) continue;
                    g = BinaryPrimitives.ReadUInt16BigEndian(t[pos..]);
                    // Zero means missing and must stay zero, so the delta is not added to it.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < GlyphCount || GlyphCount == 0) bmpGlyphs[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (uint i = 0; i < groups; i++)
        {
            var gr = t.Slice(16 + (int)i * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(gr);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(gr[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(gr[8..]);
            // Glyphs run in step with codepoints: a group starting at 0x1F600 with glyph 100 maps
            // 0x1F602 to 102. The cap at the last Unicode codepoint also keeps the counter from
            // wrapping when end is the largest uint.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                int g = (int)(glyph + (c - start));
                if (g >= GlyphCount) continue;
                if (c < 65536) bmpGlyphs[c] = (ushort)g;
                else supplementaryGlyphs[(int)c] = g;
            }
        }
    }
}
