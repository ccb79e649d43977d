namespace Prismfall.Engine.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>Indexed triangles in the list's vertex buffer, already in the pass's space.</summary>
    Triangles,
    /// <summary>A run of text on one line: glyphs placed by the engine's font metrics from the run's origin.</summary>
    Text,
    /// <summary>Every slot of a <see cref="RetainedMesh"/>, kept between frames; <see cref="DrawCommand.Transform"/> places it.</summary>
    Retained,
}
