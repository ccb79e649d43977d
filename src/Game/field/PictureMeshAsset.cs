using System.Buffers.Binary;
using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// The mesh asset of a picture level: vertices, one colour per vertex, the triangle index list and the bounds, as the
/// content builder writes them (docs/content.md has the byte layout). Reading never throws: a damaged file gives no
/// mesh and an error text.
/// </summary>
public sealed class PictureMeshAsset : Asset
{
    public const uint Magic = 0x484D4650; // "PFMH" read as a little-endian uint
    public const ushort FormatVersion = 1;
    public const string FileExtension = ".bytes";
    public const int HeaderSize = 4 + 2 + 2 + 4 + 4 + 6 * 4;
    public const int ChecksumSize = 4;

    /// <summary>A triangle smaller than this (square mesh units) is a sliver the physics cannot hold: the file is rejected.</summary>
    public const float MinimumTriangleArea = 0.01f;

    /// <summary>How far a vertex may sit outside the stored bounds (float rounding of the writer).</summary>
    private const float BoundsTolerance = 0.01f;

    private PictureMeshAsset(Vector3[] vertices, Color[] colors, int[] indices, Vector3 boundsMin, Vector3 boundsMax, float totalArea)
    {
        Vertices = vertices;
        Colors = colors;
        Indices = indices;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        TotalArea = totalArea;
    }

    /// <summary>Mesh-space positions (z is 0: the picture is flat).</summary>
    public Vector3[] Vertices { get; }

    /// <summary>One colour per vertex, as floats (flashes multiply them; the renderer clamps).</summary>
    public Color[] Colors { get; }

    /// <summary>Three vertex indices per triangle, counter-clockwise with y up.</summary>
    public int[] Indices { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;
    public Vector3 BoundsExtents => BoundsSize * 0.5f;

    /// <summary>The bounds as stored (not multiplied by a level's mesh scale).</summary>
    public Bounds Bounds => new(BoundsCenter, BoundsSize);

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Sum of the triangles' areas in mesh units, never 0 for a mesh that loaded.</summary>
    public float TotalArea { get; }

    /// <summary>
    /// Makes a mesh from raw arrays, bounds taken from the vertices. Gives null and an error for the same faults the
    /// reader rejects (the builder uses it before it writes a file).
    /// </summary>
    public static PictureMeshAsset? Create(Vector3[] vertices, Color[] colors, int[] indices, out string? error)
    {
        if (vertices.Length == 0)
        {
            error = "the mesh has no vertices";
            return null;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Validate(vertices, colors, indices, min, max, out error);
    }

    /// <summary>
    /// A flat grid of columns x rows squares of one size, each split into two triangles, centred on (0, 0); colours
    /// run across it. For tests and benchmarks that need a picture of a known shape.
    /// </summary>
    public static PictureMeshAsset CreateGrid(int columns, int rows, float cellSize)
    {
        var vertices = new Vector3[(columns + 1) * (rows + 1)];
        var colors = new Color[vertices.Length];
        float x0 = -columns * cellSize * 0.5f, y0 = -rows * cellSize * 0.5f;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                int i = r * (columns + 1) + c;
                vertices[i] = new Vector3(x0 + c * cellSize, y0 + r * cellSize, 0f);
                colors[i] = new Color(c / (float)Math.Max(1, columns), r / (float)Math.Max(1, rows), 0.5f, 1f);
            }
        var indices = new int[columns * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = e;
                indices[k++] = a; indices[k++] = e; indices[k++] = d;
            }
        return Create(vertices, colors, indices, out var error) ?? throw new ArgumentException(error);
    }

    /// <summary>Reads a mesh file. False with an error text (and no mesh) for anything but a complete, sound file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out PictureMeshAsset? mesh, out string? error)
    {
        mesh = null;
        if (data.Length < HeaderSize + ChecksumSize)
        {
            error = $"truncated: {data.Length} bytes is shorter than the header";
            return false;
        }
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (magic != Magic)
        {
            error = "not a picture mesh file (bad signature)";
            return false;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion)
        {
            error = $"unsupported version {version} (this game reads version {FormatVersion})";
            return false;
        }
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
        if (flags != 0)
        {
            error = $"unknown flags 0x{flags:X4}";
            return false;
        }
        uint vertexCount = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        uint indexCount = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        if (vertexCount < 3 || vertexCount > 1_000_000)
        {
            error = $"vertex count {vertexCount} is out of range";
            return false;
        }
        if (indexCount == 0 || indexCount % 3 != 0 || indexCount > 3_000_000)
        {
            error = $"index count {indexCount} is not a positive multiple of 3";
            return false;
        }
        int indexSize = IndexSize((int)vertexCount);
        long expected = (long)HeaderSize + vertexCount * 12L + indexCount * indexSize + ChecksumSize;
        if (data.Length < expected)
        {
            error = $"truncated: {data.Length} of {expected} bytes";
            return false;
        }
        if (data.Length > expected)
        {
            error = $"{data.Length - expected} unexpected bytes after the mesh";
            return false;
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[(int)(expected - ChecksumSize)..]);
        uint actual = System.IO.Hashing.Crc32.HashToUInt32(data[..(int)(expected - ChecksumSize)]);
        if (stored != actual)
        {
            error = "checksum mismatch (the file is damaged)";
            return false;
        }

        int offset = 16;
        var boundsMin = new Vector3(ReadFloat(data, offset), ReadFloat(data, offset + 4), ReadFloat(data, offset + 8));
        var boundsMax = new Vector3(ReadFloat(data, offset + 12), ReadFloat(data, offset + 16), ReadFloat(data, offset + 20));
        offset = HeaderSize;

        var vertices = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++, offset += 8)
            vertices[i] = new Vector3(ReadFloat(data, offset), ReadFloat(data, offset + 4), 0f);
        var colors = new Color[vertexCount];
        for (int i = 0; i < vertexCount; i++, offset += 4)
            colors[i] = Color.FromBytes(data[offset], data[offset + 1], data[offset + 2], data[offset + 3]);
        var indices = new int[indexCount];
        for (int i = 0; i < indexCount; i++, offset += indexSize)
            indices[i] = indexSize == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(data[offset..]) : (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data[offset..]), int.MaxValue);

