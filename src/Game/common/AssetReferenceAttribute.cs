using System.Text.Json.Serialization;

namespace Prismfall.Common;

/// <summary>
/// A settings-asset reference in JSON: a text is the resource path of another asset, loaded when the holder is read;
/// an object is the asset written inline. A missing asset is none, with the loader's log line.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetReferenceAttribute : JsonConverterAttribute
{
    public AssetReferenceAttribute() : base(typeof(AssetReferenceConverterFactory)) { }
}
