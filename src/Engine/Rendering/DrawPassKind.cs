namespace Prismfall.Engine.Rendering;

public enum DrawPassKind : byte
{
    /// <summary>A camera's view of the world (and canvases drawn by that camera).</summary>
    Camera,
    /// <summary>Screen-space canvases over everything: pass space is target pixels, origin bottom-left, y up.</summary>
    Overlay,
    /// <summary>A full-target copy of <see cref="DrawPass.Source"/> through a material pass.</summary>
    Blit,
}
