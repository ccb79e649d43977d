namespace Prismfall.Engine.Rendering;

/// <summary>
/// Turns draw lists into pixels. <see cref="Execute"/> draws the passes in order: for each, bind its target (null: the
/// main 1080×1920 target), set its viewport and projection, clear if asked, then issue its batches in order
/// (triangles: one draw of BatchVertices[VertexStart..+VertexCount] with the batch's material, texture and scissor;
/// text: the command's glyphs placed by the engine's font metrics; retained: the command's mesh, whose slots changed since
/// <see cref="RetainedMesh.AcceptChanges"/> are the ones to bring up to date). Blit passes copy Source into Target through the
/// material's pass. Textures with <see cref="Texture.BottomUp"/> false hold their first row at the top: flip v.
/// </summary>
public interface IRenderBackend
{
    void Execute(DrawList list);

    /// <summary>
    /// Draws a batch whose textures are alike but not one (<see cref="DrawBatch.Layered"/>) as layers of one texture
    /// array: the lists it is given join such draws (<see cref="DrawList.JoinTextureLayers"/>).
    /// </summary>
    bool DrawsTextureLayers => false;
}

/// <summary>
/// The headless backend: draws nothing and keeps what it was given, so tests can assert the frame's drawing (what,
/// with which material, in which order) without a window.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    /// <summary>The last list executed (the frame's list is reused each frame: read it after the step).</summary>
    public DrawList? Last { get; private set; }

    /// <summary>Lists executed so far (frames plus immediate camera renders and blits).</summary>
    public int ExecuteCount { get; private set; }

    /// <summary>Draw calls (batches) of the last list.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Called with every list as it is executed (tests that look at immediate renders).</summary>
    public Action<DrawList>? Executed { get; set; }

    /// <summary>Retained-mesh slots the last list brought up to date (what the window would rewrite on the GPU).</summary>
    public int LastRetainedSlotsWritten { get; private set; }

    public void Execute(DrawList list)
    {
        Last = list;
        ExecuteCount++;
        LastDrawCalls = list.BatchCount;
        LastRetainedSlotsWritten = 0;
        // Only which meshes are drawn: the triangles' vertex ranges, which the window needs for its upload, are not.
        foreach (ref readonly var b in list.BatchStates)
        {
            if (b.Kind != DrawCommandKind.Retained) continue;
            var mesh = list.Command(b.Command).Retained!;
            LastRetainedSlotsWritten += mesh.ChangedSlots.Length;
            mesh.AcceptChanges();
        }
        foreach (ref readonly var p in list.Passes)
            if (p.Target is { } rt) rt.MarkRendered();
        Executed?.Invoke(list);
    }
}
