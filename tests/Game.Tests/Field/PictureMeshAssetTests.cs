/*
 * Checks the binary picture mesh format: what is written is read back, damaged input gives an
 * error text and no mesh, and the resource loader turns such an error into a log line. The tests
 * start from Quad, a small valid mesh, and Damage edits its bytes at offsets worked out for
 * exactly that mesh. Changing the quad's vertex or colour count therefore means changing the
 * offset constants too. The loader test also swaps process-wide state, the content root, the
 * resource cache and a log handler, and puts it back when done.
 */
using System.Buffers.Binary;
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureMeshAssetTests
{
    // Two triangles sharing an edge: a 40 x 30 quad.
    private static PictureMeshAsset Quad()
    {
        // Counter-clockwise from the bottom left corner, centred on the origin, so the bounds run
        // from (-20, -15) to (20, 15).
        var vertices = new[] { new Vector3(-20, -15, 0), new Vector3(20, -15, 0), new Vector3(20, 15, 0), new Vector3(-20, 15, 0) };
        // The last colour has an alpha of 40, so the round trip would notice an alpha that got
        // lost.
        var colors = new[] { Color.FromBytes(255, 0, 0), Color.FromBytes(0, 255, 0), Color.FromBytes(0, 0, 255), Color.FromBytes(10, 20, 30, 40) };
        var mesh = PictureMeshAsset.Create(vertices, colors, [0, 1, 2, 0, 2, 3], out var error);
        Assert.Null(error);
        return mesh!;
    }

    [Fact]
    public void RoundTripKeepsEverything()
    {
        // The expected numbers follow from the 40 x 30 quad: its extents are half its size, its
        // area is 1200, and the shared diagonal splits that into two triangles of 600.
        var mesh = Quad();
        Assert.True(PictureMeshAsset.TryRead(mesh.ToBytes(), out var read, out var error), error);
        Assert.NotNull(read);
        Assert.Equal(mesh.Vertices, read.Vertices);
        Assert.Equal(mesh.Colors, read.Colors);
        Assert.Equal(mesh.Indices, read.Indices);
        Assert.Equal(new Vector3(-20, -15, 0), read.BoundsMin);
        Assert.Equal(new Vector3(40, 30, 0), read.BoundsSize);
        Assert.Equal(Vector3.Zero, read.BoundsCenter);
        Assert.Equal(new Vector3(20, 15, 0), read.Bounds.Extents);
        Assert.Equal(2, read.TriangleCount);
        Assert.Equal(1200f, read.TotalArea);
        Assert.Equal(600f, read.TriangleArea(1));
    }

    /// <summary>
    /// The first string picks a case in Damage, the second is a piece of the error text that must
    /// come back. A new row needs a case of the same name, or Damage throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "truncated" },
        { "header only", "truncated" },
        { "cut in the vertices", "truncated" },
        { "last byte missing", "truncated" },
        { "trailing bytes", "unexpected bytes" },
        { "bad signature", "signature" },
        { "version 2", "unsupported version 2" },
        { "index count not a multiple of 3", "multiple of 3" },
        { "flipped byte", "checksum" },
        { "index out of range", "out of range" },
        { "zero-area triangle", "zero area" },
        { "vertex not a number", "not a number" },
        { "vertex outside the bounds", "outside the bounds" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileGivesAnErrorAndNoMesh(string damage, string expected)
    {
        var bytes = Damage(Quad().ToBytes(), damage);
        Assert.False(PictureMeshAsset.TryRead(bytes, out var mesh, out var error));
        Assert.Null(mesh);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Nothing is asserted about the result, since a random write may leave a byte as it was. An
    /// exception out of TryRead is what fails the test.
    /// </summary>
    [Fact]
    public void RandomDamageNeverThrows()
    {
        var good = Quad().ToBytes();
        // The fixed seed repeats the same damage on each run, so a failure can be replayed.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])good.Clone();
            int flips = random.Next(1, 4);
            for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // About one round in four is also cut to a random shorter length, possibly 0, so
            // damage and truncation meet in one input.
            var length = random.Next(4) == 0 ? random.Next(bytes.Length) : bytes.Length;
            PictureMeshAsset.TryRead(bytes.AsSpan(0, length), out _, out _);
        }
    }

    [Fact]
    public void LoaderLogsADamagedFileAndGivesNothing()
    {
        var previousRoot = ContentPaths.Root;
        var dir = Directory.CreateTempSubdirectory("prismfall-mesh-");
        var lines = new List<string>();
        // Keeps error lines only, so the assertions below can't be met by a message of a lower
        // level.
        void Capture(LogLevel level, string message) { if (level == LogLevel.Error) lines.Add(message); }
        Log.MessageLogged += Capture;
        try
        {
            ContentPaths.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Resources", "Meshes"));
            var good = Quad().ToBytes();
            File.WriteAllBytes(Path.Combine(dir.FullName, "Resources", "Meshes", "Good.bytes"), good);
            // Nine bytes short: the 4 of the checksum and the last 5 of the indices are gone.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Resources", "Meshes", "Cut.bytes"), good[..^9]);

            PictureMeshAsset.RegisterLoader();
            // The cache is emptied before loading, so that nothing held from another content root
            // answers for these paths, and again in the finally block, so that these meshes don't
            // outlive their folder.
            Resources.ClearCache();
            var loaded = Resources.Load<PictureMeshAsset>("Meshes/Good");
            Assert.NotNull(loaded);
            Assert.Equal("Good", loaded.Name);
            Assert.Equal(2, loaded.TriangleCount);

            Assert.Null(Resources.Load<PictureMeshAsset>("Meshes/Cut"));
            Assert.Contains(lines, l => l.Contains("Meshes/Cut") && l.Contains("truncated"));
            Assert.Null(Resources.Load<PictureMeshAsset>("Meshes/Missing"));
            Assert.Contains(lines, l => l.Contains("Meshes/Missing") && l.Contains("not found"));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would read from a deleted
            // folder and this handler would go on collecting.
            Log.MessageLogged -= Capture;
            Resources.ClearCache();
            ContentPaths.Root = previousRoot;
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void CreateRefusesAMeshWithNoArea()
    {
        // Three points on the x axis: each index is valid and the corners differ, so only the area
        // check can refuse them.
        var vertices = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0) };
        Assert.Null(PictureMeshAsset.Create(vertices, new Color[3], [0, 1, 2], out var error));
        Assert.Contains("zero area", error);
    }

    // The file layout: header (16 bytes of signature, version, flags and counts, then 24 of bounds), 8 bytes per
    // vertex, 4 per colour, 2 per index, a CRC-32 of everything before it.
    private const int Vertices = PictureMeshAsset.HeaderSize;
    /// <summary>
    /// For the quad the vertices start at byte 40, the colours at 40 + 32 = 72 and the indices at
    /// 72 + 16 = 88. Six indices take 12 bytes and the checksum 4, 104 in all.
    /// </summary>
    private const int Colors = Vertices + 4 * 8;
    private const int Indices = Colors + 4 * 4;

    /// <summary>
    /// Returns a damaged copy and leaves the input alone. Cases that return at once keep the old
    /// checksum bytes or lose them; cases that break get a new checksum at the end.
    /// </summary>
    private static byte[] Damage(byte[] good, string damage)
    {
        var b = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": return [];
            case "header only": return b[..PictureMeshAsset.HeaderSize];
            case "cut in the vertices": return b[..(Vertices + 12)];
            case "last byte missing": return b[..^1];
            case "trailing bytes": return [.. b, 0, 0];
            case "bad signature": b[0] = (byte)'X'; break;
            case "version 2": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 2); break;
            case "index count not a multiple of 3": BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), 5); break;
            // Returns without a new checksum, so the stored one no longer matches the colours.
            case "flipped byte": b[Colors + 1] ^= 0xFF; return b;
            // The second index becomes 4, one past the last of the four vertices.
            case "index out of range": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(Indices + 2), 4); break;
            case "zero-area triangle":
                // Vertex 2 moved onto the line through vertices 0 and 1.
                BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(Vertices + 2 * 8 + 4), -15f);
                break;
            // Only X and Y are stored, 4 bytes each, so this is the X of vertex 0. The next case
            // sets the same number to -50, left of the header's minimum of -20.
            case "vertex not a number": BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(Vertices), float.NaN); break;
            case "vertex outside the bounds": BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(Vertices), -50f); break;
            default: throw new ArgumentException(damage);
        }
        // Damage inside a sound checksum: the reader's own checks must catch it.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), System.IO.Hashing.Crc32.HashToUInt32(b.AsSpan(0, b.Length - 4)));
        return b;
    }
}