        mesh = Validate(vertices, colors, indices, boundsMin, boundsMax, out error);
        return mesh is not null;
    }

    /// <summary>
    /// Loads "Meshes/Name" (a path under Resources, without extension). Logs the reason and gives null for a missing or
    /// damaged file. Registered with <see cref="Resources"/> by <see cref="RegisterLoader"/>.
    /// </summary>
    public static PictureMeshAsset? Load(string resourcePath)
    {
        var file = Resources.FindFile(resourcePath, FileExtension);
        if (file is null)
        {
            Log.Error($"Picture mesh '{resourcePath}' not found");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Picture mesh '{resourcePath}' could not be read: {ex.Message}");
            return null;
        }
        if (!TryRead(bytes, out var mesh, out var error))
        {
            Log.Error($"Picture mesh '{resourcePath}' is damaged: {error}");
            return null;
        }
        mesh!.Name = Path.GetFileNameWithoutExtension(file);
        return mesh;
    }

    /// <summary>Makes Resources.Load&lt;PictureMeshAsset&gt; read mesh files through this reader.</summary>
    public static void RegisterLoader() => Resources.RegisterLoader(Load);

    /// <summary>The file bytes of this mesh (the inverse of <see cref="TryRead"/>).</summary>
    public byte[] ToBytes()
    {
        int indexSize = IndexSize(VertexCount);
        var bytes = new byte[HeaderSize + VertexCount * 12 + Indices.Length * indexSize + ChecksumSize];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)VertexCount);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)Indices.Length);
        int offset = 16;
        foreach (var f in new[] { BoundsMin.X, BoundsMin.Y, BoundsMin.Z, BoundsMax.X, BoundsMax.Y, BoundsMax.Z })
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[offset..], f);
            offset += 4;
        }
        foreach (var v in Vertices)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[offset..], v.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(offset + 4)..], v.Y);
            offset += 8;
        }
        foreach (var c in Colors)
        {
            span[offset++] = ToByte(c.R);
            span[offset++] = ToByte(c.G);
            span[offset++] = ToByte(c.B);
            span[offset++] = ToByte(c.A);
        }
        foreach (var index in Indices)
        {
            if (indexSize == 2) BinaryPrimitives.WriteUInt16LittleEndian(span[offset..], (ushort)index);
            else BinaryPrimitives.WriteUInt32LittleEndian(span[offset..], (uint)index);
            offset += indexSize;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[offset..], System.IO.Hashing.Crc32.HashToUInt32(span[..offset]));
        return bytes;
    }

    /// <summary>Area of triangle t from its mesh-space corners (the same cross-product formula the triangles use).</summary>
    public float TriangleArea(int t)
    {
        var a = Vertices[Indices[3 * t]];
        var b = Vertices[Indices[3 * t + 1]];
        var c = Vertices[Indices[3 * t + 2]];
        return MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
    }

    private static PictureMeshAsset? Validate(Vector3[] vertices, Color[] colors, int[] indices, Vector3 boundsMin, Vector3 boundsMax, out string? error)
    {
        if (colors.Length != vertices.Length)
        {
            error = $"{colors.Length} colours for {vertices.Length} vertices";
            return null;
        }
        if (indices.Length == 0 || indices.Length % 3 != 0)
        {
            error = $"index count {indices.Length} is not a positive multiple of 3";
            return null;
        }
        if (!Finite(boundsMin) || !Finite(boundsMax) || boundsMin.X > boundsMax.X || boundsMin.Y > boundsMax.Y || boundsMin.Z > boundsMax.Z)
        {
            error = "the bounds are not a box";
            return null;
        }
        var lo = boundsMin - new Vector3(BoundsTolerance);
        var hi = boundsMax + new Vector3(BoundsTolerance);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!Finite(v))
            {
                error = $"vertex {i} is not a number";
                return null;
            }
            if (v.X < lo.X || v.Y < lo.Y || v.Z < lo.Z || v.X > hi.X || v.Y > hi.Y || v.Z > hi.Z)
            {
                error = $"vertex {i} lies outside the bounds";
                return null;
            }
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                error = $"index {indices[i]} of triangle {i / 3} is out of range (vertex count {vertices.Length})";
                return null;
            }
        }
        var mesh = new PictureMeshAsset(vertices, colors, indices, boundsMin, boundsMax, 0f);
        double total = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            float area = mesh.TriangleArea(t);
            if (!(area >= MinimumTriangleArea))
            {
                error = $"triangle {t} has zero area";
                return null;
            }
            total += area;
        }
        error = null;
        return new PictureMeshAsset(vertices, colors, indices, boundsMin, boundsMax, (float)total);
    }

    private static int IndexSize(int vertexCount) => vertexCount <= ushort.MaxValue + 1 ? 2 : 4;

    private static float ReadFloat(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadSingleLittleEndian(data[offset..]);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static byte ToByte(float f) => (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);
}
