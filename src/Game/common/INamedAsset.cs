namespace Prismfall.Common;

/// <summary>An asset that knows the name it was loaded under.</summary>
public interface INamedAsset
{
    string AssetName { get; set; }
}
