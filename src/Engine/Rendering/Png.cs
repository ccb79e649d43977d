using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using StbImageSharp;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Reads and writes PNG files without a window, so textures from content have their size and pixels in headless runs
/// too. Reading checks the file's structure itself (every chunk inside the file and its CRC right, a 13-byte header
/// first, a size the game can hold, image data that inflates to no more than the header says) and leaves the decoding
/// to StbImageSharp, which reads every kind of PNG (interlaced, 1 to 16 bits, transparency for grey and RGB too).
/// </summary>
public static class Png
{
    /// <summary>The most pixels a decoded picture may have (64 MB of RGBA): far above any texture of the game.</summary>
    public const long MaxPixels = 4096L * 4096L;
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes to RGBA rows top-down; throws <see cref="InvalidDataException"/>, and only that, on a damaged file.</summary>
    public static Texture2D Decode(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var header = Check(file);
        ImageResult image;
        try { image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException("the image data cannot be decoded: " + ex.Message, ex);
        }
        if (image is null || image.Width != header.Width || image.Height != header.Height || image.Data is null
            || image.Data.Length != (long)header.Width * header.Height * 4)
            throw new InvalidDataException("the image data does not match its header");
        return new Texture2D(image.Width, image.Height, image.Data);
    }

    private readonly record struct Header(int Width, int Height);

    // The file's structure, before anything is inflated or allocated by its size.
    private static Header Check(byte[] file)
    {
        var s = file.AsSpan();
        if (s.Length < 8 || !s[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        long pos = 8;
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        long idatLength = 0;
        bool sawHeader = false, sawEnd = false;
        var idat = new List<(int Start, int Length)>();
        while (pos + 8 <= s.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(s[(int)pos..]);
            // Worked out in 64 bits: a length near 2^31 must not wrap the bounds check round.
            if (length > int.MaxValue || pos + 12 + length > s.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            int start = (int)pos + 8, len = (int)length;
            var type = s.Slice((int)pos + 4, 4);
            var data = s.Slice(start, len);
            var crc = new Crc32();
            crc.Append(type);
            crc.Append(data);
            if (crc.GetCurrentHashAsUInt32() != BinaryPrimitives.ReadUInt32BigEndian(s[(start + len)..]))
                throw new InvalidDataException($"the {System.Text.Encoding.ASCII.GetString(type)} chunk's CRC is wrong");
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("the file does not begin with its header");
                if (len != 13) throw new InvalidDataException($"the header is {len} bytes, not 13");
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                depth = data[8]; colorType = data[9]; interlace = data[12];
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Add((start, len));
                idatLength += len;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            pos += 12 + length;
        }
        if (!sawHeader) throw new InvalidDataException("the file has no header");
        if (!sawEnd) throw new InvalidDataException("the file ends before its end chunk");
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new InvalidDataException($"the picture's size {width}×{height} is beyond {MaxPixels} pixels");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} is not one of PNG's") };
        bool depthOk = colorType switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (!depthOk) throw new InvalidDataException($"bit depth {depth} is not allowed for colour type {colorType}");
        if (interlace > 1) throw new InvalidDataException($"interlace method {interlace} is not one of PNG's");
        if (idatLength == 0) throw new InvalidDataException("the file has no image data");
        CheckInflatedSize(file, idat, RawSize(width, height, channels * depth, interlace == 1));
        return new Header(width, height);
    }

    // Adam7's seven passes: column and row where each starts, and its steps.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>The inflated size of the image data: each row's bytes and its filter byte, pass by pass when interlaced.</summary>
    private static long RawSize(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return (((long)width * bitsPerPixel + 7) / 8 + 1) * height;
        long total = 0;
        foreach (var (x, y, dx, dy) in Passes)
        {
            long w = (width - x + dx - 1) / dx, h = (height - y + dy - 1) / dy;
            if (w > 0 && h > 0) total += ((w * bitsPerPixel + 7) / 8 + 1) * h;
        }
        return total;
    }

    // Inflates the image data into nothing, stopping as soon as it is more than the header allows: a small file of
    // zeros that would inflate to gigabytes is refused after the header's size, not after the gigabytes.
    private static void CheckInflatedSize(byte[] file, List<(int Start, int Length)> idat, long allowed)
    {
        using var joined = new MemoryStream(checked((int)idat.Sum(c => (long)c.Length)));
        foreach (var (start, length) in idat) joined.Write(file, start, length);
        joined.Position = 0;
        var scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var z = new ZLibStream(joined, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += n;
                if (total > allowed) throw new InvalidDataException($"the image data inflates to more than its header's {allowed} bytes");
            }
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            // A stream that asks for a preset dictionary, or is cut or garbled, is damage like any other.
            throw new InvalidDataException("the image data is not a readable zlib stream: " + ex.Message, ex);
        }
        if (total < allowed) throw new InvalidDataException("the image data is truncated");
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
