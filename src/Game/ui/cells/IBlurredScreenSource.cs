using Prismfall.Engine.UI;

namespace Prismfall.UI.Cells;

/// <summary>Lends blurred pictures of the screen for backdrops and takes them back.</summary>
public interface IBlurredScreenSource
{
    /// <summary>
    /// A blurred picture of what the screen shows now under <paramref name="under"/> (the backdrop's own canvas, so
    /// the popup is not in its own backdrop; none: everything); it counts as lent until given back.
    /// </summary>
    Texture? GetBluredTexture(Canvas? under);

    /// <summary>Takes a lent picture back; one that is not lent changes nothing.</summary>
    void ReturnBluredTexture(Texture? texture);
}
