using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Prismfall.Common;

/// <summary>The assets a JSON asset names by path in its <see cref="AssetReferenceAttribute"/> members.</summary>
public static class AssetReferences
{
    /// <summary>
    /// Each path this asset's file gives a reference member (one or a list), with the type it is read as. A missing or
    /// malformed file names nothing: reading it says what is wrong.
    /// </summary>
    public static List<(Type Type, string Path)> Named(Type type, string path)
    {
        var named = new List<(Type, string)>();
        var file = Resources.FindFile(path, ".json");
        if (file is null) return named;
        JsonDocument document;
        try { document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException) { return named; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return named;
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
            {
                var memberType = member switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
                if (memberType is null || member.GetCustomAttribute<AssetReferenceAttribute>() is null) continue;
                var name = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
                if (!document.RootElement.TryGetProperty(name, out var value)) continue;
                if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } one) named.Add((memberType, one));
                else if (value.ValueKind == JsonValueKind.Array && memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>))
                    foreach (var element in value.EnumerateArray())
                        if (element.ValueKind == JsonValueKind.String && element.GetString() is { Length: > 0 } each)
                            named.Add((memberType.GetGenericArguments()[0], each));
            }
        }
        return named;
    }
}
