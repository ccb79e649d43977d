using System.Buffers.Binary;
using System.IO.Compression;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Reads and writes PNG files without a window (8 and 16 bits per channel, grey, RGB, palette, with or without alpha;
/// not interlaced), so textures from content have their size and pixels in headless runs too.
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes to RGBA rows top-down; throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static Texture2D Decode(byte[] file)
    {
        var s = file.AsSpan();
        if (s.Length < 8 || !s[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= s.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(s[pos..]);
            var type = s.Slice(pos + 4, 4);
            if (len < 0 || pos + 12 + len > s.Length) throw new InvalidDataException("chunk runs past the file");
            var data = s.Slice(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                depth = data[8]; colorType = data[9]; interlace = data[12];
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException("bad image size");
        if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not supported");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("bad colour type") };
        if (depth != 8 && depth != 16 && !(colorType == 3 && depth is 1 or 2 or 4)) throw new InvalidDataException($"bit depth {depth} is not supported");
        int bitsPerPixel = channels * depth;
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);

        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data is truncated");
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(f, line, prev, bpp);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0: r = g = b = Sample(line, x, depth, channels, 0); break;
                    case 2: r = Sample(line, x, depth, 3, 0); g = Sample(line, x, depth, 3, 1); b = Sample(line, x, depth, 3, 2); break;
                    case 3:
                        int idx = depth == 8 ? line[x] : (line[x * depth / 8] >> (8 - depth - (x * depth % 8))) & ((1 << depth) - 1);
                        if (palette is null || idx * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index out of range");
                        r = palette[idx * 3]; g = palette[idx * 3 + 1]; b = palette[idx * 3 + 2];
                        if (paletteAlpha is not null && idx < paletteAlpha.Length) a = paletteAlpha[idx];
                        break;
                    case 4: r = g = b = Sample(line, x, depth, 2, 0); a = Sample(line, x, depth, 2, 1); break;
                    default: r = Sample(line, x, depth, 4, 0); g = Sample(line, x, depth, 4, 1); b = Sample(line, x, depth, 4, 2); a = Sample(line, x, depth, 4, 3); break;
                }
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
            (prev, line) = (line, prev);
        }
        return new Texture2D(width, height, rgba);
    }

    private static byte Sample(byte[] line, int x, int depth, int channels, int c)
        => depth == 8 ? line[x * channels + c] : line[(x * channels + c) * 2];

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; break;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"bad filter {filter}");
        }
    }

    /// <summary>Encodes RGBA rows top-down (tools and tests write pictures with it).</summary>
    public static byte[] Encode(Texture2D tex)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)tex.Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)tex.Height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR"u8, ihdr);
        using var body = new MemoryStream();
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = tex.Width * 4;
            for (int y = 0; y < tex.Height; y++)
            {
                z.WriteByte(0);
                z.Write(tex.Pixels, y * stride, stride);
            }
        }
        WriteChunk(ms, "IDAT"u8, body.ToArray());
        WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the picture as a PNG file, creating its folder. A path that cannot be written gives false and the reason
    /// in one line (no exception), for a caller that reports it and carries on.
    /// </summary>
    public static bool TryWriteFile(string path, Texture2D tex, out string? error)
    {
        error = null;
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, Encode(tex));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{full}: {ex.Message}";
            return false;
        }
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc.GetCurrentHashAsUInt32());
        s.Write(len);
    }
}
