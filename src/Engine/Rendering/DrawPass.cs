using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>A run of draws into one target with one projection.</summary>
public struct DrawPass
{
    public DrawPassKind Kind;
    public Camera? Camera;
    /// <summary>Null: the game's main target (1080×1920 portrait).</summary>
    public RenderTexture? Target;
    public bool ClearColor;
    public Color ClearColorValue;
    /// <summary>Pass space to clip space (x, y in -1..1, y up).</summary>
    public Matrix4x4 ViewProjection;
    /// <summary>Pixels of the target, origin bottom-left.</summary>
    public Rect Viewport;

    /// <summary>Range in <see cref="DrawList.Order"/> (sorted command indices).</summary>
    public int OrderStart, OrderCount;
    /// <summary>Range in <see cref="DrawList.Batches"/>.</summary>
    public int BatchStart, BatchCount;

    public Texture? Source;
    public Material? Material;
    public int ShaderPass;
}
