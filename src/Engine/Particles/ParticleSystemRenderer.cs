using System.Numerics;

namespace Prismfall.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object: its quads (camera-facing, or stretched along the
/// motion) and trails, as one command with the renderer's material, sorting layer and order. Systems that share a
/// material and texture and sort next to each other end up in one batch.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode RenderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>Stretched quads: length as a multiple of the size.</summary>
    public float LengthScale = 2f;
    /// <summary>Stretched quads: extra length per unit of speed.</summary>
    public float VelocityScale;

    private ParticleSystem? system;

    private ParticleSystem? Source
    {
        get
        {
            if (system is null || system.IsDestroyed) system = GameObject.GetComponent<ParticleSystem>();
            return system;
        }
    }

    public override Bounds Bounds => Source?.DrawBounds ?? new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void Emit(RenderContext ctx)
    {
        var ps = Source;
        if (ps is null || !ps.IsActiveAndEnabled) return;
        if (ps.VertexCount == 0 || ps.IndexCount < 3) return;
        var mat = EffectiveMaterial;
        // The frame's particle buffer holds until the next frame's particle step, well past this pass: drawn from
        // there, not copied.
        ctx.AddBorrowedTriangles(ps.VertexArray, ps.VertexStart, ps.VertexCount, ps.IndexArray, ps.IndexStart, ps.IndexCount, mat, mat.MainTexture,
            Keys(ctx, ps.DrawBounds.Center), this);
        // The quads' box, taken as they were written: joining batches need not go through thousands of vertices.
        ctx.VouchBounds(ps.DrawMin, ps.DrawMax);
    }
}
