namespace Prismfall.Platform;

/// <summary>One remote key with its default value; the description says what the key tunes.</summary>
[Serializable]
public sealed class DefaultValueStruct
{
    public string key = string.Empty;
    public string value = string.Empty;
    public string description = string.Empty;
}
