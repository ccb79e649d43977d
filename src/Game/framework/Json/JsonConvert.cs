namespace Prismfall.Framework.Json;

/// <summary>
/// The JSON door callers use. It never lets an exception out: malformed, mistyped or too deeply nested text gives
/// null (the default of T) and one log line, because this reader also takes outside input (remote settings, server
/// answers). The text itself is not logged: it may hold something private.
/// </summary>
public static class JsonConvert
{
    public static string? SerializeObject(object? value)
    {
        try { return Json.Serialize(value); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"JSON: could not write a {value?.GetType().Name ?? "null"}: {ex.Message}");
            return null;
        }
    }

    public static T? DeserializeObject<T>(string? text)
    {
        object? result = DeserializeObject(text, typeof(T));
        if (result is null) return default;
        if (result is T t) return t;
        Log.Warning($"JSON: text of {text!.Length} characters is a {result.GetType().Name}, not a {typeof(T).Name}");
        return default;
    }

    public static object? DeserializeObject(string? text, Type type)
    {
        if (text is null) return null;
        try { return Json.Deserialize(text, type); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"JSON: text of {text.Length} characters could not be read as {type.Name}: {ex.Message}");
            return null;
        }
    }
}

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

    public static T? Deserialize<T>(string? text) => text is null ? default : (T?)JSONParser.Parse(text, typeof(T));

    public static object? Deserialize(string? text, Type type) => text is null ? null : JSONParser.Parse(text, type);

    /// <summary>Debug round trip: write, read back, log both.</summary>
    public static void SerializeTest<T>(T obj)
    {
        var text = JsonConvert.SerializeObject(obj);
        CustomDebug.Log(text);
        var back = JsonConvert.DeserializeObject<T>(text);
        CustomDebug.Log(back);
        CustomDebug.Log(back?.GetType());
        CustomDebug.Log(JsonConvert.SerializeObject(back));
    }
}

/// <summary>Gives a type its own JSON form (an object tagged with "__type").</summary>
public abstract class JSONCustomConverter
{
    public abstract string TypeName { get; }
    public abstract Type ConvertedType { get; }

    public virtual bool IsCanBeDeserialized(string type) => type == TypeName;
    public virtual bool IsCanBeDeserialized(Type type) => type == ConvertedType;

    /// <summary>The value written in the object's place.</summary>
    public abstract object Serialize(object obj);

    /// <summary>Builds the object from the dictionary the reader produced.</summary>
    public abstract object Deserialize(object obj);

    protected static Dictionary<string, object?> AsDictionary(object obj)
        => obj as Dictionary<string, object?> ?? throw new JsonReadException($"{TypeNameOf(obj)} is not an object");

    private static string TypeNameOf(object? o) => o?.GetType().Name ?? "null";
}

/// <summary>Date-times travel as UTC text to whole seconds and come back as the same instant in local time.</summary>
public sealed class JSONDateTimeConverter : JSONCustomConverter
{
    public override string TypeName => "DateTime";
    public override Type ConvertedType => typeof(DateTime);

    public override object Serialize(object obj)
    {
        var dt = (DateTime)obj;
        // Unspecified counts as local; ToUniversalTime treats it so.
        var utc = dt.Kind == DateTimeKind.Utc ? dt : dt.ToUniversalTime();
        return new Dictionary<string, object?>
        {
            ["__type"] = TypeName,
            ["iso"] = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    public override object Deserialize(object obj)
    {
        var d = AsDictionary(obj);
        if (!d.TryGetValue("iso", out var iso) || iso is not string text)
            throw new JsonReadException("date-time without an \"iso\" text");
        if (!DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var dt))
            throw new JsonReadException("malformed date-time text");
        return dt;
    }
}

/// <summary>A read that cannot go on (a typed collection holding the wrong kind, too deep a nesting...).</summary>
public sealed class JsonReadException(string message) : Exception(message);
