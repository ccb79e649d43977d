using Prismfall.Engine.UI;
using Prismfall.Fx;

namespace Prismfall.UI.Cells;

/// <summary>The game's blurred backdrops: the effects' blur manager, as a snapshot source of the blur cells.</summary>
public sealed class BlurManagerSource : IBlurredScreenSource
{
    public static BlurManagerSource Shared { get; } = new();

    public Texture? GetBluredTexture(Canvas? under) => BlurManager.Instance?.GetBluredTexture(under);

    public void ReturnBluredTexture(Texture? texture) => BlurManager.InstanceIfExist?.ReturnBluredTexture(texture);
}
