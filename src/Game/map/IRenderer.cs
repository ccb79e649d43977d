namespace Prismfall.Map;

/// <summary>Something drawn by one main renderer.</summary>
public interface IRenderer
{
    Renderer? Renderer { get; }
}
