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
        var verts = ps.Vertices;
        var idx = ps.Indices;
        if (verts.Length == 0 || idx.Length < 3) return;
        var mat = EffectiveMaterial;
        var dst = ctx.AddTriangles(mat, mat.MainTexture, verts.Length, idx.Length, Keys(ctx, ps.DrawBounds.Center), this, out var dstIdx);
        verts.CopyTo(dst);
        idx.CopyTo(dstIdx);
    }
}
