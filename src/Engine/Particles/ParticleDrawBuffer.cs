namespace Prismfall.Engine.Particles;

/// <summary>
/// One frame's particle quads and trails for every system of a world, side by side: a system takes room for its
/// worst case, keeps what it used, and the draw list reads the ranges from here without copying. Emptied as the next
/// frame's particle step begins. Growing leaves the old arrays to the systems that still point into them, so nothing
/// built this frame moves; once it has grown to a frame's worth, no system allocates to draw.
/// </summary>
internal sealed class ParticleDrawBuffer
{
    private DrawVertex[] vertices = new DrawVertex[1024];
    private int[] indices = new int[1536];
    private int vertexUsed, indexUsed;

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

    /// <summary>What the last reservation really used (no more than it asked for).</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        vertexUsed += vertexCount;
        indexUsed += indexCount;
    }
}
