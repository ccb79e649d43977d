namespace Prismfall.Engine.Particles;

/// <summary>
/// One frame's particle quads and trails for every system of a world, side by side: a system takes room for its
/// worst case, keeps what it used, and the draw list reads the ranges from here without copying. Emptied as the next
/// frame's particle step begins. Growing leaves the old arrays to the systems that still point into them, so nothing
/// built this frame moves; once it has grown to a frame's worth, no system allocates to draw.
/// </summary>
internal sealed class ParticleDrawBuffer
{
    // Room for a busy level's frame from the start (about 16,000 particles): growing to a new peak in play allocated
    // a new array of twice the size in that frame.
    private const int StartVertices = 1 << 16;
    private DrawVertex[] vertices = new DrawVertex[StartVertices];
    private int[] indices = new int[StartVertices / 4 * 6];
    private int vertexUsed, indexUsed;
    private int[] quadIndices = Array.Empty<int>();

    public void Reset() => vertexUsed = indexUsed = 0;

    /// <summary>Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices at the returned starts.</summary>
    public void Reserve(int vertexCount, int indexCount, out DrawVertex[] vertexArray, out int vertexStart, out int[] indexArray, out int indexStart)
    {
        if (vertexUsed + vertexCount > vertices.Length)
            vertices = new DrawVertex[Math.Max(vertexUsed + vertexCount, vertices.Length * 2)];
        if (indexUsed + indexCount > indices.Length)
            indices = new int[Math.Max(indexUsed + indexCount, indices.Length * 2)];
        // After growing, a fresh array starts where the old one was full: the ranges handed out stay valid in it.
        vertexArray = vertices;
        vertexStart = vertexUsed;
        indexArray = indices;
        indexStart = indexUsed;
    }

    /// <summary>
    /// Indices of <paramref name="quads"/> quads of four vertices each, counted from the first (0 1 2 0 2 3, 4 5 6 ...):
    /// what every system without trails would write. Never changed once written; growing makes a longer copy and
    /// leaves the old one to the systems that point into it.
    /// </summary>
    public int[] QuadIndices(int quads)
    {
        if (quadIndices.Length >= quads * 6) return quadIndices;
        var grown = new int[Math.Max(quads, Math.Max(64, quadIndices.Length / 6 * 2)) * 6];
        for (int q = 0, v = 0; q < grown.Length; q += 6, v += 4)
        {
            grown[q] = v; grown[q + 1] = v + 1; grown[q + 2] = v + 2;
            grown[q + 3] = v; grown[q + 4] = v + 2; grown[q + 5] = v + 3;
        }
        return quadIndices = grown;
    }

    /// <summary>What the last reservation really used (no more than it asked for).</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        vertexUsed += vertexCount;
        indexUsed += indexCount;
    }
}
