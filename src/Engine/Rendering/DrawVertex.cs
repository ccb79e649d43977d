using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>One vertex as the GPU gets it: position in the pass's space, uv (origin bottom-left), colour.</summary>
public struct DrawVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;

    public DrawVertex(Vector3 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }
}
