using System.Collections.Concurrent;
using Raylib_cs;
using EFont = Prismfall.Engine.Rendering.Font;
using RlFont = Raylib_cs.Font;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// A font's atlas made on a worker before the window first draws the font: the glyphs rasterised, packed and their
/// levels made as the backend would make them on the main thread, so the first frame that shows text only uploads
/// the texture. Taken once; an atlas for other characters than the font asks for by then is dropped, and the backend
/// rasterises the font itself as before.
/// </summary>
public static class FontAtlasAhead
{
    // Raylib's padding round each glyph in an atlas it packs.
    private const int GlyphPadding = 4;

    private static readonly ConcurrentDictionary<string, Task<Prepared?>> pending = new(StringComparer.Ordinal);

    /// <summary>Starts making the atlas of the font at this content path (as <c>Resources.Load&lt;Font&gt;</c> names it).</summary>
    public static void Start(string resourcePath)
    {
        if (Resources.FindFile(resourcePath, ".ttf", ".otf") is { } file) pending.GetOrAdd(file, f => Task.Run(() => Prepare(f)));
    }

    /// <summary>
    /// The atlas made ahead for this file, with these codepoints at this size, as a font ready to draw (its texture
    /// uploaded with every level); false when none was made for exactly that.
    /// </summary>
    public static unsafe bool TryTake(string file, int size, int[] codepoints, out RlFont font)
    {
        font = default;
        if (!pending.TryRemove(file, out var task)) return false;
        Prepared? made;
        try { made = task.Result; }
        catch (AggregateException ex)
        {
            Log.Info($"Font atlas of '{file}' was not made ahead: {ex.InnerException?.Message}");
            return false;
        }
        if (made is null) return false;
        if (made.Size != size || !made.Codepoints.AsSpan().SequenceEqual(codepoints))
        {
            Log.Info($"Font atlas of '{file}' made ahead for other characters: made again");
            Raylib_cs.Raylib.UnloadFontData(made.Glyphs, made.Codepoints.Length);
            Raylib_cs.Raylib.MemFree(made.Recs);
            return false;
        }
        uint id;
        fixed (byte* p = made.Levels) id = Rlgl.LoadTexture(p, made.Width, made.Height, PixelFormat.UncompressedGrayAlpha, made.LevelCount);
        if (id == 0)
        {
            Raylib_cs.Raylib.UnloadFontData(made.Glyphs, made.Codepoints.Length);
            Raylib_cs.Raylib.MemFree(made.Recs);
            return false;
        }
        font = new RlFont
        {
            BaseSize = size,
            GlyphCount = made.Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = new Raylib_cs.Texture2D { Id = id, Width = made.Width, Height = made.Height, Mipmaps = made.LevelCount, Format = PixelFormat.UncompressedGrayAlpha },
            Recs = made.Recs,
            Glyphs = made.Glyphs,
        };
        Log.Info($"Font atlas of '{file}' made ahead: {made.Codepoints.Length} glyphs, {made.Width}x{made.Height}");
        return true;
    }

    // What raylib's own font loading does short of the upload, and the levels the backend would make from the upload.
    private static unsafe Prepared? Prepare(string file)
    {
        var measure = EFont.Load(file);
        if (measure is null) return null;
        int[] codepoints = measure.GetRequestedCodepoints();
        byte[] data = File.ReadAllBytes(file);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, RaylibRenderBackend.FontBaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RaylibRenderBackend.FontBaseSize, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
            return null;
        }
        // Each glyph keeps its own picture cut from the atlas, as raylib leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }
        var levels = TextureMipmaps.Chain(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2, out int count);
        var made = new Prepared(RaylibRenderBackend.FontBaseSize, codepoints, glyphs, recs, atlas.Width, atlas.Height, levels, count);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return made;
    }

    private sealed unsafe class Prepared(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, int width, int height, byte[] levels, int levelCount)
    {
        public int Size { get; } = size;
        public int[] Codepoints { get; } = codepoints;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Levels { get; } = levels;
        public int LevelCount { get; } = levelCount;
    }
}
