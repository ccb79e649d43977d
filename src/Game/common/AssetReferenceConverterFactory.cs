/*
 * Turns asset references in JSON into objects while the holder is being read. The factory gives a
 * List<> member the list converter and other classes the single one; the list converter hands its
 * elements to a single converter of its own. A text is loaded as a resource path, so reading one
 * asset can load further ones.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Prismfall.Framework;

namespace Prismfall.Common;

/// <summary>Reads and writes the members marked <see cref="AssetReferenceAttribute"/>: one reference or a list.</summary>
public sealed class AssetReferenceConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// A string is a class too, so it is ruled out by name; value types fail IsClass, as both
    /// converters need a reference type.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsClass && typeToConvert != typeof(string);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        // A list of references: each element is a path or an inline asset.
        if (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>))
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
        return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class AssetReferenceListConverter<T> : JsonConverter<List<T?>> where T : class
    {
        private readonly AssetReferenceConverter<T> element = new();

        public override List<T?>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return new List<T?>();
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of asset references must be an array");
            var list = new List<T?>();
            // Each element read must end on that element's last token, so the next Read steps to
            // its neighbour. Assets that fail to load stay as nulls: ["a", null, {}] gives three
            // entries.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                list.Add(element.Read(ref reader, typeof(T), options));
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options)
            => JsonSerializer.Serialize(writer, value, options);
    }

    private sealed class AssetReferenceConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                // Null elements of a list arrive here because the list converter calls this method
                // directly.
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                    var path = reader.GetString();
                    if (string.IsNullOrEmpty(path)) return null;
                    var asset = Resources.Load<T>(path);
                    if (asset is null) CustomDebug.LogWarning("Settings asset '" + path + "' of type " + typeof(T).Name + " not found");
                    else if (asset is INamedAsset named && named.AssetName.Length == 0) named.AssetName = path;
                    return asset;
                default:
                    // The attribute marks members, not types, so this call uses the ordinary
                    // converter for T and does not come back here.
                    return JsonSerializer.Deserialize<T>(ref reader, options);
            }
        }

        /// <summary>
        /// Writes the whole object inline, so a reference read from a path is not written back as
        /// that path.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
            => JsonSerializer.Serialize(writer, value, options);
    }
}
