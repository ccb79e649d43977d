/*
 * Keeps the JSON converters in two tables, one keyed by converted type and one by type name, and
 * hands the reading and writing to JSONParser and JSONSerializer. The static constructor fills
 * both tables before the class is first used, and registration and the ConverterFor lookups share
 * one lock. Exceptions from parsing or writing pass through to the caller; JsonConvert is the
 * layer that catches them.
 */
namespace Prismfall.Framework.Json;

/// <summary>The converter tables and the plain (throwing) entry points behind <see cref="JsonConvert"/>.</summary>
public static class Json
{
    public static readonly Dictionary<Type, JSONCustomConverter> JsonConverters = new();
    public static readonly Dictionary<string, JSONCustomConverter> JsonConvertersString = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static Json()
    {
        RegisterConverter(new JSONDateTimeConverter(), new JSONDateTimeConverter());
        RegisterConverter(new JSONAnimationCurveConverter(), new JSONAnimationCurveConverter());
        RegisterConverter(new JSONKeyFrameConverter(), new JSONKeyFrameConverter());
    }

    /// <summary>Adds a converter for one type (one instance for lookups by type, one by the "__type" name).</summary>
    public static void RegisterConverter(JSONCustomConverter byType, JSONCustomConverter byName)
    {
        // One lock covers both tables, so ConverterFor never reads one while it is being changed.
        // A later converter for the same type or name replaces the earlier one.
        lock (gate)
        {
            JsonConverters[byType.ConvertedType] = byType;
            JsonConvertersString[byName.TypeName] = byName;
        }
    }

    internal static JSONCustomConverter? ConverterFor(Type type)
    {
        lock (gate) return JsonConverters.TryGetValue(type, out var c) ? c : null;
    }

    internal static JSONCustomConverter? ConverterFor(string typeName)
    {
        lock (gate) return JsonConvertersString.TryGetValue(typeName, out var c) ? c : null;
    }

    public static string Serialize(object? obj) => JSONSerializer.Serialize(obj);

    public static void SerializeInto(System.Text.StringBuilder into, object? obj) => JSONSerializer.SerializeInto(into, obj);

    /// <summary>
    /// Null text gives default without parsing. The cast throws when the parsed value is not a T,
    /// whereas JsonConvert calls the overload taking a Type and tests the result itself.
    /// </summary>
    public static T? Deserialize<T>(string? text) => text is null ? default : (T?)JSONParser.Parse(text, typeof(T));

    public static object? Deserialize(string? text, Type type) => text is null ? null : JSONParser.Parse(text, type);

    /// <summary>Debug round trip: write, read back, log both.</summary>
    public static void SerializeTest<T>(T obj)
    {
        // Goes through JsonConvert, so a failed write gives null text here, which reads back as
        // default instead of throwing.
        var text = JsonConvert.SerializeObject(obj);
        CustomDebug.Log(text);
        var back = JsonConvert.DeserializeObject<T>(text);
        CustomDebug.Log(back);
        CustomDebug.Log(back?.GetType());
        CustomDebug.Log(JsonConvert.SerializeObject(back));
    }
}
