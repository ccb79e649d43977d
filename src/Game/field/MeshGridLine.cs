using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// One line of the picture's grid as its renderer holds it: the finale scales its glow through here. A handle to a
/// line that was cleared since no longer exists and does nothing.
/// </summary>
public readonly struct MeshGridLine
{
    private readonly MeshGridLinesRenderer? owner;

    internal MeshGridLine(MeshGridLinesRenderer owner, int row, int index, int generation)
    {
        this.owner = owner;
        Row = row;
        Index = index;
        Generation = generation;
    }

    public int Row { get; }
    public int Index { get; }
    internal int Generation { get; }

    public bool Exists => owner is not null && !owner.IsDestroyed && owner.Exists(this);

    /// <summary>The glow line's scale in the line's own frame: x along the line from its first point, y across it.</summary>
    public Vector3 LocalScale => Exists ? owner!.GetGlowScale(this) : Vector3.Zero;

    public void SetLocalScale(Vector3 scale)
    {
        if (Exists) owner!.SetGlowScale(this, scale);
    }
}
