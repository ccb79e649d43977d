using Prismfall.Framework.Assets;

namespace Prismfall.Fx;

/// <summary>A settings asset listing the sound assets of one category; each link names a sound whose name is its key.</summary>
public sealed class SoundConfigsContainer : Prismfall.Engine.Core.Asset
{
    public List<AssetLink?> soundConfigsAssetsLink = new();

    public List<AssetLink?> SoundConfigsAssetsLink
    {
        get => soundConfigsAssetsLink;
        set
        {
            if (!ReferenceEquals(soundConfigsAssetsLink, value)) soundConfigsAssetsLink = value;
        }
    }
}
