using Prismfall.Framework.Assets;

namespace Prismfall.Common;

/// <summary>A registry entry: a template by link, and whether its objects are pooled (with a pre-fill count).</summary>
[Serializable]
public sealed class AssetLinkWrapper
{
    public AssetLink? link;
    public bool shouldUsePool;
    public int preInstantiateCount;

    public AssetLinkWrapper() { }

    public AssetLinkWrapper(AssetLink link, bool shouldUsePool = false, int preInstantiateCount = 0)
    {
        this.link = link;
        this.shouldUsePool = shouldUsePool;
        this.preInstantiateCount = preInstantiateCount;
    }
}
