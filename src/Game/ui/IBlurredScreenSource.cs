using Prismfall.Engine;

namespace Prismfall.UI;

/// <summary>Lends blurred pictures of the screen for backdrops and takes them back.</summary>
public interface IBlurredScreenSource
{
    /// <summary>A blurred picture of what the screen shows now; it counts as lent until given back.</summary>
    Texture? GetBluredTexture();

    /// <summary>Takes a lent picture back; one that is not lent changes nothing.</summary>
    void ReturnBluredTexture(Texture? texture);
}
