/*
 * Builds small PNG files in memory and feeds them to Png.Decode. Chunk frames one block, File puts
 * the signature before the blocks, and Image joins a header, optional extra chunks, compressed
 * rows and the end chunk into a whole picture. Damaged supplies the broken files to the one
 * refusal test, while the remaining tests compare decoded pixels with rows written by hand. The
 * raw rows passed in must already carry their filter byte, since no helper adds it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Prismfall.Engine.Tests.Rendering;

/// <summary>The PNG reader on files made chunk by chunk: what it must refuse with its one error, and what it must read.</summary>
public sealed class PngReaderTests
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The 12 extra bytes are the length, the type and the CRC, 4 each, so an empty chunk is 12
    /// bytes long. The type must be four ASCII letters or it runs into the data.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data, bool goodCrc = true)
    {
        var b = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
        data.CopyTo(b, 8);
        var crc = new Crc32();
        // The CRC covers the type and the data but not the length. Flipping its lowest bit is
        // enough to make it wrong while the rest of the chunk stays valid.
        crc.Append(b.AsSpan(4, 4 + data.Length));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + data.Length), crc.GetCurrentHashAsUInt32() ^ (goodCrc ? 0u : 1u));
        return b;
    }

    private static byte[] Header(uint width, uint height, byte depth, byte colorType, byte interlace = 0)
    {
        var h = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(h, width);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), height);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value the PNG
        // standard defines for them.
        h[8] = depth; h[9] = colorType; h[12] = interlace;
        return h;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner stream must be closed before the bytes are taken, because closing it writes
        // the last block and the checksum; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    private static byte[] File(params byte[][] chunks) => Signature.Concat(chunks.SelectMany(c => c)).ToArray();

    private static byte[] Image(byte[] header, byte[] raw, params byte[][] before)
        => File([Chunk("IHDR", header), .. before, Chunk("IDAT", Deflate(raw)), Chunk("IEND", [])]);

    public static TheoryData<string, byte[]> Damaged()
    {
        // A good 2x1 RGBA picture to break one thing at a time.
        var header = Header(2, 1, 8, 6);
        // One row: filter byte 0, then a red and a green pixel, so 1 + 2 × 4 = 9 bytes.
        var raw = new byte[] { 0, 255, 0, 0, 255, 0, 255, 0, 255 };
        var good = Image(header, raw);
        // A zlib stream that asks for a preset dictionary (FDICT set, the check bits right).
        var fdict = new byte[] { 0x78, 0xBB, 0, 0, 0, 1, 0x03, 0x00 };
        var longChunk = File(Chunk("IHDR", header));
        // The tail is a length, a type and four zero bytes, so the file ends long before the
        // length it declares.
        var tail = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(tail, 0x7FFFFFF0);
        "IDAT"u8.CopyTo(tail.AsSpan(4));
        // The sizes are chosen at the edges: 16384 × 16384 × 8 bytes is 2^31, one more than an int
        // holds; raw[..5] leaves the filter byte and one pixel of two; and cutting 12 bytes
        // removes exactly the empty end chunk.
        return new()
        {
            { "a 16384x16384 16-bit RGBA header", Image(Header(16384, 16384, 16, 6), raw) },
            { "a chunk length of 0x7FFFFFF0", longChunk.Concat(tail).ToArray() },
            { "a 4-byte header", File(Chunk("IHDR", header[..4]), Chunk("IDAT", Deflate(raw)), Chunk("IEND", [])) },
            { "a 9-byte header", File(Chunk("IHDR", header[..9]), Chunk("IDAT", Deflate(raw)), Chunk("IEND", [])) },
            { "a preset dictionary", File(Chunk("IHDR", header), Chunk("IDAT", fdict), Chunk("IEND", [])) },
            { "1 MB of zeros under a 2x1 header", Image(header, new byte[1 << 20]) },
            { "a wrong CRC", File(Chunk("IHDR", header, goodCrc: false), Chunk("IDAT", Deflate(raw)), Chunk("IEND", [])) },
            { "truncated data", Image(header, raw[..5]) },
            { "no end chunk", good[..^12] },
            { "cut in half", good[..(good.Length / 2)] },
            { "a bit depth of 3", Image(Header(2, 1, 3, 0), raw) },
            { "colour type 5", Image(Header(2, 1, 8, 5), raw) },
            { "not a PNG", [1, 2, 3] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedWithTheReadersOneError(string damage, byte[] file)
    {
        var ex = Record.Exception(() => Png.Decode(file));
        // IsType wants this exact type, so a derived exception fails, and so does a null from a
        // decode that threw nothing.
        Assert.IsType<InvalidDataException>(ex);
        Assert.False(string.IsNullOrEmpty(ex.Message), damage);
    }

    [Fact]
    public void GreyAndRgbTransparencyIsRead()
    {
        // 8-bit grey, the grey 0x40 transparent; RGB with (1, 2, 3) transparent.
        var grey = Png.Decode(Image(Header(2, 1, 8, 0), [0, 0x40, 0x80], Chunk("tRNS", [0, 0x40])));
        // The tRNS sample is two bytes even for 8-bit grey. Pixels come out as RGBA, so the alphas
        // sit at indices 3 and 7.
        Assert.Equal([0x40, 0x40, 0x40, 0, 0x80, 0x80, 0x80, 255], grey.Pixels);
        var rgb = Png.Decode(Image(Header(2, 1, 8, 2), [0, 1, 2, 3, 9, 9, 9], Chunk("tRNS", [0, 1, 0, 2, 0, 3])));
        Assert.Equal(0, rgb.Pixels[3]);
        Assert.Equal(255, rgb.Pixels[7]);
    }

    [Fact]
    public void OneBitGreyIsRead()
    {
        // A row of 8 pixels: 1 0 1 1 0 0 0 1.
        var tex = Png.Decode(Image(Header(8, 1, 1, 0), [0, 0b1011_0001]));
        // The leftmost pixel is the highest bit, and a set bit widens to 255. Every fourth byte is
        // a pixel's red.
        Assert.Equal([255, 0, 255, 255, 0, 0, 0, 255], Enumerable.Range(0, 8).Select(i => tex.Pixels[i * 4]).ToArray());
    }

    [Fact]
    public void AnInterlacedPictureReadsAsThePlainOne()
    {
        // 3x3 RGBA, each pixel's red its index; its seven Adam7 passes written out row by row.
        const int w = 3, h = 3;
        byte Px(int x, int y, int c) => c == 0 ? (byte)(y * w + x) : c == 3 ? (byte)255 : (byte)(c * 10);
        var raw = new List<byte>();
        foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            // Rounds up the count of pixels the pass holds. At width 3, the pass starting at x 4
            // gives (3 - 4 + 7) / 8 = 0 and is skipped without even a filter byte; the last pass
            // gives 3 by 1.
            int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0) continue;
            for (int j = 0; j < ph; j++)
            {
                // Each row of a pass has its own filter byte, as if the pass were a small picture.
                raw.Add(0);
                for (int i = 0; i < pw; i++)
                    for (int c = 0; c < 4; c++) raw.Add(Px(x0 + i * dx, y0 + j * dy, c));
            }
        }
        var tex = Png.Decode(Image(Header(w, h, 8, 6, interlace: 1), [.. raw]));
        Assert.Equal(Enumerable.Range(0, w * h).Select(i => (byte)i).ToArray(), Enumerable.Range(0, w * h).Select(i => tex.Pixels[i * 4]).ToArray());
    }
}
